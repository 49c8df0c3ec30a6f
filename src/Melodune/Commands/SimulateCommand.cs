/*
 * Builds the command that plays a run either by itself or from a file of presses. The validator
 * makes sure one source of input is chosen before the action runs; the action then turns the
 * parsed options into a SimulationInput and runs it inside ToolArguments.Print.
 */
using System.CommandLine;
using Melodune.Game.Automation;

namespace Melodune.Commands;

/// <summary>simulate: plays one run of a song headless at 60 frames per second and prints its outcome.</summary>
public static class SimulateCommand
{
    public static Command Create(string contentRoot)
    {
        var args = new ToolArguments("rockstar", "legend");
        var autoplay = new Option<bool>("--autoplay") { Description = "Press every tile in the middle of its Perfect window" };
        var input = new Option<string?>("--input") { Description = "Presses to play, one per line: seconds lane [hold]", HelpName = "FILE" };
        var revive = new Option<bool>("--revive") { Description = "Take the free revive whenever the game-over panel opens" };
        var command = new Command("simulate", "Play a run headless and print its scores as JSON");
        args.AddTo(command);
        command.Options.Add(autoplay);
        command.Options.Add(input);
        command.Options.Add(revive);
        command.Validators.Add(v =>
        {
            // Equal flags mean both or neither was given: --autoplay with a file is true == true,
            // no option at all is false == false, and both are refused.
            if (v.GetValue(autoplay) == (v.GetValue(input) is not null))
                v.AddError("Give exactly one of --autoplay and --input FILE");
        });
        command.SetAction(r => ToolArguments.Print(() =>
        {
            // Read inside the callback, so an IOException or FormatException from the file becomes
            // Print's error line. Under --autoplay, presses stays null.
            var presses = r.GetValue(input) is { } file ? ScriptedPress.ParseAll(Melodune.Platform.RegularFile.ReadAllText(file, 16L << 20)) : null;
            return Simulation.Run(args.Read(r, contentRoot), new SimulationInput(r.GetValue(autoplay), presses, r.GetValue(revive)));
        }));
        return command;
    }
}
