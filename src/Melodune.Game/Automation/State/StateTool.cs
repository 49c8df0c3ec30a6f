using System.Text.Json.Nodes;
using Melodune.Game.Scenes;

namespace Melodune.Game.Automation.State;

/// <summary>
/// Starts the real "Gameplay" scene headless, lets its start sequence settle, runs the actions in order and reads
/// the game's state; then closes the game as a player closing the window would. The data folder is the game's, so
/// a second run on it is the next launch.
/// </summary>
public static class StateTool
{
    /// <summary>Frames run after start and after each action (two seconds at 60 frames per second).</summary>
    public const int SettleFrames = 120;

    public static JsonObject Run(StateToolOptions options)
    {
        StateActions.Validate(options.actions);
        string? temp = null;
        var data = options.dataDir;
        if (data is null)
        {
            temp = Path.Combine(Path.GetTempPath(), "melodune-state-" + Guid.NewGuid().ToString("N"));
            data = temp;
        }
        Directory.CreateDirectory(data);
        try
        {
            return RunIn(options, data);
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private static JsonObject RunIn(StateToolOptions options, string data)
    {
        var clock = new FrameWallClock((options.now ?? new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero)).UtcDateTime);
        var host = new HeadlessHost(new EngineOptions
        {
            dataPath = data,
            contentRoot = options.contentRoot,
            randomSeed = options.seed,
            wallClock = clock,
        });
        var context = new StateContext(host, options);
        try
        {
            clock.realSeconds = () => Time.unscaledTimeAsDouble;
            host.engine.Audio.played += clip => context.sounds.Add(clip.name);
            options.configureEngine?.Invoke(host.engine, data);
            GameScenes.Register(host.engine);
            host.engine.Scenes.LoadNow(GameScenes.Gameplay);
            context.Settle();
            foreach (var action in options.actions) StateActions.Run(context, action);
            if (options.leaderboard is { } track) StateSections.FetchLeaderboard(context, track);
            var state = StateSections.Read(context);
            Close(host);
            return state;
        }
        finally
        {
            host.Dispose();
        }
    }

    // What closing the window does: the focus goes, then the quit hooks run as the engine shuts down.
    private static void Close(HeadlessHost host)
    {
        if (host.engine.App.isFocused)
        {
            host.engine.App.ReportFocus(false);
            host.Step();
        }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
