namespace Melodune.Game.Play;

/// <summary>One judged press (or a missed row): when in the run, how long the tile had been in the zone, and how it went.</summary>
public readonly record struct HitTiming(float songTime, float zoneTime, HitOutcome outcome);
