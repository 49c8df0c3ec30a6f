using System.Globalization;
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The calibration screen in the window and the headless calibrate command measure the same presses alike.</summary>
[Collection(ScreenCollection.Name)]
public sealed class CalibrationAgreementTests(VirtualScreen screen, Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public async Task A_scripted_series_of_presses_measures_within_2_ms_in_the_window_and_headless()
    {
        using var run = new WindowSession(screen, "calibration-agreement", WindowSession.TutorialShown);
        // Window pixels of a 540×960 window: the calendar's claim and close, the settings button, "More settings",
        // then "Calibrate timing". The presses lean late and waver, and none falls on a frame of the script's 60.
        var lines = new List<string> { "at 3 click 270 645", "at 3.6 click 270 807", "at 4.5 click 490 55", "at 5.5 click 270 590", "at 6.5 click 270 345" };
        var presses = Enumerable.Range(0, 22).Select(i => 8.1 + i * 0.6 + (23 + (i % 3 - 1) * 9 + (i % 2) * 0.007) / 1000.0).ToList();
        lines.AddRange(presses.Select(t => FormattableString.Invariant($"at {t:0.0000} key Space")));
        // The offer, taken: the window's proposal is kept as the offset.
        lines.Add("at 22 click 270 795");
        await run.Play(lines, 22.5);
        var kept = (int?)JsonNode.Parse(File.ReadAllText(SavedPrefs.PathIn(run.data)))!["int"]!["AudioOffsetMs"];

        var log = run.Log();
        var opened = log.lines.Select(l => l.message).Last(m => m.StartsWith("Calibration beat started at ", StringComparison.Ordinal));
        double openedAt = double.Parse(opened["Calibration beat started at ".Length..^2], CultureInfo.InvariantCulture);
        var measured = log.lines.Select(l => l.message).Last(m => m.StartsWith("Calibration: ", StringComparison.Ordinal));
        Assert.StartsWith("Calibration: 22 presses, mean ", measured);
        double windowMean = double.Parse(measured.Split(' ')[4], CultureInfo.InvariantCulture);

        var file = Path.Combine(run.data, "presses.txt");
        File.WriteAllLines(file, presses.Select(t => (t - openedAt).ToString("0.0000", CultureInfo.InvariantCulture)));
        var result = await GameProcess.RunAsync(["calibrate", "--input", file, "--json"], NoDisplay);
        Assert.True(result.exitCode == 0, result.stderr);
        var json = JsonNode.Parse(result.stdout)!.AsObject();
        Assert.Equal(22, (int)json["presses"]!);
        double headlessMean = (double)json["meanMs"]!;

        output.WriteLine(FormattableString.Invariant($"opened at {openedAt} s; window: {measured}, kept {kept} ms; headless: {result.stdout.Trim()}"));
        Assert.Equal((int?)json["proposedOffsetMs"], kept);
        Assert.True(Math.Abs(windowMean - headlessMean) <= 2, $"window {windowMean} ms, headless {headlessMean} ms ({measured})");
    }
}
