/*
 * Builds the command that runs the game without a window and prints the resulting state. The
 * handler takes the data folder's lock when a folder is named, then hands StateTool the options
 * and a configureEngine callback that gives the engine its audio, online server and settings. The
 * server made in that callback is kept in a captured variable, so the handler can shut it down
 * whatever the run's outcome.
 */
using System.CommandLine;
using System.Globalization;
using Melodune.Game.Automation.State;
using Melodune.Online;

namespace Melodune.Commands;

/// <summary>state: the real scene headless after a sequence of its own operations, printed as one JSON object.</summary>
public static class StateCommand
{
    public static Command Create(string contentRoot, IReadOnlyList<string> settings)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The game's data folder (default: a fresh temporary folder)", HelpName = "DIR" };
        var now = new Option<string?>("--now") { Description = "The device clock at the first frame (ISO-8601 with its offset)", HelpName = "TIME" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 1, HelpName = "S" };
        // One token for each option: two operations need "--do A --do B", and their order is the
        // order given.
        var actions = new Option<string[]>("--do") { Description = "An operation of the scene, in order (repeatable)", HelpName = "ACTION", AllowMultipleArgumentsPerToken = false };
        var leaderboard = new Option<string?>("--leaderboard") { Description = "Add this song's leaderboards as the panel shows them", HelpName = "TRACK" };
        var json = new Option<bool>("--json") { Description = "Print the state as one JSON object (the only format)" };
        var command = new Command("state", "Run the game headless through a sequence of its own operations and print its state as JSON");
        GameOptions.RefuseNoFolder(dataDir);
        foreach (var o in new Option[] { dataDir, now, seed, actions, leaderboard, json }) command.Options.Add(o);
        command.Validators.Add(v =>
        {
            // Refuses a bad time while the arguments are parsed, so the handler never starts with
            // one.
            if (v.GetValue(now) is { } text && !TryParseNow(text, out _)) v.AddError($"--now: '{text}' is not an ISO-8601 time");
        });
        command.SetAction(r =>
        {
            // The result can be ignored, since the validator has already refused unreadable text;
            // without the option, start stays null.
            TryParseNow(r.GetValue(now), out var start);
            DataFolderLock? folderLock = null;
            // Only a named folder is locked, under its full path; without --data-dir the lock
            // stays null and nothing is held. A lock that cannot be taken ends the command with
            // status 1.
            if (r.GetValue(dataDir) is { } folder && !DataFolderLocking.TryTake(new DataFolder.Choice(Path.GetFullPath(folder), "--data-dir"), out folderLock)) return 1;
            using var heldLock = folderLock;
            var configuration = GameSettings.Load(settings);
            // Declared outside the callback so that the finally block below can reach what the
            // callback creates.
            OnlineSetup? online = null;
            var options = new StateToolOptions
            {
                contentRoot = contentRoot,
                dataDir = r.GetValue(dataDir),
                now = start,
                seed = r.GetValue(seed),
                actions = r.GetValue(actions) ?? [],
                leaderboard = r.GetValue(leaderboard),
                configureEngine = (engine, data) =>
                {
                    SynthAudio.Register(engine, Path.Combine(data, "cache", "audio"));
                    // The game's server on the tool's data folder: a second run on it is the same player's next launch.
                    online = OnlineSetup.Begin(configuration, data, out var error) ?? throw new StateToolException(error ?? "no server");
                    online.Attach(engine);
                    // Started at once, whereas GameRun puts this off with
                    // StartupTime.BeforeFirstFrame.
                    online.StartServer();
                    GameConfiguration.Apply(configuration);
                },
            };
            try
            {
                return ToolArguments.Print(() => StateTool.Run(options));
            }
            catch (StateToolException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            finally
            {
                // Null when the callback never ran or Begin failed. The handler is synchronous, so
                // it blocks until the server is disposed; the folder lock is released only after
                // that, when the method's using ends.
                online?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        });
        return command;
    }

    /// <summary>
    /// Absent text counts as success with a null value, so false means only unreadable text. A time
    /// ending in +02:00 keeps that offset; one without an offset is taken in the machine's own time
    /// zone.
    /// </summary>
    private static bool TryParseNow(string? text, out DateTimeOffset? value)
    {
        value = null;
        if (text is null) return true;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var parsed)) return false;
        value = parsed;
        return true;
    }
}
