namespace Melodune.Platform;

public sealed class EngineOptions
{
    /// <summary>Persistent data folder (preferences, logs, screenshots); null keeps everything in memory.</summary>
    public string? dataPath { get; init; }
    public string? contentRoot { get; init; }
    public string? logDirectory { get; init; }
    public bool echoLogToConsole { get; init; }
    public int? randomSeed { get; init; }
    public IWallClock? wallClock { get; init; }
    public IBackend? backend { get; init; }
    /// <summary>
    /// A scene change is spread over two frames that draw nothing: the screen keeps its last picture while the
    /// scene is built in one and started in the next, and the scene is first updated and drawn in the third. A
    /// window wants this, so that no one frame holds a whole scene's build, its start and its first drawing.
    /// </summary>
    public bool buildScenesInOwnFrame { get; init; }
    public int screenWidth { get; init; } = 1080;
    public int screenHeight { get; init; } = 1920;
    public string version { get; init; } = "1.0.0";
    public string platform { get; init; } = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : "macOS";
}
