/*
 * Writes press times to a file, runs the calibrate command on it without a display and checks the
 * JSON. The file is then rewritten twice with a bad second line, and each run must end with status
 * 1 and name that line.
 */
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The calibrate command as a shell sees it.</summary>
public sealed class CalibrateCommandTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public async Task Presses_lagging_the_beat_by_60_ms_print_their_measure_and_a_stray_press_counts_apart()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-calibrate-").FullName;
        try
        {
            var file = Path.Combine(dir, "presses.txt");
            // Beats lie 0.6 s apart from 1.0 s, and presses come 64 and 56 ms late in turn: 1.064,
            // 1.656. That makes a mean of 60 ms, a spread of about 4 and a proposed offset near
            // -60.
            var lines = Enumerable.Range(0, 20).Select(i => FormattableString.Invariant($"{1.0 + i * 0.6 + 0.060 + (i % 2 == 0 ? 0.004 : -0.004):0.000}")).ToList();
            // Halfway between the beats at 4.0 and 4.6, so 300 ms from both: it counts as ignored,
            // not among the 20.
            lines.Add("4.3");
            File.WriteAllLines(file, lines);

            var result = await GameProcess.RunAsync(["calibrate", "--input", file, "--json"], NoDisplay);
            Assert.True(result.exitCode == 0, result.stderr);
            var json = JsonNode.Parse(result.stdout)!.AsObject();
            Assert.Equal(20, (int)json["presses"]!);
            Assert.Equal(1, (int)json["ignored"]!);
            Assert.InRange((double)json["meanMs"]!, 55, 65);
            Assert.InRange((double)json["spreadMs"]!, 3, 5);
            Assert.InRange((int)json["proposedOffsetMs"]!, -65, -55);

            // The valid first line must not yield a partial result.
            File.WriteAllText(file, "1.6\nsoon\n");
            var bad = await GameProcess.RunAsync(["calibrate", "--input", file, "--json"], NoDisplay);
            Assert.Equal(1, bad.exitCode);
            Assert.Contains("Line 2", bad.stderr);
            Assert.Equal("", bad.stdout);

            // The headless screen would step frames up to a press a billion seconds away.
            File.WriteAllText(file, "1.6\n1e9\n");
            var far = await GameProcess.RunAsync(["calibrate", "--input", file, "--json"], NoDisplay);
            Assert.Equal(1, far.exitCode);
            Assert.Equal("Line 2: '1e9' is past the screen's 600 s", far.stderr.Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
