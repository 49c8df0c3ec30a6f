using System.Globalization;
using Melodune.Game.Play;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// Makes a chart record from timed lines, as the shipped records are: one lyric line per timed line, the song's
/// length from the audio, a Rockstar part that ends on a line near two fifths of the song.
/// </summary>
public static class ChartBuilder
{
    /// <summary>The Rockstar part ends at the first line from two fifths of the song on, kept within these bounds.</summary>
    public const double IntroFraction = 0.4, MinIntroSeconds = 30, MaxIntroSeconds = 60;

    /// <summary>The record, each line's word times (kept beside the record), and what was dropped or cut.</summary>
    public sealed record Built(ReadData.Song record, IReadOnlyList<List<ReadData.Element>> words, int droppedPastEnd, int cut);

    public static Built Build(string id, LrcDocument lyrics, double seconds, string title, string artist)
    {
        int dropped = 0, cut = 0;
        var kept = new List<LrcLine>();
        foreach (var line in lyrics.lines)
        {
            if (line.start >= seconds)
            {
                dropped++;
                continue;
            }
            // Two lines at one time would be two rows at one depth: they are shown as one.
            if (kept.Count > 0 && Math.Abs(kept[^1].start - line.start) < 0.001)
            {
                kept[^1] = kept[^1] with { text = kept[^1].text + " / " + line.text, words = [.. kept[^1].words, .. line.words] };
                continue;
            }
            kept.Add(line);
        }

        var elements = new List<ReadData.Element>(kept.Count);
        var words = new List<List<ReadData.Element>>(kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            var line = kept[i];
            string text = ReadData.CutToTile(line.text);
            if (text.Length < line.text.Length) cut++;
            double next = i + 1 < kept.Count ? kept[i + 1].start : seconds;
            // The words' own end makes a long tile where it lasts; never past the next line.
            double? end = line.end is { } e ? Math.Min(e, next) : null;
            elements.Add(new ReadData.Element
            {
                t = Time(line.start),
                e = end is { } en && en > line.start + 0.001 ? Time(en) : null,
                x = text,
            });
            words.Add(line.words.Select(w => new ReadData.Element { t = Time(w.start), x = w.text }).ToList());
        }

        int lengthMs = (int)Math.Round(seconds * 1000);
        var record = new ReadData.Song
        {
            track = id,
            background = "false",
            title = title,
            artist = artist,
            introLength = IntroMs(kept, seconds).ToString(CultureInfo.InvariantCulture),
            songDurationms = lengthMs.ToString(CultureInfo.InvariantCulture),
            cost = "0",
            combine = "false",
            lyrics = elements,
            lyricsId = "ly" + id[..10],
            version = "1",
            playwithad = "false",
            vip = "false",
        };
        return new Built(record, words, dropped, cut);
    }

    private static int IntroMs(List<LrcLine> lines, double seconds)
    {
        double target = Math.Min(Math.Clamp(seconds * IntroFraction, MinIntroSeconds, MaxIntroSeconds), seconds);
        var at = lines.FirstOrDefault(l => l.start >= target);
        double intro = at is null ? seconds : at.start;
        return (int)Math.Min(Math.Round(intro * 1000), Math.Round(seconds * 1000));
    }

    /// <summary>A lyric time text of the chart, "m:ss.fff".</summary>
    public static string Time(double seconds)
    {
        long ms = (long)Math.Round(seconds * 1000);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 60000}:{ms / 1000 % 60:00}.{ms % 1000:000}");
    }
}
