/*
 * Checks what can be fed to the game from its command line: timed input scripts, typed settings
 * with ranges and defaults, the split between options and settings, web addresses, and the
 * percentile used for performance figures. Script tests parse text into steps, and some then apply
 * those steps to a scripted input at chosen times, as a frame loop would. Settings tests load
 * arguments into a configuration and read typed values from it. They run without a window, but one
 * of them swaps the static reporter that receives settings messages and has to put it back.
 */
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune.EndToEnd.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Input_script_lines_become_timed_steps()
    {
        // The comment and the empty line yield no step. The rest of a capture or type line is
        // taken whole, so "a b.png" keeps its space. A hold prefix fills the last value of a key
        // or click step, which is 0 without one, and the two steps at 4 stay in written order.
        var script = InputScript.Parse([
            "# comment", "", "at 2.0 capture shots/a b.png", "at 2.5 click 270 480", "at 3 key Space",
            "at 4 hold 1.5 key A", "at 4 hold 0.25 click 10 20", "at 5 type hé llo", "at 6 wheel -2.5 270 480", "at 10 quit",
        ]);
        Assert.Equal(new InputScript.Step[]
        {
            new InputScript.Capture(2, "shots/a b.png"),
            new InputScript.Click(2.5, new Vector2(270, 480), 0),
            new InputScript.Key(3, KeyCode.Space, 0),
            new InputScript.Key(4, KeyCode.A, 1.5),
            new InputScript.Click(4, new Vector2(10, 20), 0.25),
            new InputScript.TypeText(5, "hé llo"),
            new InputScript.Wheel(6, -2.5f, new Vector2(270, 480)),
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
    [InlineData("at 1 wheel 3 270")]
    [InlineData("at 1 wheel 1e9 270 480")]
    public void A_bad_script_line_names_its_line(string bad)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["at 0 quit", bad]));
        Assert.StartsWith("line 2:", e.Message);
    }

    [Theory]
    [InlineData("at 1 capture a\0b.png", "NUL")]
    [InlineData("at 1 capture ../outside.png", "outside the data folder")]
    [InlineData("at 1 capture /tmp/outside.png", "outside the data folder")]
    [InlineData("at NaN quit", "not a non-negative number")]
    [InlineData("at 1 hold Infinity key A", "not a non-negative number")]
    public void A_capture_outside_the_data_folder_or_a_number_that_is_not_finite_is_refused(string bad, string words)
    {
        var data = Path.Combine(Path.GetTempPath(), "melodune-data");
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["at 0 capture shots/ok.png", $"at 0 capture {data}/in.png", bad], data));
        Assert.StartsWith("line 3:", e.Message);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void Steps_and_their_releases_keep_time_order_in_a_long_script()
    {
        // Quarter seconds and eighths: exact in binary, so the frames meet the steps exactly.
        var lines = Enumerable.Range(0, 20_000).Select(i => FormattableString.Invariant($"at {i * 0.25} hold 0.125 key A"));
        // Each press at i * 0.25 ends 0.125 later, halfway to the next. With frames 0.125 apart,
        // even frames see the key down and odd ones see it released: the last press, at 4999.75,
        // falls on frame 39,998 and its release on 39,999.
        var script = InputScript.Parse(lines);
        var input = new ScriptedInput();
        int pressed = 0;
        for (int frame = 0; frame < 40_000; frame++)
        {
            script.Apply(frame * 0.125, input);
            if (frame % 2 == 0) Assert.Contains(KeyCode.A, input.keys);
            else Assert.Empty(input.keys);
            if (frame % 2 == 0) pressed++;
        }
        Assert.Equal(20_000, pressed);
        // Applying a step takes it off the list, so nothing is left once the last time has passed.
        Assert.Empty(script.steps);
    }

    /// <summary>
    /// Each row pairs one argument with the exact message it must produce. Besides plain words, the
    /// rows cover numbers that parse but break the range, a whole number too large for an int, and
    /// NaN and infinities, which a simple comparison with the limits could let through.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { "--Window:Width=abc", "Setting Window:Width: 'abc' is not a whole number from 160 to 7680; the default 540 stays" },
        { "--Window:Width=99999999999", "Setting Window:Width: '99999999999' is not a whole number from 160 to 7680; the default 540 stays" },
        { "--Window:Height=-5", "Setting Window:Height: '-5' is not a whole number from 160 to 7680; the default 960 stays" },
        { "--Audio:Enabled=maybe", "Setting Audio:Enabled: 'maybe' is not true or false; the default true stays" },
        { "--Server:TimeoutSeconds=abc", "Setting Server:TimeoutSeconds: 'abc' is not a number from 1 to 120; the default 10 stays" },
        { "--Server:TimeoutSeconds=NaN", "Setting Server:TimeoutSeconds: 'NaN' is not a number from 1 to 120; the default 10 stays" },
        { "--Server:TimeoutSeconds=1e999", "Setting Server:TimeoutSeconds: '1e999' is not a number from 1 to 120; the default 10 stays" },
        { "--Audio:OffsetMs=-Infinity", "Setting Audio:OffsetMs: '-Infinity' is not a number from -1000 to 1000; the default 0 stays" },
        { "--Ads:FillRate=2", "Setting Ads:FillRate: '2' is not a number from 0 to 1; the default 1 stays" },
        { "--Ads:FailDisplay=yes", "Setting Ads:FailDisplay: 'yes' is not true or false; the default false stays" },
    };

    [Theory, MemberData(nameof(BadSettings))]
    public void A_numeric_or_true_false_setting_out_of_its_kind_or_range_is_one_line_and_its_default(string setting, string line)
    {
        var said = new List<string>();
        // The reporter is static and outlives this test, so the old one is kept and restored in
        // the finally block even when an assertion fails.
        var report = SettingValues.report;
        SettingValues.report = said.Add;
        try
        {
            var c = GameSettings.Load([setting]);
            var s = GameSettings.From(c, "d", noAudioOption: false);
            // The same expectations serve every row: the bad setting falls back to its default,
            // and the others were never changed from theirs.
            Assert.Equal((540, 960, true), (s.windowWidth, s.windowHeight, s.audio));
            Assert.Equal(10, SettingValues.Number(c, "Server:TimeoutSeconds", 10, 1, 120));
            Assert.Equal(0, SettingValues.Number(c, "Audio:OffsetMs", 0, -1000, 1000));
            Assert.Equal(1, SettingValues.Number(c, "Ads:FillRate", 1, 0, 1));
            Assert.False(SettingValues.Flag(c, "Ads:FailDisplay", false));
            // Distinct allows the same bad setting to be reported on more than one read, while
            // Single still fails if there is no message or a second, different one.
            Assert.Equal(line, Assert.Single(said.Distinct()));
        }
        finally { SettingValues.report = report; }
    }

    [Fact]
    public void A_start_scene_that_does_not_exist_or_an_empty_data_folder_option_is_refused_before_anything_opens()
    {
        Assert.StartsWith("Setting Start:Scene: 'Credits'", Assert.Throws<FormatException>(() => GameSettings.From(GameSettings.Load(["--Start:Scene=Credits"]), "d", noAudioOption: false)).Message);
        Assert.Throws<FormatException>(() => GameSettings.From(GameSettings.Load([]), "", noAudioOption: false));
    }

    [Fact]
    public void A_press_lasts_until_its_hold_ends_and_at_least_one_frame()
    {
        // The click has no hold, so it is down for the frame at 1.0 and up at the next, 1.016. The
        // key is due for release at 1 + 0.5 = 1.5, so it is still down at 1.016 and gone at 1.6.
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
        // A value may follow its name as a separate argument, so "false" must travel with
        // --Audio:Enabled and "d" with --data-dir, each in its original order.
        var (options, settings) = GameSettings.SplitArgs(["--no-audio", "--Server:Url=https://x", "--Audio:Enabled", "false", "--data-dir", "d"]);
        Assert.Equal(new[] { "--no-audio", "--data-dir", "d" }, options);
        Assert.Equal(new[] { "--Server:Url=https://x", "--Audio:Enabled", "false" }, settings);
        var s = GameSettings.From(GameSettings.Load(settings), "d", noAudioOption: false);
        Assert.False(s.audio);
        Assert.Equal("https://x", s.configuration["Server:Url"]);
        Assert.Equal(Path.GetFullPath("d"), s.dataDir);
    }

    /// <summary>
    /// The scheme decides for most rows, but the last is refused despite https because it holds a
    /// line break.
    /// </summary>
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

    /// <summary>
    /// Nearest rank picks an existing value from the sorted list, without interpolating: 0.5 of
    /// four values is rank 2, giving 2 from the unsorted 4, 1, 3, 2, and 0.99 of ten is 9.9,
    /// rounded up to rank 10, giving 100.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    public void Percentiles_are_nearest_rank(double[] values, double p, double expected) =>
        Assert.Equal(expected, PerfLog.Percentile(values.ToList(), p));
}
