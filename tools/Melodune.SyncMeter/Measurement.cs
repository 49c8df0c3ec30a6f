namespace Melodune.SyncMeter;

/// <summary>
/// Compares what was heard with what was shown: windows of about two seconds of the recording, each found in the
/// song's own audio, give the song position heard at the window's middle; the frame on screen at that moment
/// gives the position shown.
/// </summary>
public static class Measurement
{
    private const double WindowSeconds = 2.048;
    private const double StepSeconds = 1.0;
    // A song's bars repeat (about 1.7 s apart in the shipped songs): the search stays well inside one bar around
    // the shown position, so a latency beyond it is not found (no windows are reported then).
    private const double SearchSeconds = 0.4;
    private const double MinClarity = 8;
    private const double MinUnique = 1.2;
    private const double MaxFromMedianMs = 50;

    public sealed record Result(double latencyMs, double driftMs, int seeks, int windows, int rejected, List<(double at, double ms, double clarity, double unique)> series);

    public static Result Run(float[] recording, Recorder recorder, FrameLog frames, float[] song, int songRate)
    {
        var heardAudio = Signal.Resample(recording, Recorder.Rate);
        var songAudio = Signal.Resample(song, songRate);
        int win = (int)(WindowSeconds * Signal.Rate);
        double first = frames.shown[0], last = frames.shown[^1];
        var series = new List<(double at, double ms, double clarity, double unique)>();
        for (double t = first + WindowSeconds / 2; t + WindowSeconds / 2 < last; t += StepSeconds)
        {
            double from = t - WindowSeconds / 2;
            // Where the recording was at that moment, refined once with the clock reading of that very sample.
            long guessIndex = (long)((from - recorder.TimeOf(0)) * Recorder.Rate);
            long index = guessIndex + (long)Math.Round((from - recorder.TimeOf(guessIndex)) * Recorder.Rate);
            int start = (int)(index * Signal.Rate / Recorder.Rate);
            if (start < 0 || start + win > heardAudio.Length) continue;
            if (!frames.Steady(from - 0.1, from + WindowSeconds + 0.1)) continue;
            double shown = frames.ShownAt(t);
            double range = SearchSeconds;
            double centre = shown;
            int a = (int)Math.Round((centre - WindowSeconds / 2 - range) * Signal.Rate);
            int b = a + win + (int)(2 * range * Signal.Rate);
            int lo = Math.Max(0, a), hi = Math.Min(songAudio.Length, b);
            if (hi - lo < win) continue;
            var (offset, clarity, unique) = Signal.Locate(heardAudio.AsSpan(start, win), songAudio.AsSpan(lo, hi - lo));
            if (Environment.GetEnvironmentVariable("SYNC_DEBUG") is not null)
                Console.Error.WriteLine($"{t - first:F1} {((lo + offset) / Signal.Rate + WindowSeconds / 2 - shown) * 1000:F1} {clarity:F1} {unique:F2}");
            if (clarity < MinClarity || unique < MinUnique) continue;
            double heard = (lo + offset) / Signal.Rate + WindowSeconds / 2;
            double diff = heard - shown;
            series.Add((t - first, diff * 1000, clarity, unique));
        }
        int seeks = frames.seeks.Length > 0 ? frames.seeks[^1] - frames.seeks[0] : 0;
        if (series.Count == 0) return new Result(double.NaN, double.NaN, seeks, 0, 0, series);
        double median = Median(series.Select(s => s.ms));
        // A window that matched another beat of a repeated bar lies a beat away (a fifth of a second or more);
        // drift that large would show as seeks. Such windows are counted and left out.
        var kept = series.Where(s => Math.Abs(s.ms - median) <= MaxFromMedianMs).ToList();
        median = Median(kept.Select(s => s.ms));
        var settled = kept.Where(s => s.at - WindowSeconds / 2 >= 2).Select(s => s.ms).ToList();
        double drift = settled.Count > 0 ? settled.Max() - settled.Min() : 0;
        return new Result(median, drift, seeks, kept.Count, series.Count - kept.Count, series);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
