/*
 * Scans the text once, collecting characters in a buffer and cutting a run whenever a recognised
 * tag changes the style. Nested colours live on a stack and bold in a depth counter, so a closing
 * tag restores the style around it. ParseColor decides whether a colour tag is recognised; a tag
 * that is not falls through and is copied character by character.
 */
using System.Globalization;

namespace Melodune.Platform.Raylib;

/// <summary>A piece of text drawn in one style.</summary>
public readonly record struct TextRun(string text, Color color, bool bold);

/// <summary>
/// Splits text with &lt;b&gt; and &lt;color=…&gt; tags into runs. Tags nest; an unknown or unclosed tag is drawn
/// as written, so a stray "&lt;" in a lyric never disappears.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold, bool rich)
    {
        var runs = new List<TextRun>();
        if (!rich) { runs.Add(new TextRun(text, baseColor, baseBold)); return runs; }
        var colors = new Stack<Color>();
        int boldDepth = 0;
        var sb = new System.Text.StringBuilder();
        Color Current() => colors.Count > 0 ? colors.Peek() : baseColor;
        bool Bold() => baseBold || boldDepth > 0;
        // Gives the buffered text the style in force now, so it has to run before a tag changes
        // the stack or the depth. Two tags in a row add no empty run.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), Current(), Bold()));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            // Without a closing bracket IndexOf gives -1, which fails the test, and the opening
            // one is kept as text.
            if (text[i] == '<' && text.IndexOf('>', i) is var end and > 0)
            {
                var tag = text.Substring(i + 1, end - i - 1);
                if (tag == "b") { Flush(); boldDepth++; i = end + 1; continue; }
                if (tag == "/b" && boldDepth > 0) { Flush(); boldDepth--; i = end + 1; continue; }
                if (tag.StartsWith("color=", StringComparison.Ordinal) && ParseColor(tag[6..].Trim('"', '\'')) is { } c)
                { Flush(); colors.Push(c); i = end + 1; continue; }
                if (tag == "/color" && colors.Count > 0) { Flush(); colors.Pop(); i = end + 1; continue; }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new(1f, 0.65f, 0f), ["cyan"] = new(0f, 1f, 1f), ["magenta"] = new(1f, 0f, 1f),
    };

    public static Color? ParseColor(string s)
    {
        if (Named.TryGetValue(s, out var named)) return named;
        var h = s.TrimStart('#');
        // A hex colour needs the leading # and 6 or 8 digits: #ff8800 passes, while ff8800 and
        // #f80 give null.
        if (!s.StartsWith('#') || h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return null;
        return Color.FromHex(s);
    }
}
