namespace Melodune.Game.Models;

/// <summary>
/// One judged press (or a missed row): when in the run, how long the tile had been in the zone, how it went, and
/// how far from the beat (the middle of the Perfect window) it came, in milliseconds: negative early, positive late.
/// </summary>
public readonly record struct HitTiming(float songTime, float zoneTime, HitOutcome outcome, float offsetMs)
{
    /// <summary>A press the field judged on its timing (not a miss or a wrong lane).</summary>
    public bool judged => outcome is HitOutcome.Perfect or HitOutcome.InTheZone or HitOutcome.NearHit;
}
