namespace Melodune.Game.Models;

/// <summary>One note of a song's lead line: start and length in seconds, pitch as a note number.</summary>
public readonly record struct MelodyNote(double start, double length, int pitch);

/// <summary>
/// Where a song's preview starts: the record's own point when it gives one, else the start of the longest section
/// of the melody that comes again later (the chorus, as a rule), else one third into the song. The point leaves
/// room for a whole preview before the song's end where the song is long enough.
/// </summary>
public static class PreviewPoint
{
    /// <summary>Seconds a preview plays before it starts over.</summary>
    public const double SectionSeconds = 15;

    /// <summary>A repeat shorter than this many notes is a motif, not a section.</summary>
    public const int ShortestSection = 3;

    public static double Of(int? recordMs, IReadOnlyList<MelodyNote>? melody, double bpm, double songSeconds)
    {
        double from = recordMs is >= 0 and var ms ? ms / 1000.0
            : melody is { Count: > 0 } && LongestRepeat(melody, bpm) is { } start ? start
            : songSeconds / 3;
        double latest = Math.Max(0, songSeconds - SectionSeconds);
        return Math.Clamp(from, 0, songSeconds > SectionSeconds ? latest : Math.Max(0, songSeconds));
    }

    /// <summary>
    /// Start (s) of the first of two non-overlapping equal runs of notes, the longest there is: notes are equal
    /// when their pitch step from the note before, their length and the time to the next note agree to a
    /// quarter of a beat. Null when no run of <see cref="ShortestSection"/> notes comes twice.
    /// </summary>
    public static double? LongestRepeat(IReadOnlyList<MelodyNote> melody, double bpm)
    {
        double beat = bpm > 0 ? 60 / bpm : 0.5;
        int n = melody.Count;
        var tokens = new (int step, int length, int gap)[n];
        for (int i = 0; i < n; i++)
        {
            int step = i == 0 ? 0 : melody[i].pitch - melody[i - 1].pitch;
            double gap = i + 1 < n ? melody[i + 1].start - melody[i].start : melody[i].length;
            tokens[i] = (step, (int)Math.Round(melody[i].length / beat * 4), (int)Math.Round(gap / beat * 4));
        }
        // run[j] after row i: length of the equal runs ending at notes i and j (j > i).
        var run = new int[n + 1];
        int best = 0, bestStart = -1;
        for (int i = 1; i <= n; i++)
        {
            for (int j = n; j > i; j--)
            {
                // The first note of a run is compared by its place alone: the step into it belongs to what came before.
                run[j] = tokens[i - 1].length == tokens[j - 1].length && tokens[i - 1].gap == tokens[j - 1].gap
                    && (run[j - 1] == 0 || tokens[i - 1].step == tokens[j - 1].step) ? Math.Min(run[j - 1] + 1, j - i) : 0;
                if (run[j] > best)
                {
                    best = run[j];
                    bestStart = i - best;
                }
            }
        }
        return best >= ShortestSection ? melody[bestStart].start : null;
    }
}
