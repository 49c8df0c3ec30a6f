namespace Melodune.Platform.Raylib;

public sealed record WindowOptions
{
    public string title { get; init; } = "Melodune";
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public bool audio { get; init; } = true;
    /// <summary>Folder of the game's font files; missing faces come from the system's fonts.</summary>
    public string? fontDirectory { get; init; }
}
