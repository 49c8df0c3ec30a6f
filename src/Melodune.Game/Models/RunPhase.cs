namespace Melodune.Game.Models;

/// <summary>Where a run stands, as the player sees it.</summary>
public enum RunPhase
{
    /// <summary>No song picked: the menus, or the scene just loaded.</summary>
    Menus,
    /// <summary>A song is open on its mode-select panel.</summary>
    Picked,
    /// <summary>The layout is built and waits for the tap on the start tile.</summary>
    Armed,
    Playing,
    Paused,
    /// <summary>A mistake below the limit, or a revive, moves the run back.</summary>
    Rewinding,
    /// <summary>After a pause or a rewind, the run waits for a tap to go on.</summary>
    Waiting,
    /// <summary>The mistake limit was reached; the revive is offered.</summary>
    GameOver,
    Results,
}
