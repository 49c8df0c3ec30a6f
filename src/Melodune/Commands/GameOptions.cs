/*
 * Defines the command-line options of a game run as shared static objects. AddTo attaches them to
 * the root command with their checks, and the same objects then serve as keys for reading the
 * parsed values. RefuseNoFolder also guards folder options that other commands create for
 * themselves.
 */
using System.CommandLine;

namespace Melodune.Commands;

/// <summary>Options of the game run (the root command). New options are added here and read in <see cref="GameRun"/>.</summary>
public static class GameOptions
{
    public static readonly Option<string?> DataDir = new("--data-dir") { Description = "Data folder (preferences, logs, screenshots)", HelpName = "DIR" };
    public static readonly Option<bool> NoAudio = new("--no-audio") { Description = "Run silent, without opening the sound device" };
    public static readonly Option<string?> PerfLog = new("--perf-log") { Description = "Write frame times and audio drift once per second as JSON lines", HelpName = "FILE" };
    public static readonly Option<string?> SyncLog = new("--sync-log") { Description = "Write per frame the display time and the song's position (sync measurement)", HelpName = "FILE" };
    public static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Demo mode: the game plays every song by itself" };
    public static readonly Option<bool> AutoplayPicked = new("--autoplay-picked")
    {
        Description = "The game presses every tile of each run the player starts, and chooses no song or mode",
    };
    /// <summary>
    /// Nullable, so that leaving the option out differs from giving 0; Seed is nullable for the
    /// same reason.
    /// </summary>
    public static readonly Option<int?> Song = new("--song") { Description = "Open this chart record's mode panel at start", HelpName = "N" };
    public static readonly Option<string> Mode = new("--mode")
    {
        Description = "Mode the demo player chooses: rockstar or legend",
        DefaultValueFactory = _ => "rockstar",
    };
    public static readonly Option<string?> Script = new("--script") { Description = "Run an input script (end-to-end tests)", HelpName = "FILE" };
    public static readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the game's random draws (lanes as the layout tool lays them out, missions, gifts)",
        HelpName = "S",
    };

    /// <summary>
    /// Call once: the options are static, so another call would add their validators a second time.
    /// An option defined above but not added here is unknown to the parser.
    /// </summary>
    public static void AddTo(Command root)
    {
        RefuseNoFolder(DataDir);
        root.Options.Add(DataDir);
        root.Options.Add(NoAudio);
        root.Options.Add(PerfLog);
        root.Options.Add(SyncLog);
        root.Options.Add(Script);
        root.Options.Add(Seed);
        root.Options.Add(Autoplay);
        root.Options.Add(AutoplayPicked);
        root.Options.Add(Song);
        Mode.AcceptOnlyFromAmong("rockstar", "legend");
        root.Options.Add(Mode);
    }

    /// <summary>An empty folder name would quietly mean the real data folder: it is a bad argument, as is a file's name.</summary>
    public static void RefuseNoFolder(Option<string?> option) => option.Validators.Add(r =>
    {
        // Leaving the option out gives null, which is allowed.
        if (r.GetValueOrDefault<string?>() is not { } d) return;
        // The order matters only for the message: "" or a blank name is refused here, before the
        // disk is looked at. A path that names nothing yet passes both tests, so a new folder can
        // be given.
        if (string.IsNullOrWhiteSpace(d) || d.Contains('\0')) r.AddError($"{option.Name}: an empty name or one with a NUL character is not a folder");
        else if (File.Exists(d)) r.AddError($"{option.Name}: '{d}' is a file, not a folder");
    });
}
