
namespace Melodune.Platform.Raylib;

/// <summary>A run placed on a line, <see cref="x"/> from the line's left edge.</summary>
public readonly record struct PlacedRun(TextRun run, float x, float width);

public sealed record TextLine(IReadOnlyList<PlacedRun> runs, float width);

/// <summary>Breaks styled runs into lines: at newlines always, between words when a width is given.</summary>
public static class TextLayout
{
    public const float LineHeight = 1.2f;

    /// <param name="measure">Width of a string at the font size, bold or not.</param>
    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, float maxWidth, Func<string, bool, float> measure)
    {
        var lines = new List<TextLine>();
        var line = new List<PlacedRun>();
        float x = 0;
        PlacedRun? pendingSpace = null;

        void EndLine()
        {
            lines.Add(new TextLine(Merge(line), x));
            line = new List<PlacedRun>();
            x = 0;
            pendingSpace = null;
        }

        foreach (var run in runs)
        {
            foreach (var token in Tokens(run.text))
            {
                if (token == "\n") { EndLine(); continue; }
                var piece = run with { text = token };
                float w = measure(token, run.bold);
                if (token[0] == ' ')
                {
                    // Spaces at a break are dropped; elsewhere they count once the next word arrives.
                    if (line.Count > 0) pendingSpace = new PlacedRun(piece, x, w);
                    continue;
                }
                float spaceW = pendingSpace?.width ?? 0;
                if (line.Count > 0 && x + spaceW + w > maxWidth + 0.01f) EndLine();
                else if (pendingSpace is { } sp) { line.Add(sp with { x = x }); x += sp.width; }
                pendingSpace = null;
                line.Add(new PlacedRun(piece, x, w));
                x += w;
            }
        }
        EndLine();
        return lines;
    }

    /// <summary>
    /// The largest size from <paramref name="size"/> down to <paramref name="minSize"/> at which the text,
    /// wrapped to <paramref name="maxWidth"/>, fits both ways; the smallest size when none does.
    /// </summary>
    /// <param name="measure">Width of a string, bold or not, at a font size.</param>
    public static (float size, List<TextLine> lines) Fit(IReadOnlyList<TextRun> runs, float maxWidth, float maxHeight,
        float size, float minSize, Func<string, bool, float, float> measure)
    {
        while (true)
        {
            float s = size;
            var lines = Layout(runs, maxWidth, (t, b) => measure(t, b, s));
            bool fits = lines.Count * s * LineHeight <= maxHeight && lines.All(l => l.width <= maxWidth + 0.01f);
            if (fits || size <= minSize) return (size, lines);
            size = MathF.Max(minSize, size * 0.9f);
        }
    }

    internal static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '\r') { i++; continue; }
            if (s[i] == '\n') { yield return "\n"; i++; continue; }
            int start = i;
            bool space = s[i] == ' ';
            while (i < s.Length && s[i] != '\n' && s[i] != '\r' && (s[i] == ' ') == space) i++;
            yield return s[start..i];
        }
    }

    // Neighbouring pieces of one style become one run, so a line draws in few calls.
    private static List<PlacedRun> Merge(List<PlacedRun> pieces)
    {
        var merged = new List<PlacedRun>();
        foreach (var p in pieces)
        {
            if (merged.Count > 0 && merged[^1] is var last && last.run.color == p.run.color && last.run.bold == p.run.bold
                && MathF.Abs(last.x + last.width - p.x) < 0.01f)
                merged[^1] = new PlacedRun(last.run with { text = last.run.text + p.run.text }, last.x, last.width + p.width);
            else merged.Add(p);
        }
        return merged;
    }
}
