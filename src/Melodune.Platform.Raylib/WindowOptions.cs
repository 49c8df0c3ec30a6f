namespace Melodune.Platform.Raylib;

public sealed record WindowOptions
{
    public string title { get; init; } = "Melodune";
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public bool audio { get; init; } = true;
    /// <summary>A file for the sound server stream's timing, block by block (the sync measurement's); null: none.</summary>
    public string? audioTrace { get; init; }
    /// <summary>Folder of the game's font files; missing faces come from the system's fonts.</summary>
    public string? fontDirectory { get; init; }
}
