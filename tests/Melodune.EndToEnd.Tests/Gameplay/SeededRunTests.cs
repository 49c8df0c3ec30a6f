using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Gameplay;

/// <summary>
/// Scripted runs that know the field: the window game with <c>--seed</c> lays a song out as the layout tool does
/// with that seed, so a script can press every row on its lane; scripted keys reach the window's own keys too.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class SeededRunTests(VirtualScreen screen)
{
    // "Thunder in a Teacup": seven rows in its 30-second Rockstar part, one of them long.
    private const int Song = 16;
    private const string Track = "864b48b3e8411cadd888";
    private const double StartAt = 3;
    private static readonly string[] LaneKeys = ["A", "S", "D"];

    [Theory, LongRun(45)]
    [InlineData(5)]
    [InlineData(12)]
    public async Task A_seeded_run_played_by_keys_from_the_layout_tools_rows_clears_every_row(int seed)
    {
        using var run = new WindowSession(screen, "seeded", WindowSession.TutorialShown);
        var layout = await GameProcess.RunAsync(["layout", "--record", $"{Song}", "--mode", "rockstar", "--seed", $"{seed}", "--json"],
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(layout.exitCode == 0, layout.stderr);
        var json = JsonNode.Parse(layout.stdout)!;
        double songStart = json["songStart"]!.GetValue<double>();

        // Rockstar on the mode panel, the start tile by its key; from then on the song plays from songStart, so
        // a row is on the bar (its line sung) that many seconds after the start.
        var lines = new List<string> { "at 1.5 click 270 640", FormattableString.Invariant($"at {StartAt} key Space") };
        int rows = 0;
        foreach (var row in json["rows"]!.AsArray())
        {
            var kind = row!["kind"]!.GetValue<string>();
            if (kind is not ("lyric" or "long")) continue;
            rows++;
            double at = StartAt + row["depth"]!.GetValue<double>() / 3 - songStart;
            string key = LaneKeys[row["lane"]!.GetValue<int>()];
            lines.Add(kind == "long"
                ? FormattableString.Invariant($"at {at:0.000} hold 1.5 key {key}")
                : FormattableString.Invariant($"at {at:0.000} key {key}"));
        }
        Assert.Equal(json["tileCount"]!.GetValue<int>(), rows);
        await run.Play(lines, 38, "--seed", $"{seed}", "--song", $"{Song}");

        var log = run.Log();
        Assert.Empty(log.Errors);
        log.First("Missed Score = 0");
        log.First("3 Stars");
        Assert.Empty(log.Where("REWINDD"));
        Assert.Equal(3, SavedPrefs.Ints(run.data).GetValueOrDefault(Track));
    }

    [Fact, LongRun(22)]
    public async Task The_tutorials_first_tile_pressed_on_the_beat_by_its_key_lets_the_song_go_on()
    {
        // A fresh folder: "Let It Go" picked on the first-song list, the start tile at 6.5 s and the first row
        // (in the middle lane with this seed) by its key at 8.0 s, a hair before the tutorial would stop on it.
        using var run = new WindowSession(screen, "tutorial-beat");
        await run.Play(["at 2 click 460 152", "at 6.5 key Space", "at 8 key S", $"at 10 capture {run.Shot("10s.png")}", $"at 20 capture {run.Shot("20s.png")}"],
            21, "--seed", "1");
        var shots = run.Keep("tutorial-onbeat-", "10s.png", "20s.png");
        // Frozen, the two captures were the same to the pixel; moving on, the rows and the clock differ.
        double change = shots[0].MeanDifference(shots[1]);
        Assert.True(change > 1, $"the field at 20 s is the one at 10 s (mean change {change:F2}): the song stood still");
        var log = run.Log();
        Assert.Empty(log.Errors);
        // The tile was the tutorial's Perfect-tap tile: judged, its freeze never came.
        Assert.Empty(log.Where("Perfect"));
        Assert.Empty(log.Where("reset perfect"));
    }

    [Fact]
    public async Task F11_in_a_script_turns_the_window_fullscreen_and_back()
    {
        using var run = new WindowSession(screen, "f11", WindowSession.TutorialShown);
        await run.Play(["at 2 key F11", $"at 3 capture {run.Shot("full.png")}", "at 3.5 key F11", $"at 4.5 capture {run.Shot("window.png")}"], 5);
        var (full, window) = (PngImage.Load(run.Shot("full.png")), PngImage.Load(run.Shot("window.png")));
        Assert.True(full.width > 540 && full.height > 960, $"F11 left the window at {full.width}x{full.height}");
        Assert.Equal((540, 960), (window.width, window.height));
        Assert.Equal(0, SavedPrefs.Ints(run.data).GetValueOrDefault("Fullscreen", -1));
    }
}
