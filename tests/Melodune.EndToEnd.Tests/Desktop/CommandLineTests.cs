using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune.EndToEnd.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Input_script_lines_become_timed_steps()
    {
        var script = InputScript.Parse([
            "# comment", "", "at 2.0 capture shots/a b.png", "at 2.5 click 270 480", "at 3 key Space",
            "at 4 hold 1.5 key A", "at 4 hold 0.25 click 10 20", "at 5 type hé llo", "at 10 quit",
        ]);
        Assert.Equal(new InputScript.Step[]
        {
            new InputScript.Capture(2, "shots/a b.png"),
            new InputScript.Click(2.5, new Vector2(270, 480), 0),
            new InputScript.Key(3, KeyCode.Space, 0),
            new InputScript.Key(4, KeyCode.A, 1.5),
            new InputScript.Click(4, new Vector2(10, 20), 0.25),
            new InputScript.TypeText(5, "hé llo"),
            new InputScript.Quit(10),
        }, script.steps);
    }

    [Theory]
    [InlineData("click 1 2")]
    [InlineData("at -1 quit")]
    [InlineData("at 1 key NoSuchKey")]
    [InlineData("at 1 click 5")]
    [InlineData("at 1 hold 2 quit")]
    [InlineData("at 1 dance")]
    public void A_bad_script_line_names_its_line(string bad)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["at 0 quit", bad]));
        Assert.StartsWith("line 2:", e.Message);
    }

    [Fact]
    public void A_press_lasts_until_its_hold_ends_and_at_least_one_frame()
    {
        var script = InputScript.Parse(["at 1 click 5 6", "at 1 hold 0.5 key A"]);
        var input = new ScriptedInput();
        script.Apply(0.5, input);
        Assert.False(input.pointerDown);
        script.Apply(1.0, input);
        Assert.True(input.pointerDown);
        Assert.Contains(KeyCode.A, input.keys);
        script.Apply(1.016, input);
        Assert.False(input.pointerDown);
        Assert.Contains(KeyCode.A, input.keys);
        script.Apply(1.6, input);
        Assert.Empty(input.keys);
    }

    [Fact]
    public void Settings_on_the_command_line_are_kept_apart_from_options()
    {
        var (options, settings) = GameSettings.SplitArgs(["--no-audio", "--Server:Url=https://x", "--Audio:Enabled", "false", "--data-dir", "d"]);
        Assert.Equal(new[] { "--no-audio", "--data-dir", "d" }, options);
        Assert.Equal(new[] { "--Server:Url=https://x", "--Audio:Enabled", "false" }, settings);
        var s = GameSettings.From(GameSettings.Load(settings), "d", noAudioOption: false);
        Assert.False(s.audio);
        Assert.Equal("https://x", s.configuration["Server:Url"]);
        Assert.Equal(Path.GetFullPath("d"), s.dataDir);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("file:///tmp/share.png", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm", false)]
    public void Only_web_and_file_addresses_are_opened(string url, bool allowed) =>
        Assert.Equal(allowed, UrlLauncher.IsAllowed(url));

    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    public void Percentiles_are_nearest_rank(double[] values, double p, double expected) =>
        Assert.Equal(expected, PerfLog.Percentile(values.ToList(), p));
}
