using System.Diagnostics;

namespace Melodune.SyncMeter;

/// <summary>
/// Records the sound server's null sink through its monitor with parec. Each block is stamped with the clock
/// reading at which it arrived. A block arrives some time after it was played, never before: the time of a
/// sample is read off the earliest-arriving blocks around it (the server may drop a block of the recording
/// now and then, so one start for the whole recording would not hold).
/// </summary>
public sealed class Recorder : IDisposable
{
    public const int Rate = 48000;
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<short> _samples = new();
    private readonly List<(long end, double arrived)> _blocks = new();
    private const double AroundSeconds = 3;

    public Recorder(string monitor)
    {
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", monitor, "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=5" })
            psi.ArgumentList.Add(a);
        _parec = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
        _reader = new Thread(Read) { IsBackground = true, Name = "recorder" };
        _reader.Start();
    }

    /// <summary>Clock reading (seconds) at which sample <paramref name="index"/> was played.</summary>
    public double TimeOf(long index)
    {
        double best = double.MaxValue;
        long reach = (long)(AroundSeconds * Rate);
        foreach (var (end, arrived) in _blocks)
            if (Math.Abs(end - index) <= reach) best = Math.Min(best, arrived - (end - index) / (double)Rate);
        return best;
    }

    private void Read()
    {
        var s = _parec.StandardOutput.BaseStream;
        var buf = new byte[4096];
        int carry = -1;
        while (true)
        {
            int n = s.Read(buf, 0, buf.Length);
            if (n <= 0) break;
            double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            lock (_samples)
            {
                int i = 0;
                if (carry >= 0) { _samples.Add((short)(carry | buf[0] << 8)); i = 1; carry = -1; }
                for (; i + 1 < n; i += 2) _samples.Add((short)(buf[i] | buf[i + 1] << 8));
                if (i < n) carry = buf[i];
                _blocks.Add((_samples.Count, now));
            }
        }
    }

    /// <summary>The recording's blocks: samples recorded so far and the clock reading at which they arrived.</summary>
    public IReadOnlyList<(long end, double arrived)> blocks => _blocks;

    public float[] Stop()
    {
        if (!_parec.HasExited) _parec.Kill();
        _parec.WaitForExit();
        _reader.Join();
        lock (_samples) return _samples.Select(x => x / 32768f).ToArray();
    }

    public void Dispose() => _parec.Dispose();
}
