/*
 * Builds the check-chart command and chooses between two checks when it runs: the songs imported
 * into a data folder, or a single chart file. Both print to standard output, and the checker's
 * result is what the action returns.
 */
using System.CommandLine;
using Melodune.Game.Catalogue;

namespace Melodune.Commands;

/// <summary>check-chart [FILE]: validates a chart file, by default the shipped one.</summary>
public static class CheckChartCommand
{
    public static Command Create(string contentRoot)
    {
        var file = new Argument<string?>("FILE") { Description = "Chart file to check (default: the shipped chart)", Arity = ArgumentArity.ZeroOrOne };
        var dataDir = new Option<string?>("--data-dir") { Description = "Check the songs imported into this data folder instead", HelpName = "D" };
        GameOptions.RefuseNoFolder(dataDir);
        var command = new Command("check-chart", "Check a chart file, or the imported songs, and print the problems") { file, dataDir };
        // The data folder wins if both are given, and FILE is then ignored. With neither, Run
        // receives null and contentRoot.
        command.SetAction(r => r.GetValue(dataDir) is { } data
            ? ChartChecker.RunImported(new Game.Catalogue.Imports.ImportLibrary(Path.GetFullPath(data)), Console.Out)
            : ChartChecker.Run(r.GetValue(file), contentRoot, Console.Out));
        return command;
    }
}
