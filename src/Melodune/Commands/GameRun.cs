using System.CommandLine;
using Melodune.Platform;
using Melodune.Platform.Raylib;
using Melodune.Online;
using Microsoft.Extensions.Configuration;

namespace Melodune.Commands;

/// <summary>The game in its window: settings, data folder, engine, audio generator, first scene, main loop.</summary>
public static class GameRun
{
    public static int Run(ParseResult r, IConfiguration configuration, string contentRoot)
    {
        GameSettings s;
        try { s = GameSettings.From(configuration, r.GetValue(GameOptions.DataDir), r.GetValue(GameOptions.NoAudio)); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!DataFolderLocking.TryTake(s.dataFolder, out var folderLock)) return 1;
        using var heldLock = folderLock;
        InputScript? script = null;
        if (r.GetValue(GameOptions.Script) is { } scriptFile)
        {
            try { script = InputScript.Load(scriptFile, s.dataDir); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Script '{scriptFile}': {e.Message}");
                return 2;
            }
        }

        var online = OnlineSetup.Begin(configuration, s.dataDir, out var serverError);
        if (online is null)
        {
            Console.Error.WriteLine($"Melodune cannot start: {serverError}");
            return 2;
        }

        if (!TryOpen(r.GetValue(GameOptions.PerfLog), "--perf-log", f => new PerfLog(f), out var perf)) return 2;
        using var perfLog = perf;
        if (!TryOpen(r.GetValue(GameOptions.SyncLog), "--sync-log", f => new SyncLog(f), out var sync)) return 2;
        using var syncLog = sync;

        var backend = new RaylibBackend(new WindowOptions
        {
            width = s.windowWidth,
            height = s.windowHeight,
            audio = s.audio,
            audioTrace = configuration["Audio:TraceFile"],
            fontDirectory = Path.Combine(contentRoot, "Fonts"),
        });
        if (!backend.Open(out var error))
        {
            Console.Error.WriteLine($"Melodune cannot start: {error}");
            return 1;
        }

        var engine = new Engine(new EngineOptions
        {
            dataPath = s.dataDir,
            contentRoot = contentRoot,
            logDirectory = Path.Combine(s.dataDir, "logs"),
            echoLogToConsole = true,
            backend = backend,
            buildScenesInOwnFrame = true,
            randomSeed = r.GetValue(GameOptions.Seed),
            version = AppVersion.Current,
        });
        Debug.Log($"Melodune {AppVersion.Current} on {Application.platform}");
        SynthAudio.Register(engine, Path.Combine(s.dataDir, "cache", "audio"));
        online.Attach(engine);
        // The server starts once the first frame's scene is built, so the two do not compete for the processor;
        // the sign-in and the profile read wait for it, the frames do not.
        StartupTime.BeforeFirstFrame(engine, online.StartServer);
        GameConfiguration.Apply(configuration);
        // The drift control of the sync measurement: a song played this many parts per million fast.
        if (backend.audio is { } audio) audio.songRateError = SettingValues.Number(configuration, "Audio:DebugSongRatePpm", 0, -10000, 10000) / 1e6;
        WindowMemory.Restore(backend);
        AdsConfiguration.KeepRemindersAfterQuit(engine);
        SceneManager.LoadScene(FirstScene.Register(engine, s.startScene));
        if (r.GetValue(GameOptions.Autoplay)) GameConfiguration.StartDemoPlayer(legend: r.GetValue(GameOptions.Mode) == "legend");
        else if (r.GetValue(GameOptions.AutoplayPicked)) GameConfiguration.StartDemoPlayer(legend: false, choose: false);
        if (r.GetValue(GameOptions.Song) is { } song) GameConfiguration.OpenSongAtStart(song);

        using var signals = new QuitSignal();
        var loop = new GameLoop(engine, backend) { script = script, perf = perf, sync = sync, signals = signals };
        // Whatever ends the loop, the preferences waiting to be written reach the disk, and the saves the server.
        try { loop.Run(); }
        finally
        {
            WindowMemory.Keep(backend);
            engine.Shutdown();
            online.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }

    // Checked before the window opens: a log that cannot be written is a bad argument, not a crash later.
    private static bool TryOpen<T>(string? file, string option, Func<string, T> open, out T? log) where T : class
    {
        log = null;
        if (file is null) return true;
        try
        {
            log = open(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"{option} '{file}': cannot be written: {e.Message}");
            return false;
        }
    }
}
