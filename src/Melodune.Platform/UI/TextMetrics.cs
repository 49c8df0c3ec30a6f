namespace Melodune.Platform;

/// <summary>Measures text as the backend will draw it; headless runs use an even-width estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in canvas units of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, int fontSize, FontStyle style);
}

public static class TextMetrics
{
    private sealed class EvenWidth : ITextMeasurer
    {
        public Vector2 Measure(string text, int fontSize, FontStyle style) =>
            new(text.Length * fontSize * (style == FontStyle.Bold ? 0.6f : 0.55f), fontSize * 1.2f);
    }

    /// <summary>The even-width estimate of a run with no fonts.</summary>
    public static readonly ITextMeasurer Estimate = new EvenWidth();

    /// <summary>The running engine's measurer; the estimate when no engine runs.</summary>
    public static ITextMeasurer measurer
    {
        get => Engine.HasCurrent ? Engine.Current.TextMeasurer : Estimate;
        set => Engine.Current.TextMeasurer = value;
    }

    public static Vector2 Measure(string text, int fontSize, FontStyle style = FontStyle.Normal) =>
        measurer.Measure(text, fontSize, style);

    /// <summary>
    /// <paramref name="text"/> on one line no wider than <paramref name="width"/>: whole when it fits, otherwise as
    /// many characters as fit with an ellipsis after them (trailing spaces dropped).
    /// </summary>
    public static string Ellipsize(string text, float width, Func<string, float> widthOf)
    {
        if (text.Length == 0 || widthOf(text) <= width) return text;
        const string dots = "\u2026";
        // Binary search on the number of characters kept.
        int lo = 0, hi = text.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (widthOf(text[..mid].TrimEnd() + dots) <= width) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1])) lo--;
        return text[..lo].TrimEnd() + dots;
    }

    /// <summary>What a label with <see cref="Text.ellipsis"/> shows, measured by the running engine.</summary>
    public static string Ellipsize(Text t, float width) =>
        Ellipsize(t.text, width, s => Measure(s, t.fontSize, t.fontStyle).X);

    /// <summary>
    /// Breaks plain text into lines no wider than <paramref name="width"/>: at explicit newlines, then between
    /// words; a word longer than the width is split between characters.
    /// </summary>
    public static List<string> Wrap(string text, int fontSize, float width, FontStyle style = FontStyle.Normal)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure(candidate, fontSize, style).X <= width || candidate.Length == 0) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && Measure(line, fontSize, style).X > width)
                {
                    int fit = 1;
                    while (fit < line.Length && Measure(line[..(fit + 1)], fontSize, style).X <= width) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
