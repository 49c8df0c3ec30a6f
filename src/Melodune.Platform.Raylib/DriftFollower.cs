namespace Melodune.Platform.Raylib;

/// <summary>
/// Decides, frame by frame, how a device stream keeps to its source's position on the engine clock.
/// A stream reads ahead of (or starts behind) what is heard by a steady amount, its lead, which is measured
/// once the stream has settled; drift is the change from that lead. Small drift is steered away by playing a
/// little faster or slower; a clear jump is sought back at once.
/// </summary>
public sealed class DriftFollower
{
    /// <summary>Drift the rate steering keeps below.</summary>
    public const float TargetSeconds = 0.010f;
    /// <summary>Drift beyond this is a jump (a hitch, a stall) and is sought back.</summary>
    public const float SeekSeconds = 3 * TargetSeconds;
    /// <summary>Longest lead still taken for buffering; a longer one is a late start.</summary>
    public const float MaxLeadSeconds = 0.15f;
    // A stream reports its position in buffer steps for a moment after a seek; it is not judged meanwhile.
    private const int SettleFrames = 20;
    private const int LeadFrames = 15;
    // The reported position moves in mixing chunks (~19 ms); the offset is smoothed so chunk jitter is not drift.
    private const float Smoothing = 0.1f;
    private const float SteerGain = 3f;
    private const float MaxSteer = 0.03f;

    private int _settle = SettleFrames;
    private int _leadFrames;
    private float? _lead;
    private float _leadPitch;
    private float _smoothed;

    /// <summary>The drift of the last judged frame in seconds; null while settling or measuring the lead.</summary>
    public float? drift { get; private set; }

    /// <summary>After a seek or a resume the stream settles again and its lead is measured anew.</summary>
    public void Restart()
    {
        _settle = SettleFrames;
        _lead = null;
        drift = null;
    }

    /// <summary>
    /// One frame: the device's and the engine's position in seconds of the clip. Returns true when the stream
    /// must be sought to the engine's position; otherwise <paramref name="rate"/> is the factor to play at.
    /// </summary>
    public bool Update(float device, float engine, float pitch, float clipLength, bool loop, out float rate)
    {
        rate = 1;
        drift = null;
        if (_settle > 0) { _settle--; return false; }
        float offset = device - engine;
        if (loop && clipLength > 0 && MathF.Abs(offset) > clipLength / 2) offset -= MathF.CopySign(clipLength, offset);
        if (_lead is null || _leadPitch != pitch)
        {
            _lead = offset;
            _leadPitch = pitch;
            _smoothed = offset;
            _leadFrames = 0;
        }
        _smoothed += (offset - _smoothed) * Smoothing;
        if (_leadFrames++ < LeadFrames)
        {
            _lead = _smoothed;
            return _leadFrames == LeadFrames && MathF.Abs(_smoothed) > MaxLeadSeconds;
        }
        float signed = _smoothed - _lead.Value;
        drift = MathF.Abs(signed);
        if (drift > SeekSeconds) return true;
        rate = 1 + Math.Clamp(-signed * SteerGain, -MaxSteer, MaxSteer);
        return false;
    }
}
