namespace Melodune.Game.Comfort;

/// <summary>One calibration's measure: presses against a steady beat, their mean and spread, and the offset it proposes.</summary>
public sealed record CalibrationResult(int presses, int ignored, double meanMs, double spreadMs, int proposedOffsetMs);

/// <summary>
/// The calibration beat: 100 beats a minute, the first one second into the screen's clock. A press is measured
/// against its nearest beat; one further than a quarter second from any beat was not meant for the beat.
/// </summary>
public sealed class Calibration
{
    public const double Bpm = 100, FirstBeatSeconds = 1.0, IgnoreBeyondMs = 250;
    public const double BeatSeconds = 60 / Bpm;
    /// <summary>Presses a calibration asks for.</summary>
    public const int WantedPresses = 20;
    /// <summary>Twenty beats take 13 s; a press later than this belongs to no calibration.</summary>
    public const double MaxSeconds = 600;

    private readonly List<double> _offsetsMs = new();
    public int ignored { get; private set; }
    public int presses => _offsetsMs.Count;

    /// <summary>Beat number nearest to <paramref name="seconds"/> (0 is the first beat).</summary>
    public static int NearestBeat(double seconds) => Math.Max(0, (int)Math.Round((seconds - FirstBeatSeconds) / BeatSeconds));

    public static double BeatTime(int beat) => FirstBeatSeconds + beat * BeatSeconds;

    /// <summary>How far a moment is into the current beat, 0 to 1 (for the pulse); before the first beat 1.</summary>
    public static double Phase(double seconds)
    {
        if (seconds < FirstBeatSeconds) return 1;
        double p = (seconds - FirstBeatSeconds) / BeatSeconds;
        return p - Math.Floor(p);
    }

    /// <summary>Records a press at <paramref name="seconds"/> of the screen's clock; false when it is ignored.</summary>
    public bool Press(double seconds)
    {
        if (!double.IsFinite(seconds)) { ignored++; return false; }
        double ms = (seconds - BeatTime(NearestBeat(seconds))) * 1000;
        if (Math.Abs(ms) > IgnoreBeyondMs) { ignored++; return false; }
        _offsetsMs.Add(ms);
        return true;
    }

    public void Reset()
    {
        _offsetsMs.Clear();
        ignored = 0;
    }

    /// <summary>
    /// Mean and spread (standard deviation) of the counted presses. The beat is heard as a song is, already
    /// moved by <paramref name="currentOffsetMs"/>: presses late by L mean that sound reaches the player L late,
    /// so the offset proposed plays it L earlier than now, within the offset's range.
    /// </summary>
    public CalibrationResult Result(int currentOffsetMs = 0)
    {
        int n = _offsetsMs.Count;
        double mean = n == 0 ? 0 : _offsetsMs.Average();
        double spread = n < 2 ? 0 : Math.Sqrt(_offsetsMs.Sum(d => (d - mean) * (d - mean)) / (n - 1));
        int proposed = Math.Clamp((int)Math.Round(currentOffsetMs - mean), -ComfortPrefs.MaxOffsetMs, ComfortPrefs.MaxOffsetMs);
        return new CalibrationResult(n, ignored, Math.Round(mean, 1), Math.Round(spread, 1), proposed);
    }
}
