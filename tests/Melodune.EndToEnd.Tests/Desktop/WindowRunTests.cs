/*
 * Launches the game on the virtual screen with a timed input script, waits for it to exit, then
 * judges it by its exit code, captured picture, stderr and logs. RunAndCapture makes the run and
 * AssertDrawn checks its picture; the sound tests differ in the ALSA file, sound server and
 * options they hand to the game. The performance test starts the game itself with --perf-log,
 * takes no capture and reads the JSON lines that the run leaves behind.
 */
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The real game in a window on a virtual screen: it starts, draws, captures its screen and quits cleanly.</summary>
[Collection(ScreenCollection.Name)]
public sealed class WindowRunTests(VirtualScreen screen, VirtualSoundCard sound)
{
    /// <summary>
    /// In squared brightness levels: a frame of one colour scores 0, one with half its pixels at
    /// 100 and half at 120 scores 100 and passes.
    /// </summary>
    private const double MinVariance = 50;

    /// <summary>A run on the sound server when <paramref name="alsaConfig"/> is null, else on that ALSA device alone.</summary>
    private async Task<(GameResult result, string shot)> RunAndCapture(string? alsaConfig, params string[] extraArgs)
    {
        // Made here and not left to RunAsync, because the script and capture paths inside it are
        // needed before the game starts.
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        var shot = Path.Combine(data, "shots", "frame.png");
        // The script has to end with quit: RunAsync waits for the process to exit and throws
        // TimeoutException at its limit.
        var script = GameProcess.Script(data, "# let the first frames settle", $"at 1.5 capture {shot}", "at 2.5 quit");
        var result = await GameProcess.RunAsync(["--script", script, .. extraArgs], new Dictionary<string, string?>
        {
            ["DISPLAY"] = screen.display,
            ["WAYLAND_DISPLAY"] = null,
            ["ALSA_CONFIG_PATH"] = GameProcess.AudioConfig(alsaConfig ?? "alsa-null.conf"),
            ["PULSE_SERVER"] = alsaConfig is null ? sound.server : VirtualSoundCard.None,
        }, data);
        return (result, shot);
    }

    private static void AssertDrawn(GameResult result, string shot, string artifactName)
    {
        // Checked first, so that a failed run is reported with its stderr and not as a missing
        // picture.
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
        Assert.True(File.Exists(shot), "the screen capture was not written");
        // Kept before its content is checked, so a picture that fails below can still be looked
        // at.
        GameProcess.KeepArtifact(shot, artifactName);
        var png = PngImage.Load(shot);
        Assert.Equal(540, png.width);
        Assert.Equal(960, png.height);
        Assert.True(png.BrightnessVariance() > MinVariance, $"the frame looks blank (variance {png.BrightnessVariance():F1})");
        // No temporary file may remain beside the capture once the game has exited.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shot)!, "*.tmp"));
    }

    [Fact]
    public async Task Game_draws_a_frame_with_sound_on_a_virtual_card_and_quits_cleanly()
    {
        var (result, shot) = await RunAndCapture(null);
        AssertDrawn(result, shot, "window-sound.png");
        Assert.DoesNotContain("running silent", result.stderr);
        var log = File.ReadAllText(Path.Combine(result.dataDir, "logs", "melodune.log"));
        // This searches the whole text, so the word inside a message fails the test as well as an
        // error-level line.
        Assert.DoesNotContain("ERROR", log);
    }

    /// <summary>
    /// Silence is reached by a missing device, by the option, and by both at once; the last case
    /// shows that two causes still give one warning. Each case names an ALSA file, so none of them
    /// gets the sound server.
    /// </summary>
    public static TheoryData<string, string[], string> SilentRuns => new()
    {
        { "alsa-missing.conf", [], "window-no-device.png" },
        { "alsa-null.conf", ["--no-audio"], "window-no-audio-option.png" },
        { "alsa-missing.conf", ["--no-audio"], "window-no-device-no-audio-option.png" },
    };

    [Theory]
    [MemberData(nameof(SilentRuns))]
    public async Task Without_a_sound_device_the_game_runs_silent_with_one_warning(string alsaConfig, string[] args, string artifact)
    {
        var (result, shot) = await RunAndCapture(alsaConfig, args);
        AssertDrawn(result, shot, artifact);
        var log = File.ReadAllLines(Path.Combine(result.dataDir, "logs", "melodune.log"));
        // Single fails on no match as well as on two, so the warning must appear and must not
        // repeat.
        Assert.Single(log, l => l.Contains("running silent"));
    }

    [Fact]
    public async Task Sound_falls_back_to_the_window_library_device_without_a_sound_server()
    {
        // Naming an ALSA file also takes the sound server away, so the device from that file is
        // what the game has left to open.
        var (result, shot) = await RunAndCapture("alsa-null.conf");
        AssertDrawn(result, shot, "window-alsa-null.png");
        Assert.DoesNotContain("running silent", result.stderr);
    }

    [Fact]
    public async Task Perf_log_has_a_line_per_second_with_frame_times_and_drift()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        var perf = Path.Combine(data, "perf.jsonl");
        // Quitting at 3.2 s falls after second 2 is complete and before second 3 is, which gives
        // three lines for seconds and one summary.
        var script = GameProcess.Script(data, "at 3.2 quit");
        var result = await GameProcess.RunAsync(["--script", script, "--perf-log", perf], new Dictionary<string, string?>
        {
            ["DISPLAY"] = screen.display,
            ["PULSE_SERVER"] = sound.server,
        }, data);
        Assert.Equal(0, result.exitCode);
        var lines = File.ReadAllLines(perf);
        // A scripted run steps the engine's clock a frame at a time, so its seconds are the engine's: seconds 0 to 2
        // whole, however slowly the machine drew them, then one summary line of the whole run.
        Assert.Equal(4, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(lines[i]);
            var r = doc.RootElement;
            bool summary = i == lines.Length - 1;
            // The last line must carry a true summary flag; on the others it may be absent or
            // false.
            Assert.Equal(summary, r.TryGetProperty("summary", out var flag) && flag.GetBoolean());
            Assert.True(r.GetProperty("frames").GetInt32() > 0);
            Assert.True(r.GetProperty("frameP99Ms").GetDouble() >= r.GetProperty("frameMedianMs").GetDouble());
            // Only the property's presence is checked, so a null drift passes here; the summary's
            // must be a number, which is checked after the loop.
            Assert.True(r.TryGetProperty(summary ? "maxAudioDriftMs" : "audioDriftMs", out _));
            if (summary)
            {
                Assert.True(r.GetProperty("peakMemoryMB").GetDouble() > 0);
                continue;
            }
            // Lines come in order without gaps, so the line's index is its second.
            Assert.Equal(i, r.GetProperty("second").GetInt32());
            // One frame either way of 60 allows for a frame that falls on the other side of a
            // second's boundary.
            Assert.InRange(r.GetProperty("frames").GetInt32(), 59, 61);
            // The longest frame comes with where its time went, and the second with the collector's work.
            Assert.True(r.GetProperty("frameMaxMs").GetDouble() >= r.GetProperty("frameP99Ms").GetDouble());
            var longest = r.GetProperty("longest");
            foreach (var phase in new[] { "updateMs", "sceneMs", "uiMs", "layoutMs", "uploadMs", "presentMs", "afterMs", "jitMs", "outsideMs" })
                Assert.Equal(System.Text.Json.JsonValueKind.Number, longest.GetProperty(phase).ValueKind);
            var gc = r.GetProperty("gc");
            // GetProperty throws when a field is missing, so each must be written even when its
            // value is 0.
            foreach (var field in new[] { "gen0", "gen1", "gen2", "pauseMs" }) Assert.True(gc.GetProperty(field).GetDouble() >= 0, field);
            Assert.True(r.GetProperty("allocatedKB").GetDouble() >= 0);
        }
        // The start scene's music plays on a device that keeps time: the follower judged it.
        using var last = System.Text.Json.JsonDocument.Parse(lines[^1]);
        Assert.Equal(System.Text.Json.JsonValueKind.Number, last.RootElement.GetProperty("maxAudioDriftMs").ValueKind);
    }
}
