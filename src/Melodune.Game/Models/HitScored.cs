namespace Melodune.Game.Models;

/// <summary>What a press or a missed row did to the run: its judgement, its points, the streak it is in, the score after it.</summary>
public readonly record struct HitScored(HitOutcome outcome, int points, int streak, int score);
