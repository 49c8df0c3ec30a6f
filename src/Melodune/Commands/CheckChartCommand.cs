/*
 * Builds the check-chart command, which hands an optional file name and the content folder to
 * ChartChecker and prints to standard output.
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
        var command = new Command("check-chart", "Check a chart file and print its problems") { file };
        // With no FILE the value is null and is passed on as such.
        command.SetAction(r => ChartChecker.Run(r.GetValue(file), contentRoot, Console.Out));
        return command;
    }
}
