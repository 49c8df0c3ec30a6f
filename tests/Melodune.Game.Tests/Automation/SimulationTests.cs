/*
 * Plays whole songs through Simulation.Run, with autoplay, scripted presses or no presses at all,
 * and checks the JSON result: stars, scores, rewinds, game overs and log. Where exact presses are
 * needed, a test first asks LayoutReport for the rows and turns each depth back into a time by
 * dividing by 3. That works only if the report and the run get the same options, since both must
 * lay out the same field.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation;

namespace Melodune.Game.Tests.Automation;

public sealed class SimulationTests
{
    /// <summary>
    /// Autoplay and scripted presses exclude each other: with autoplay the press list is null,
    /// otherwise the text is parsed, and the default empty text gives a player who does nothing.
    /// </summary>
    private static JsonObject Simulate(int record, PlayMode mode, bool autoplay, string presses = "", bool revive = false,
        bool tutorial = false) =>
        Simulation.Run(ToolRuns.Options(record, mode, tutorial: tutorial),
            new SimulationInput(autoplay, autoplay ? null : ScriptedPress.ParseAll(presses), revive));

    [Fact]
    public void Autoplay_plays_a_shipped_song_perfectly_to_three_stars()
    {
        var r = Simulate(0, PlayMode.Rockstar, autoplay: true);
        Assert.True(r["completed"]!.GetValue<bool>());
        Assert.False(r["failed"]!.GetValue<bool>());
        Assert.Equal(3, r["stars"]!.GetValue<int>());
        Assert.Equal(0, r["missedScore"]!.GetValue<int>());
        // The score being equal to the perfect score means that no points came from lesser hits.
        // The high score check shows that the run was recorded as the best.
        Assert.Equal(r["score"]!.GetValue<int>(), r["perfectScore"]!.GetValue<int>());
        Assert.Equal(r["score"]!.GetValue<int>(), r["highScore"]!.GetValue<int>());
        Assert.Contains("3 Stars", r["log"]!.AsArray().Select(l => l!.GetValue<string>()));
    }

    [Fact]
    public void A_rockstar_run_of_a_song_that_combines_its_lines_plays_the_merged_layout()
    {
        const int record = 3;
        int merged = LayoutReport.Run(ToolRuns.Options(record, PlayMode.Merged))["tileCount"]!.GetValue<int>();
        int plain = LayoutReport.Run(ToolRuns.Options(record, PlayMode.Rockstar))["tileCount"]!.GetValue<int>();
        // Guards the test itself: if both layouts had the same number of tiles, the count below
        // could not tell which one was played.
        Assert.NotEqual(plain, merged);
        var r = Simulate(record, PlayMode.Rockstar, autoplay: true);
        Assert.Equal(merged, r["tileCount"]!.GetValue<int>());
        Assert.True(r["completed"]!.GetValue<bool>());
    }

    [Fact]
    public void A_key_pressed_after_a_tile_has_left_the_zone_still_judges_that_tile()
    {
        // Lines one second apart, sung over a shipped song's audio (the presses follow its clock); every row
        // pressed by its key on time, but row 1 0.4 s late: out of the "perfect" zone, not yet out of the "end" zone.
        const string shippedTrack = "3e888c5e4848defa74ad";
        // The chart's track id is replaced by that of a shipped song, so the run has real audio
        // whose clock can time the presses.
        var chart = ToolRuns.Chart(2, 3, 4, 5, 6, 7, 8, 9, 10, 11).Replace("00000000000000000000", shippedTrack);
        var layout = LayoutReport.Run(ToolRuns.Options(0, PlayMode.Legend, chart));
        var rows = layout["rows"]!.AsArray().Where(r => r!["kind"]!.GetValue<string>() == "lyric").ToList();
        // A row at depth 9 is pressed at 9 / 3 = 3 s; for row 1 that becomes 3.4 s. Invariant
        // formatting keeps the decimal point that ParseAll expects in any locale.
        var presses = string.Join("\n", rows.Select((r, i) => FormattableString.Invariant(
            $"{r!["depth"]!.GetValue<float>() / 3 + (i == 1 ? 0.4f : 0):0.000} {r["lane"]!.GetValue<int>()}")));
        var run = Simulation.Run(ToolRuns.Options(0, PlayMode.Legend, chart),
            new SimulationInput(false, ScriptedPress.ParseAll(presses), false));
        Assert.Equal(0, run["warning2"]!.GetValue<int>());
        Assert.Equal(0, run["rewinds"]!.GetValue<int>());
        Assert.Equal(0, run["missedScore"]!.GetValue<int>());
        // The late press still earns points, counted as good, while the missed score, the second
        // warning and the rewinds stay at 0.
        Assert.Equal(10, run["goodScore"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void A_player_who_presses_nothing_fails_unless_revived(bool revive, bool failed, bool completed)
    {
        var r = Simulate(0, PlayMode.Rockstar, autoplay: false, revive: revive);
        Assert.Equal(failed, r["failed"]!.GetValue<bool>());
        Assert.Equal(completed, r["completed"]!.GetValue<bool>());
        // Holds in both cases: a revived player also reaches game over at least once, but the run
        // then goes on to the end of the song.
        Assert.True(r["gameOvers"]!.GetValue<int>() >= 1);
        Assert.True(r["rewinds"]!.GetValue<int>() >= 2);
    }

    [Fact]
    public void A_tutorial_played_from_a_press_file_ends_at_its_minute()
    {
        var options = ToolRuns.Options(0, PlayMode.Rockstar, tutorial: true);
        // The same seed lays the same field out, so its rows make the press file: each row at its line's time,
        // long rows held. The tutorial freezes on its hinted tiles until they are pressed.
        var layout = LayoutReport.Run(options);
        // Bonus rows are pressed too; only the start row is left out. Long rows get a hold of 0.5
        // s, the others 0.
        var presses = string.Join("\n", layout["rows"]!.AsArray()
            .Where(r => r!["kind"]!.GetValue<string>() != "start")
            .Select(r => FormattableString.Invariant(
                $"{r!["depth"]!.GetValue<float>() / 3:0.0000} {r["lane"]!.GetValue<int>()} {(r["kind"]!.GetValue<string>() == "long" ? 0.5 : 0)}")));
        var run = Simulate(0, PlayMode.Rockstar, autoplay: false, presses: presses, tutorial: true);
        Assert.True(run["completed"]!.GetValue<bool>());
        // Uses Assert.True so that a failure prints the whole result, which shows where the run
        // went wrong.
        Assert.True(run["rewinds"]!.GetValue<int>() == 0, run.ToJsonString());
        Assert.Equal(0, run["missedScore"]!.GetValue<int>());
        Assert.Equal(3, run["stars"]!.GetValue<int>());
        var log = run["log"]!.AsArray().Select(l => l!.GetValue<string>()).ToList();
        // These three lines show that the perfect, long and bonus hints were each reached and
        // cleared by the presses.
        Assert.Contains("reset perfect", log);
        Assert.Contains("reset long", log);
        Assert.Contains("reset bonus", log);
    }

    [Fact]
    public void The_tutorial_run_ends_at_its_minute()
    {
        // The same tutorial with autoplay in place of the press file, so both ways of playing must
        // get past the hints and finish with three stars.
        var r = Simulate(0, PlayMode.Rockstar, autoplay: true, tutorial: true);
        Assert.True(r["completed"]!.GetValue<bool>());
        Assert.Equal(3, r["stars"]!.GetValue<int>());
    }
}
