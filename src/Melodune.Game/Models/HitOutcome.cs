namespace Melodune.Game.Models;

/// <summary>How a row was played.</summary>
public enum HitOutcome { Perfect, InTheZone, NearHit, WrongLane, Missed }
