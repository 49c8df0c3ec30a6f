namespace Melodune.Platform.Raylib;

/// <summary>
/// Decides, buffer by buffer, how a voice keeps to its source's position on the engine clock. The error of one
/// buffer is noisy (the device asks for data in uneven steps), so it is smoothed; a small smoothed error is
/// steered away by reading a little faster or slower, a clear jump (a hitch longer than the engine's frame cap,
/// a stall) is sought back at once.
/// </summary>
public sealed class DriftFollower
{
    /// <summary>Smoothed error beyond this is a jump and is sought back.</summary>
    public const double SeekSeconds = 0.040;
    // One buffer's error this large cannot be timing noise: seek without waiting for the smoothing.
    private const double JumpSeconds = 0.150;
    // Per buffer of ~10 ms: a time constant of about a fifth of a second.
    private const double Smoothing = 0.05;
    // A 5 ms error is read away at 1 % speed, and no error faster: a step of 20 ms (a frame longer than the
    // engine's cap) is gone in two seconds, with a change of pitch of a sixth of a semitone at most.
    private const double SteerPerSecond = 2.0;
    private const double MaxSteer = 0.01;

    private double? _smoothed;

    /// <summary>The smoothed error (voice − engine) in seconds; null right after a start or a seek.</summary>
    public double? drift => _smoothed;

    public void Restart() => _smoothed = null;

    /// <summary>
    /// One buffer: where the voice reads and where the engine says it should be, in seconds of the clip.
    /// Returns true when the voice must jump to the engine's position; otherwise <paramref name="rate"/> is the
    /// factor to read at.
    /// </summary>
    public bool Update(double voice, double engine, out double rate)
    {
        rate = 1;
        double error = voice - engine;
        _smoothed = _smoothed is { } s ? s + (error - s) * Smoothing : error;
        if (Math.Abs(_smoothed.Value) > SeekSeconds || Math.Abs(error) > JumpSeconds) return true;
        rate = 1 - Math.Clamp(_smoothed.Value * SteerPerSecond, -MaxSteer, MaxSteer);
        return false;
    }
}
