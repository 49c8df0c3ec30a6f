using System.Globalization;
using System.Text;

namespace Melodune.Platform;

/// <summary>
/// The label markup: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB[AA]|#RGB|name&gt;…&lt;/color&gt;, nested. Anything else
/// that looks like a tag — unknown, malformed, or a closing tag with nothing open — stays as written, so a
/// stray "&lt;" in a lyric never disappears. A tag left open runs to the end of the text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white,
        ["black"] = Color.black,
        ["red"] = Color.red,
        ["green"] = Color.green,
        ["blue"] = Color.blue,
        ["yellow"] = Color.yellow,
        ["grey"] = Color.gray,
        ["gray"] = Color.gray,
        ["orange"] = new(1, 0.65f, 0),
        ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["purple"] = new(0.5f, 0, 0.5f),
        ["clear"] = Color.clear,
    };

    public static List<RichTextRun> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        var sb = new StringBuilder();
        var colors = new List<Color>();
        int bold = 0;

        void Flush()
        {
            if (sb.Length == 0) return;
            var style = (bold > 0, colors.Count > 0 ? colors[^1] : (Color?)null);
            // Adjacent pieces in the same style (e.g. around a literal '<') make one run.
            if (runs.Count > 0 && runs[^1].bold == style.Item1 && runs[^1].color == style.Item2)
                runs[^1] = runs[^1] with { text = runs[^1].text + sb };
            else runs.Add(new RichTextRun(sb.ToString(), style.Item1, style.Item2));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                if (end > 0 && (nextOpen < 0 || nextOpen > end))
                {
                    var tag = text.AsSpan(i + 1, end - i - 1).Trim();
                    bool handled = true;
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; }
                    else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0) { Flush(); bold--; }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0) { Flush(); colors.RemoveAt(colors.Count - 1); }
                    else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim().Trim('"').Trim('\'').ToString(), out var c))
                    { Flush(); colors.Add(c); }
                    else handled = false;
                    if (handled) { i = end + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text as it reads on screen, tags removed.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.text);
        return sb.ToString();
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (Named.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var h = value[1..];
        if (h.Length is 3 or 4) h = string.Concat(h.Select(ch => new string(ch, 2)));
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _)) return false;
        color = Color.FromHex("#" + h);
        return true;
    }
}
