using Melodune.Synth;

namespace Melodune.ContentTool;

/// <summary>A lyric line with its times in seconds (already rounded to the chart's hundredths).</summary>
internal sealed record TimedLine(double T, double? E, string X, LyricKind Kind);

/// <summary>
/// Lays an authored song on its tempo's beat grid: the first line at "start" seconds, then each line on the
/// beat where the one before it ends. Plain lines take two beats when short (one or two words) and four beats
/// otherwise; held lines take four beats and are held for three of them, at least one second; quick triples are
/// 0.12 s apart, quick pairs 0.24 s, and both take four beats; rests add whole bars. Songs of 115 bpm or more
/// sing at half the rate (every slot twice as many beats).
/// </summary>
internal static class Timing
{
    public const double TripleSpacing = 0.12;
    public const double PairSpacing = 0.24;

    public static List<TimedLine> Lay(SongSource song)
    {
        double bpm = Number(song, "bpm"), beat = 60 / bpm, start = Number(song, "start");
        double nearSecond = song.Get("near-second") is { } ns ? double.Parse(ns, System.Globalization.CultureInfo.InvariantCulture) : 0.96;
        var lines = new List<TimedLine>();
        double beats = 0, slot = bpm >= 115 ? 8 : 4;
        foreach (var item in song.Items)
        {
            double t = start + beats * beat;
            switch (item.Kind)
            {
                case LyricKind.Rest:
                    beats += 4 * item.Bars;
                    continue;
                case LyricKind.Triple:
                case LyricKind.Pair:
                    double spacing = item.Kind == LyricKind.Triple ? TripleSpacing : PairSpacing;
                    for (int k = 0; k < item.Texts.Length; k++) lines.Add(new(Round(t + k * spacing), null, item.Texts[k], item.Kind));
                    beats += slot;
                    break;
                case LyricKind.Held:
                    lines.Add(new(Round(t), Round(t + Math.Max(1.0, 0.75 * slot * beat)), item.Texts[0], item.Kind));
                    beats += slot;
                    break;
                case LyricKind.NearSecond:
                    lines.Add(new(Round(t), Round(t) + nearSecond, item.Texts[0], item.Kind));
                    beats += Math.Max(slot, Math.Ceiling(1.2 / beat));
                    break;
                default:
                    int words = item.Texts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
                    lines.Add(new(Round(t), null, item.Texts[0], item.Kind));
                    beats += words <= 2 ? slot / 2 : slot;
                    break;
            }
        }
        return lines;
    }

    public static double Number(SongSource song, string key) =>
        double.Parse(song.Header[key], System.Globalization.CultureInfo.InvariantCulture);

    public static double Round(double seconds) => Math.Round(seconds * 100) / 100;

    /// <summary>Chart time text: minutes, ":", seconds with two decimals, e.g. "0:07.50" or "1:02.25".</summary>
    public static string Text(double seconds)
    {
        long hundredths = (long)Math.Round(seconds * 100);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths % 6000 / 100:00}.{hundredths % 100:00}");
    }

    /// <summary>Lead notes: one per line, on its start; held lines sound to their end, others briefly, always ending before the next line.</summary>
    public static List<LeadNote> LeadNotes(IReadOnlyList<TimedLine> lines, SongDescription harmony, uint seed)
    {
        var pitches = Melody.Pitches(lines, harmony, seed);
        var notes = new List<LeadNote>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            double next = i + 1 < lines.Count ? lines[i + 1].T : (line.E ?? line.T + 2) + 1;
            double gap = next - line.T;
            double length = line.E is { } e ? e - line.T : Math.Min(0.42, gap * 0.7);
            length = Math.Min(length, gap - 0.03);
            notes.Add(new LeadNote(line.T, Math.Round(Math.Max(0.05, length), 3), pitches[i]));
        }
        return notes;
    }
}
