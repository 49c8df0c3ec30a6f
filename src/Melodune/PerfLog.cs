using System.Text.Json;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// Once per second, one JSON line: frame interval and frame work (update and drawing, without the wait for
/// the next frame) as median and 99th percentile in ms (and the longest interval), the largest audio drift of that second, the longest
/// frame split into its phases, and the collector's work and the main thread's allocation in that second; at
/// the end one summary line over the whole run with the peak resident memory.
/// </summary>
public sealed class PerfLog : IDisposable
{
    /// <summary>One frame's phases in ms: update, 3D pass, UI pass (with its text layout and picture uploads),
    /// handing the frame over (swap and the wait for its slot), what runs after drawing, and the main thread's
    /// time compiling methods met for the first time.</summary>
    public readonly record struct Phases(double update, double scene, double ui, double layout, double upload, double present, double after, double jit);

    private readonly StreamWriter _out;
    private readonly List<double> _intervals = new();
    private readonly List<double> _work = new();
    private readonly List<double> _allIntervals = new();
    private double[] _sorted = new double[128];
    private double _maxDrift = -1;
    private int _second;
    private double _worstMs = -1;
    private Phases _worst, _previous;
    private GcCounts _gc = GcCounts.Now();
    private long _allocated = GC.GetAllocatedBytesForCurrentThread();

    private readonly record struct GcCounts(int gen0, int gen1, int gen2, TimeSpan pause)
    {
        public static GcCounts Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
    }

    public PerfLog(string file)
    {
        if (file.Contains('\0')) throw new ArgumentException("the file name holds a NUL character");
        if (Directory.Exists(file)) throw new IOException("it is a folder");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _out = new StreamWriter(file, append: false) { AutoFlush = true };
        LearnLineShape();
    }

    private bool _failed;

    // A device that fills up during the run ends the log, not the game.
    private void WriteLine(string line)
    {
        if (_failed) return;
        try { _out.WriteLine(line); }
        catch (IOException e)
        {
            _failed = true;
            Console.Error.WriteLine($"Perf log stopped: {e.Message}");
        }
    }

    public void Frame(double now, double intervalMs, double workMs, in Phases phases, AudioOutput? audio)
    {
        if ((int)now > _second)
        {
            Write(audio);
            _second = (int)now;
        }
        _intervals.Add(intervalMs);
        _work.Add(workMs);
        // A frame's interval ends as this frame begins: it is the time the previous frame took.
        if (intervalMs > _worstMs)
        {
            _worstMs = intervalMs;
            _worst = _previous;
        }
        _previous = phases;
        // The first frame's interval is the start-up, not a frame of play.
        if (now > 0) _allIntervals.Add(intervalMs);
    }

    private void Write(AudioOutput? audio)
    {
        if (_intervals.Count == 0) return;
        var gc = GcCounts.Now();
        double? drift = audio?.TakeMaxDriftMs() is { } d ? Math.Round(d, 2) : null;
        if (drift is { } max) _maxDrift = Math.Max(_maxDrift, max);
        WriteLine(Format(gc, drift));
        _intervals.Clear();
        _work.Clear();
        _worstMs = -1;
        _gc = gc;
        // What this second's line allocated is not the frames'.
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    // The serializer learns a line's shape on its first line: done once before the window opens, not in a frame.
    private void LearnLineShape()
    {
        _intervals.Add(0);
        _work.Add(0);
        _ = Format(GcCounts.Now(), null);
        _intervals.Clear();
        _work.Clear();
    }

    private string Format(GcCounts gc, double? drift)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var w = _worst;
        var line = new
        {
            second = _second,
            frames = _intervals.Count,
            frameMedianMs = Round(SortedPercentile(_intervals, 0.5)),
            frameP99Ms = Round(SortedPercentile(_intervals, 0.99)),
            frameMaxMs = Round(_worstMs),
            workMedianMs = Round(SortedPercentile(_work, 0.5)),
            workP99Ms = Round(SortedPercentile(_work, 0.99)),
            audioDriftMs = drift,
            longest = new
            {
                updateMs = Round(w.update),
                sceneMs = Round(w.scene),
                uiMs = Round(w.ui),
                layoutMs = Round(w.layout),
                uploadMs = Round(w.upload),
                presentMs = Round(w.present),
                afterMs = Round(w.after),
                jitMs = Round(w.jit),
                // Between frames: the script, these logs, the loop itself.
                outsideMs = Round(_worstMs - w.update - w.scene - w.ui - w.present - w.after),
            },
            gc = new
            {
                gen0 = gc.gen0 - _gc.gen0,
                gen1 = gc.gen1 - _gc.gen1,
                gen2 = gc.gen2 - _gc.gen2,
                pauseMs = Round((gc.pause - _gc.pause).TotalMilliseconds),
            },
            allocatedKB = Math.Round((allocated - _allocated) / 1024.0, 1),
        };
        return JsonSerializer.Serialize(line);
    }

    private static double Round(double ms) => Math.Round(ms, 3);

    // Sorted in a kept buffer: the line of each second allocates no sorted copy.
    private double SortedPercentile(List<double> values, double p)
    {
        if (_sorted.Length < values.Count) _sorted = new double[values.Count * 2];
        values.CopyTo(_sorted);
        var span = _sorted.AsSpan(0, values.Count);
        span.Sort();
        return Percentile(span, p);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Nearest-rank percentile.</summary>
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Percentile(sorted, p);
    }

    public void Dispose()
    {
        if (_allIntervals.Count > 0)
        {
            WriteLine(JsonSerializer.Serialize(new
            {
                summary = true,
                frames = _allIntervals.Count,
                frameMedianMs = Math.Round(Percentile(_allIntervals, 0.5), 3),
                frameP99Ms = Math.Round(Percentile(_allIntervals, 0.99), 3),
                frameMaxMs = Math.Round(_allIntervals.Max(), 3),
                maxAudioDriftMs = _maxDrift < 0 ? (double?)null : _maxDrift,
                peakMemoryMB = Math.Round(System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, 1),
                warmUpMethods = MethodWarmUp.compiled,
                warmUpSeconds = MethodWarmUp.seconds is { } ws ? Math.Round(ws, 2) : (double?)null,
            }));
        }
        try { _out.Dispose(); }
        catch (IOException) { }
    }
}
