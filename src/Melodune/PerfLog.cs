using System.Text.Json;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// Once per second, one JSON line: frame interval and frame work (update and drawing, without the wait for
/// the next frame) as median and 99th percentile in ms, and the largest audio drift of that second.
/// </summary>
public sealed class PerfLog : IDisposable
{
    private readonly StreamWriter _out;
    private readonly List<double> _intervals = new();
    private readonly List<double> _work = new();
    private int _second;

    public PerfLog(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        _out = new StreamWriter(file, append: false) { AutoFlush = true };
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
            workMedianMs = Math.Round(Percentile(_work, 0.5), 3),
            workP99Ms = Math.Round(Percentile(_work, 0.99), 3),
            audioDriftMs = audio?.TakeMaxDriftMs() is { } d ? Math.Round(d, 2) : (double?)null,
        };
        _out.WriteLine(JsonSerializer.Serialize(line));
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

    public void Dispose() => _out.Dispose();
}
