namespace Melodune.Game.Automation.State;

/// <summary>What one invocation of the state tool is asked to do.</summary>
public sealed record StateToolOptions
{
    public required string contentRoot { get; init; }
    /// <summary>The game's data folder; null runs on a fresh temporary folder that is removed afterwards.</summary>
    public string? dataDir { get; init; }
    /// <summary>The device clock at the first frame; it then advances with the frames.</summary>
    public DateTimeOffset? now { get; init; }
    public int seed { get; init; } = 1;
    public IReadOnlyList<string> actions { get; init; } = [];
    public string? leaderboard { get; init; }
    /// <summary>Wires what the host provides (audio, settings, services) before the scene is built.</summary>
    public Action<Platform.Engine, string>? configureEngine { get; init; }
}
