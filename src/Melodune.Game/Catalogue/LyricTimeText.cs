using System.Globalization;
using System.Text.RegularExpressions;

namespace Melodune.Game.Catalogue;

/// <summary>Strict reading of a lyric time text: minutes, ":", seconds, "." decimals (e.g. "0:07.50", "1:02.25").</summary>
public static partial class LyricTimeText
{
    [GeneratedRegex(@"^(\d+(?:\.\d+)?):(\d+(?:\.\d+)?)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    /// <summary>Seconds of a well-formed time text with seconds below 60; null otherwise.</summary>
    public static double? TryParse(string text)
    {
        var m = Pattern().Match(text);
        if (!m.Success) return null;
        double minutes = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double seconds = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return seconds >= 60 ? null : minutes * 60 + seconds;
    }
}
