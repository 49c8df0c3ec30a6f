using System.Text.Json;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// Once per second, one JSON line: frame interval and frame work (update and drawing, without the wait for
/// the next frame) as median and 99th percentile in ms (and the longest interval), and the largest audio drift of that second; at the end
/// one summary line over the whole run with the peak resident memory.
/// </summary>
public sealed class PerfLog : IDisposable
{
    private readonly StreamWriter _out;
    private readonly List<double> _intervals = new();
    private readonly List<double> _work = new();
    private readonly List<double> _allIntervals = new();
    private double _maxDrift = -1;
    private int _second;

    public PerfLog(string file)
    {
        if (file.Contains('\0')) throw new ArgumentException("the file name holds a NUL character");
        if (Directory.Exists(file)) throw new IOException("it is a folder");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _out = new StreamWriter(file, append: false) { AutoFlush = true };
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

    public void Frame(double now, double intervalMs, double workMs, AudioOutput? audio)
    {
        if ((int)now > _second)
        {
            Write(audio);
            _second = (int)now;
        }
        _intervals.Add(intervalMs);
        _work.Add(workMs);
        // The first frame's interval is the start-up, not a frame of play.
        if (now > 0) _allIntervals.Add(intervalMs);
    }

    private void Write(AudioOutput? audio)
    {
        if (_intervals.Count == 0) return;
        var line = new
        {
            second = _second,
            frames = _intervals.Count,
            frameMedianMs = Math.Round(Percentile(_intervals, 0.5), 3),
            frameP99Ms = Math.Round(Percentile(_intervals, 0.99), 3),
            frameMaxMs = Math.Round(_intervals.Max(), 3),
            workMedianMs = Math.Round(Percentile(_work, 0.5), 3),
            workP99Ms = Math.Round(Percentile(_work, 0.99), 3),
            audioDriftMs = audio?.TakeMaxDriftMs() is { } d ? Math.Round(d, 2) : (double?)null,
        };
        if (line.audioDriftMs is { } drift) _maxDrift = Math.Max(_maxDrift, drift);
        WriteLine(JsonSerializer.Serialize(line));
        _intervals.Clear();
        _work.Clear();
    }

    /// <summary>Nearest-rank percentile.</summary>
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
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
            }));
        }
        try { _out.Dispose(); }
        catch (IOException) { }
    }
}
