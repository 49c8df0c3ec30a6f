/*
 * Holds the option objects that the layout and simulate commands share, and turns their parsed
 * values into a ToolOptions. A command creates one instance with the modes it allows, calls AddTo
 * while it is being built, and calls Read on the same instance inside its action. Print wraps the
 * run itself and maps its result or failure to output and an exit status; StateCommand uses it
 * too.
 */
using System.CommandLine;
using Melodune.Game.Automation;

namespace Melodune.Commands;

/// <summary>The arguments the song-author tools share, and the run they describe.</summary>
public sealed class ToolArguments
{
    public readonly Option<int> Record = new("--record") { Description = "Position of the song in the chart", Required = true, HelpName = "N" };
    public readonly Option<string?> Chart = new("--chart") { Description = "Chart file (default: the shipped chart)", HelpName = "FILE" };
    public readonly Option<int> Seed = new("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 1, HelpName = "S" };
    public readonly Option<bool> Tutorial = new("--tutorial") { Description = "Play it as the first-launch tutorial run" };
    public readonly Option<bool> Json = new("--json") { Description = "Print the result as one JSON object (the only format)" };
    public readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep preferences and profile here (default: a fresh temporary folder)", HelpName = "DIR" };
    /// <summary>
    /// Set in the constructor because the accepted values differ by tool: layout takes "merged",
    /// simulate does not.
    /// </summary>
    public readonly Option<string> Mode;

    /// <summary>
    /// Each mode must match a PlayMode member, ignoring case. Otherwise Enum.Parse in Read throws
    /// an ArgumentException, which Print does not catch.
    /// </summary>
    public ToolArguments(params string[] modes)
    {
        Mode = new Option<string>("--mode") { Description = "Play mode: " + string.Join(", ", modes), Required = true };
        Mode.AcceptOnlyFromAmong(modes);
        GameOptions.RefuseNoFolder(DataDir);
    }

    public void AddTo(Command command)
    {
        // Read looks values up by these same option objects, so a new option has to be listed here
        // as well as read there.
        foreach (var o in new Option[] { Record, Mode, Chart, Seed, Tutorial, Json, DataDir }) command.Options.Add(o);
    }

    /// <summary>
    /// Call it inside the callback given to Print, as the commands do, so that the failures Print
    /// handles are reported there.
    /// </summary>
    public ToolOptions Read(ParseResult r, string contentRoot, int theme = 0) => new()
    {
        record = r.GetValue(Record),
        mode = Enum.Parse<PlayMode>(r.GetValue(Mode)!, ignoreCase: true),
        contentRoot = contentRoot,
        chart = r.GetValue(Chart),
        seed = r.GetValue(Seed),
        theme = theme,
        tutorial = r.GetValue(Tutorial),
        dataDir = r.GetValue(DataDir),
        // Songs need their length only; nothing is rendered headless.
        configureEngine = (engine, data) => SynthAudio.Register(engine, Path.Combine(data, "cache", "audio")),
    };

    /// <summary>Runs a tool; a record outside the chart or an unreadable file is one error line and status 1.</summary>
    public static int Print(Func<System.Text.Json.Nodes.JsonNode> run)
    {
        try
        {
            // The whole JSON text is made before anything is written, so a failing run leaves
            // standard output empty.
            Console.Out.WriteLine(run().ToJsonString());
            return 0;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IOException or UnauthorizedAccessException or FormatException)
        {
            // .NET appends the parameter name to this exception's message; "No record 99
            // (Parameter 'n')" is printed as "No record 99".
            Console.Error.WriteLine(e is ArgumentOutOfRangeException a ? a.Message.Split(" (Parameter")[0] : e.Message);
            return 1;
        }
    }
}
