using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>
/// The one reader of lyric time texts: minutes, ":", seconds, each ASCII digits with optional "." decimals
/// ("0:07.50", "1:02.25"). Only finite values are times: "NaN", "Infinity", overflowing digits, signs, spaces
/// and digits of other scripts are not.
/// </summary>
public static class LyricTimeText
{
    /// <summary>
    /// The game's reading, in single precision: minutes × 60 + seconds. Pieces after the second are not read,
    /// and seconds of 60 or more count as they stand.
    /// </summary>
    public static bool TryRead(string? text, out float seconds)
    {
        seconds = 0;
        if (!TryPieces(text, out double minutes, out double secs, out _)) return false;
        float value = (float)minutes * 60 + (float)secs;
        if (!float.IsFinite(value)) return false;
        seconds = value;
        return true;
    }

    /// <summary>Seconds of a well-formed time text: exactly two pieces, seconds below 60; null otherwise.</summary>
    public static double? TryParse(string text)
    {
        if (!TryPieces(text, out double minutes, out double secs, out bool onlyTwo) || !onlyTwo || secs >= 60) return null;
        double value = minutes * 60 + secs;
        return double.IsFinite(value) && float.IsFinite((float)value) ? value : null;
    }

    private static bool TryPieces(string? text, out double minutes, out double seconds, out bool onlyTwo)
    {
        minutes = seconds = 0;
        onlyTwo = false;
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.IndexOf(':');
        if (colon < 0) return false;
        int end = text.IndexOf(':', colon + 1);
        onlyTwo = end < 0;
        if (end < 0) end = text.Length;
        return TryNumber(text.AsSpan(0, colon), out minutes) && TryNumber(text.AsSpan(colon + 1, end - colon - 1), out seconds);
    }

    // ASCII digits, optionally "." and more ASCII digits; nothing else.
    private static bool TryNumber(ReadOnlySpan<char> s, out double value)
    {
        value = 0;
        int dot = s.IndexOf('.');
        var whole = dot < 0 ? s : s[..dot];
        if (!AllDigits(whole) || (dot >= 0 && !AllDigits(s[(dot + 1)..]))) return false;
        value = double.Parse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        return double.IsFinite(value);
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (char c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
