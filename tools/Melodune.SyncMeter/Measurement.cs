using System.Globalization;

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

    /// <summary>
    /// <paramref name="slopeMsPerMin"/>: how fast the heard song moves away from the shown one (least squares);
    /// <paramref name="sampleSlopeMsPerMin"/>: the same against the recording's own sample count instead of the
    /// clock; <paramref name="sinkPpm"/>: how much faster than the clock the sound server's sink counts samples
    /// (when it is not 0 the two slopes part by as much, and only the first is what a player sees and hears);
    /// <see cref="streamPpm"/>: the same told by the game's own stream (frames written less the latency the server
    /// reports, against the clock), NaN when the game wrote no trace.
    /// </summary>
    public sealed record Result(double latencyMs, double driftMs, double slopeMsPerMin, double sampleSlopeMsPerMin, double sinkPpm,
        int seeks, int windows, int rejected, List<(double at, double ms, double clarity, double unique)> series)
    {
        public double streamPpm { get; init; } = double.NaN;
        /// <summary>Jumps between neighbouring windows that the slope was measured across rather than through.</summary>
        public int steps { get; init; }
    }

    /// <summary>How much faster than the clock the sink plays the game's stream: frames written less the reported latency, per clock second.</summary>
    public static double StreamPpm(string trace)
    {
        if (!File.Exists(trace)) return double.NaN;
        var points = new List<(double x, double y)>();
        foreach (var line in File.ReadLines(trace))
        {
            var p = line.Split('\t');
            if (p.Length < 3) continue;
            double now = double.Parse(p[0], CultureInfo.InvariantCulture);
            double played = long.Parse(p[1], CultureInfo.InvariantCulture) / (double)Recorder.Rate - double.Parse(p[2], CultureInfo.InvariantCulture);
            points.Add((now, played));
        }
        // The first seconds hold the stream's start.
        if (points.Count < 10) return double.NaN;
        double start = points[0].x;
        var settled = points.Where(p => p.x - start >= 3).Select(p => (p.x - start, p.y - (p.x - start))).ToList();
        return Slope(settled) * 1e6;
    }

    public static Result Run(float[] recording, Recorder recorder, FrameLog frames, float[] song, int songRate)
    {
        var heardAudio = Signal.Resample(recording, Recorder.Rate);
        var songAudio = Signal.Resample(song, songRate);
        int win = (int)(WindowSeconds * Signal.Rate);
        double first = frames.shown[0], last = frames.shown[^1];
        var series = new List<(double at, double ms, double clarity, double unique)>();
        var bySample = new List<(double at, double ms)>();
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
            bySample.Add((t - first, (heard - index / (double)Recorder.Rate) * 1000));
        }
        int seeks = frames.seeks.Length > 0 ? frames.seeks[^1] - frames.seeks[0] : 0;
        double sinkPpm = SinkPpm(recorder);
        if (series.Count == 0) return new Result(double.NaN, double.NaN, double.NaN, double.NaN, sinkPpm, seeks, 0, 0, series);
        double median = Median(series.Select(s => s.ms));
        // A window that matched another beat of a repeated bar lies a beat away (a fifth of a second or more);
        // drift that large would show as seeks. Such windows are counted and left out.
        var kept = series.Where(s => Math.Abs(s.ms - median) <= MaxFromMedianMs).ToList();
        median = Median(kept.Select(s => s.ms));
        var settled = kept.Where(s => s.at - WindowSeconds / 2 >= 2).ToList();
        double drift = settled.Count > 0 ? settled.Max(s => s.ms) - settled.Min(s => s.ms) : 0;
        double slope = SegmentedSlope(settled.Select(s => (s.at, s.ms)).ToList(), out int steps) * 60;
        var keptAt = settled.Select(s => s.at).ToHashSet();
        double sampleSlope = SegmentedSlope(bySample.Where(s => keptAt.Contains(s.at)).ToList(), out _) * 60;
        return new Result(median, drift, slope, sampleSlope, sinkPpm, seeks, kept.Count, series.Count - kept.Count, series) { steps = steps };
    }

    /// <summary>
    /// The least-squares slope of windows in time order, measured within the stretches between jumps: a step from
    /// neighbour to neighbour far beyond the usual ones (the device ran dry for a moment under load) starts a new
    /// stretch with its own level, so a jump of a few ms in a short run does not pass for drift.
    /// </summary>
    public static double SegmentedSlope(List<(double x, double y)> points, out int steps)
    {
        steps = 0;
        if (points.Count < 3) return double.NaN;
        var diffs = new List<double>();
        for (int i = 1; i < points.Count; i++) diffs.Add(points[i].y - points[i - 1].y);
        double med = Median(diffs), mad = Median(diffs.Select(d => Math.Abs(d - med)));
        double limit = Math.Max(2, 6 * mad);
        double sxy = 0, sxx = 0;
        int start = 0;
        for (int i = 1; i <= points.Count; i++)
        {
            if (i < points.Count && Math.Abs(diffs[i - 1] - med) <= limit) continue;
            if (i < points.Count) steps++;
            var seg = points.GetRange(start, i - start);
            double mx = seg.Average(p => p.x), my = seg.Average(p => p.y);
            foreach (var (x, y) in seg) { sxy += (x - mx) * (y - my); sxx += (x - mx) * (x - mx); }
            start = i;
        }
        return sxx > 0 ? sxy / sxx : double.NaN;
    }

    /// <summary>Least-squares slope of y over x; NaN with fewer than three points.</summary>
    public static double Slope(IEnumerable<(double x, double y)> points)
    {
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var (x, y) in points) { n++; sx += x; sy += y; sxx += x * x; sxy += x * y; }
        return n < 3 ? double.NaN : (n * sxy - sx * sy) / (n * sxx - sx * sx);
    }

    // A recorded block arrives after it was played, never before: per second of recording the earliest arrival
    // less the sample count's time gives the sink's clock against the system clock, up to a constant.
    private static double SinkPpm(Recorder recorder)
    {
        var earliest = new SortedDictionary<long, double>();
        foreach (var (end, arrived) in recorder.blocks)
        {
            long second = end / Recorder.Rate;
            double lead = arrived - end / (double)Recorder.Rate;
            if (!earliest.TryGetValue(second, out var e) || lead < e) earliest[second] = lead;
        }
        // The first seconds hold the recorder's own start.
        return -Slope(earliest.Skip(3).Select(p => ((double)p.Key, p.Value))) * 1e6;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
