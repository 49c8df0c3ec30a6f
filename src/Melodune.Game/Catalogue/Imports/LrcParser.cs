/*
 * Turns LRC bytes or text into an LrcDocument, keeping no state between calls. Bytes are first
 * decoded to text, then the lines are walked twice: once to gather tags and timed lines as
 * written, once to sort them, apply the offset and build each line with its words. The offset has
 * to wait for the second walk because its tag may stand below lines that it moves. Line, word and
 * length tags share one time reader, which answers null for seconds of 60 or more.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// Reads LRC timed lyrics: line tags [mm:ss], [mm:ss.xx] and [mm:ss.xxx], several on one line for a repeated
/// line, the [ti:], [ar:], [al:], [length:] and [offset:] tags, and enhanced &lt;mm:ss.xx&gt; word tags. Lines come
/// out sorted by time; unknown tags and untimed lines are skipped, as players of the format do.
/// </summary>
public static partial class LrcParser
{
    /// <summary>
    /// Anchored at the start, so Parse can strip repeated tags one by one; the fraction may follow
    /// a dot or a colon, so [01:02:50] is 62.5 seconds.
    /// </summary>
    [GeneratedRegex(@"^\[(\d{1,4}):(\d{1,2})(?:[.:](\d{1,3}))?\]")]
    private static partial Regex LineTag();

    [GeneratedRegex(@"^\[([A-Za-z#]+):(.*)\]$")]
    private static partial Regex InfoTag();

    [GeneratedRegex(@"<(\d{1,4}):(\d{1,2})(?:[.:](\d{1,3}))?>")]
    private static partial Regex WordTag();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    /// <summary>The text of an LRC file: UTF-8 with or without a byte-order mark, UTF-16 with one; other bytes as Latin-1.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        // The mark is cut off here because GetString would keep it as a character, and the
        // anchored tag patterns would then miss the first line.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        try
        {
            // Strict decoding throws on bytes that are not UTF-8, which is what leads to the
            // Latin-1 fallback; a lenient decoder would put replacement characters in the lyrics
            // instead.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.Latin1.GetString(bytes);
        }
    }

    public static LrcDocument Parse(ReadOnlySpan<byte> bytes) => Parse(Decode(bytes));

    public static LrcDocument Parse(string text)
    {
        string? title = null, artist = null, album = null;
        double? length = null;
        int offset = 0, breaks = 0;
        var timed = new List<(double at, int order, string body, double firstTag)>();
        int order = 0;
        foreach (var raw in text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None))
        {
            var line = raw.Trim();
            var tags = new List<double>();
            while (LineTag().Match(line) is { Success: true } m)
            {
                // A tag with impossible seconds, such as [01:75], is still stripped from the line
                // but adds no time; a line with no other tag is then not timed.
                if (Time(m) is { } t) tags.Add(t);
                line = line[m.Length..].TrimStart();
            }
            if (tags.Count == 0)
            {
                if (InfoTag().Match(line) is { Success: true } info) ReadInfo(info.Groups[1].Value.ToLowerInvariant(), info.Groups[2].Value.Trim());
                continue;
            }
            // A line with three tags becomes three entries sharing one body; the first tag's time
            // goes along as the base its word times were written against.
            foreach (var t in tags) timed.Add((t, order++, line, tags[0]));
        }

        var lines = new List<LrcLine>(timed.Count);
        int clamped = 0;
        // Sorting by the written time is enough, since the offset moves all lines equally and
        // lines clamped to 0 keep their order.
        foreach (var (at, _, body, firstTag) in timed.OrderBy(l => l.at).ThenBy(l => l.order))
        {
            // An offset of 500 gives a shift of -0.5, so a line at 10 seconds starts at 9.5.
            double shift = -offset / 1000.0;
            double start = at + shift;
            if (start < 0)
            {
                clamped++;
                start = 0;
            }
            // For [00:10][00:40] the second copy gets a word shift of 30, so its word tagged 10.5
            // is sung at 40.5, before any offset.
            var line = Line(start, body, at - firstTag + shift);
            if (line.text.Length == 0) breaks++;
            else lines.Add(line);
        }
        return new LrcDocument
        {
            title = title,
            artist = artist,
            album = album,
            length = length,
            offsetMs = offset,
            lines = lines,
            breaks = breaks,
            clampedToStart = clamped,
        };

        void ReadInfo(string key, string value)
        {
            switch (key)
            {
                // An empty tag leaves an earlier value standing; among filled ones the last wins.
                case "ti": title = value.Length > 0 ? value : title; break;
                case "ar": artist = value.Length > 0 ? value : artist; break;
                case "al": album = value.Length > 0 ? value : album; break;
                case "length": length = LengthOf(value); break;
                case "offset":
                    if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ms)) offset = ms;
                    break;
            }
        }
    }

    // Word times move with the line when a repeated line is shown again later.
    private static LrcLine Line(double start, string body, double wordShift)
    {
        var tags = WordTag().Matches(body);
        if (tags.Count == 0) return new LrcLine(start, Clean(body), []);
        var words = new List<LrcWord>();
        // Text before the first word tag has no time of its own, so it becomes a word sung at the
        // line's start.
        var text = new StringBuilder(body[..tags[0].Index]);
        if (Clean(text.ToString()).Length > 0) words.Add(new LrcWord(start, Clean(text.ToString())));
        double? end = null;
        for (int k = 0; k < tags.Count; k++)
        {
            int from = tags[k].Index + tags[k].Length;
            int to = k + 1 < tags.Count ? tags[k + 1].Index : body.Length;
            string word = body[from..to];
            text.Append(word);
            // A word whose tag has an invalid time stays in the line's text but gets no entry
            // among the words.
            if (Time(tags[k]) is not { } t) continue;
            t = Math.Max(0, t + wordShift);
            if (Clean(word).Length > 0) words.Add(new LrcWord(t, Clean(word)));
            else if (k == tags.Count - 1) end = t;
        }
        string all = Clean(text.ToString());
        // An end at or before the start is dropped, as when the offset pushes both to 0.
        return new LrcLine(start, all, words) { end = end is { } e && e > start ? e : null };
    }

    private static string Clean(string s) => Spaces().Replace(s, " ").Trim();

    private static double? Time(Match m)
    {
        int minutes = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int seconds = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (seconds >= 60) return null;
        double fraction = 0;
        if (m.Groups[3].Success)
        {
            // The digit count sets the scale: "5" is 0.5, "05" is 0.05 and "250" is 0.25.
            string f = m.Groups[3].Value;
            fraction = int.Parse(f, CultureInfo.InvariantCulture) / Math.Pow(10, f.Length);
        }
        return minutes * 60 + seconds + fraction;
    }

    // "3:25", "03:25.40" or a plain number of seconds.
    private static double? LengthOf(string value)
    {
        // Brackets are added so the line tag pattern can be reused; a match with bad seconds,
        // "3:75", gives null without trying the plain number.
        if (LineTag().Match("[" + value + "]") is { Success: true } m) return Time(m);
        return double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) ? s : null;
    }
}
