/*
 * Runs the layout and simulate subcommands as child processes with no display and checks the
 * contract a calling script relies on. Success is status 0 with one JSON object on stdout;
 * arguments that make no valid command give the usage and status 2; a well-formed command that the
 * chart cannot satisfy gives one error line and status 1. The failure cases come as whole command
 * lines, split at spaces before the run.
 */
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The song-author tools as a shell sees them: one JSON object on success, plain errors and statuses.</summary>
public sealed class ToolCommandTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public async Task Layout_prints_one_json_object_without_a_display()
    {
        var result = await GameProcess.RunAsync(["layout", "--record", "3", "--mode", "merged", "--json"], NoDisplay);
        Assert.Equal(0, result.exitCode);
        // Parse throws on anything after the first JSON value and AsObject on any other kind of
        // value, so these calls also prove that nothing else was printed to stdout.
        var json = JsonNode.Parse(result.stdout)!.AsObject();
        Assert.True(json["tileCount"]!.GetValue<int>() > 0);
        Assert.Contains(json["rows"]!.AsArray(), r => r!["text"]!.GetValue<string>().Contains('\n'));
    }

    /// <summary>
    /// In order: simulate with neither autoplay nor an input file, with both at once, and with the
    /// merged mode that layout accepts; then layout with no record, and with one that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("simulate --record 0 --mode rockstar --json")]
    [InlineData("simulate --record 0 --mode rockstar --autoplay --input presses.txt --json")]
    [InlineData("simulate --record 0 --mode merged --autoplay --json")]
    [InlineData("layout --mode legend --json")]
    [InlineData("layout --record x --mode legend --json")]
    public async Task Bad_arguments_print_the_usage_and_exit_2(string args)
    {
        var result = await GameProcess.RunAsync(args.Split(' '), NoDisplay);
        Assert.Equal(2, result.exitCode);
        Assert.Contains("Usage", result.stderr);
        Assert.Equal("", result.stdout);
    }

    /// <summary>
    /// Both values are proper integers, so the command line is accepted and the failure comes from
    /// the chart: 37 lies past its end, -1 before its start.
    /// </summary>
    [Theory]
    [InlineData("layout --record 37 --mode rockstar --json")]
    [InlineData("simulate --record -1 --mode legend --autoplay --json")]
    public async Task A_record_outside_the_chart_is_one_error_line_and_exit_1(string args)
    {
        var result = await GameProcess.RunAsync(args.Split(' '), NoDisplay);
        Assert.Equal(1, result.exitCode);
        var line = Assert.Single(result.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("outside the chart", line);
    }

    [Theory]
    [InlineData("layout --record 0 --mode rockstar --json")]
    [InlineData("simulate --record 0 --mode legend --autoplay --json")]
    public async Task A_record_whose_text_holds_a_lone_surrogate_is_one_error_line_and_exit_1_not_an_empty_layout(string args)
    {
        var dir = Directory.CreateTempSubdirectory("melodune-chart-").FullName;
        var chart = Path.Combine(dir, "chart.json");
        var shipped = File.ReadAllText(Path.Combine(GameProcess.OutputDir, "Content", "Data", "MyData.json"));
        // The search text is six characters long, so adding 6 lands on the first character of the
        // first "x" value.
        int first = shipped.IndexOf("\"x\": \"", StringComparison.Ordinal) + 6;
        File.WriteAllText(chart, shipped[..first] + "\\ud800" + shipped[first..]);

        // The chart path is added after the split, so a space in the temporary folder's name
        // cannot break it in two.
        var result = await GameProcess.RunAsync([.. args.Split(' '), "--chart", chart], NoDisplay);
        Assert.Equal(1, result.exitCode);
        Assert.Equal("", result.stdout);
        var line = Assert.Single(result.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"{chart}: record 0 could not be read: lyrics[0].x holds a lone surrogate escape, which is not text", line);
        Directory.Delete(dir, recursive: true);
    }
}
