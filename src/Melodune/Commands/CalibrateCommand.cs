/*
 * Builds the calibrate command, which reads a file of press times, runs the calibration screen on
 * them without a window and prints the result.
 */
using System.CommandLine;
using Melodune.Game.Comfort;

namespace Melodune.Commands;

/// <summary>calibrate: plays the calibration screen headless with a file of presses and prints its measure.</summary>
public static class CalibrateCommand
{
    public static Command Create()
    {
        var input = new Option<string>("--input") { Description = "Presses, one time a line in seconds of the screen's clock", HelpName = "FILE", Required = true };
        var json = new Option<bool>("--json") { Description = "Print the result as one JSON object (the only format)" };
        var command = new Command("calibrate", "Measure presses against the calibration beat (100 BPM, first beat at 1.0 s) and propose an offset");
        command.Options.Add(input);
        command.Options.Add(json);
        // Reading, parsing and measuring all happen inside the function given to Print, so they
        // run only when the command does. The input is Required, so the parser reports a missing
        // one before this action.
        command.SetAction(r => ToolArguments.Print(() =>
            CalibrationScreen.RunHeadless(CalibrationScreen.ParsePresses(Melodune.Platform.RegularFile.ReadAllText(r.GetValue(input)!, 16L << 20)))));
        return command;
    }
}
