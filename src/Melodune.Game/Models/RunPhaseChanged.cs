namespace Melodune.Game.Models;

/// <summary>A run moved from one phase to the next.</summary>
public readonly record struct RunPhaseChanged(RunPhase from, RunPhase to);
