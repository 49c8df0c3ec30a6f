/*
 * Builds the command line, with the game as the root action and the tools as subcommands, then
 * parses and runs it. Settings are split off the arguments first, so the parser sees only options.
 * A parse error exits with 2, otherwise the invoked command gives the exit code.
 */
using System.CommandLine;
using Melodune;
using Melodune.Commands;

// The game and each tool run one engine at a time.
Melodune.Platform.Engine.OneAtATime();
NativeHeap.LimitArenas();
LaunchWarmUp.Start();
var (options, settings) = GameSettings.SplitArgs(args);
var contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

var root = new RootCommand("Melodune: a rhythm game where the lyrics of a song come toward you as tiles.");
GameOptions.AddTo(root);
root.SetAction(r => GameRun.Run(r, GameSettings.Load(settings), contentRoot));
root.Subcommands.Add(CheckChartCommand.Create(contentRoot));
root.Subcommands.Add(LayoutCommand.Create(contentRoot));
root.Subcommands.Add(SimulateCommand.Create(contentRoot));
root.Subcommands.Add(StateCommand.Create(contentRoot, settings));
root.Subcommands.Add(NotifyCommand.Create());
root.Subcommands.Add(CalibrateCommand.Create());
foreach (var command in ImportCommand.Create(settings)) root.Subcommands.Add(command);

var parsed = root.Parse(options);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    // The usage of the command that was meant, not only the root's.
    var command = parsed.CommandResult.Command;
    // The root takes --help without a name; a wrong option after check-chart gives ["check-chart",
    // "--help"].
    string[] help = command == root ? ["--help"] : [command.Name, "--help"];
    root.Parse(help).Invoke(new InvocationConfiguration { Output = Console.Error });
    return 2;
}
return parsed.Invoke();
