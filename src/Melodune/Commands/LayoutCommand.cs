/*
 * Builds the command that joins the shared tool options and a theme number into one call of
 * LayoutReport.Run, made inside ToolArguments.Print so that its failures become an exit status.
 */
using System.CommandLine;
using Melodune.Game.Automation;

namespace Melodune.Commands;

/// <summary>layout: writes one song's layout in the real scene, headless, and prints every row.</summary>
public static class LayoutCommand
{
    public static Command Create(string contentRoot)
    {
        var args = new ToolArguments("rockstar", "legend", "merged");
        // Left out, this reads as 0, the same theme ToolArguments.Read falls back to.
        var theme = new Option<int>("--theme") { Description = "Theme (2 uses the second tile set)", HelpName = "T" };
        var command = new Command("layout", "Write a song's tile layout and print it as JSON");
        args.AddTo(command);
        command.Options.Add(theme);
        command.SetAction(r => ToolArguments.Print(() => LayoutReport.Run(args.Read(r, contentRoot, r.GetValue(theme)))));
        return command;
    }
}
