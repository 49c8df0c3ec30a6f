/*
 * Checks how a tile press is judged, scored and kept in order, with the play field running
 * headless in a PlayFieldFixture. Many tests build it through Field and then call PressAt, which
 * sets a tile's zone clock and presses it directly. Others start the bar with RunBar and step
 * frames until a tile reaches the wanted state, so the clock and the bar are the game's own.
 * Results are read from GameManager, ButtonManager and the tile manager, whose touchCount says how
 * many lyric rows are done and so which one is due next.
 */
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

/// <summary>
/// Zone times are in seconds, with the beat at 0.35 s. The bar travels 3 units of Z a second, so a
/// row timed at 3 s lies at Z 9.
/// </summary>
public class TileJudgementTests
{
    /// <summary>Six lyric rows one second apart, from 3 s; Legend layout.</summary>
    private static PlayFieldFixture Field(bool tutorialDone = true)
    {
        var f = new PlayFieldFixture(ChartAt(3, 4, 5, 6, 7, 8, 9), tutorialDone).Load();
        f.tiles.WriteLegend();
        return f;
    }

    /// <summary>
    /// Overwrites the zone clock and calls the handler directly, so no camera, input or waiting for
    /// the bar takes part. The row must still be the next one due, or the press counts as out of
    /// order.
    /// </summary>
    private static void PressAt(OnTouch lane, float zoneTime)
    {
        lane.time = zoneTime;
        lane.OnTouchDown();
    }

    /// <summary>
    /// Both edges of Perfect are exclusive: 0.25 and 0.45 already fall to In the Zone, which leaves
    /// 100 ms on either side of the 0.35 s beat. At 0.6 the press drops to Near Hit, as it does at
    /// 0, before the clock has started.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "Perfect", 30)]
    [InlineData(0.25f, "In the Zone", 20)]
    [InlineData(0.45f, "In the Zone", 20)]
    [InlineData(0.59f, "In the Zone", 20)]
    [InlineData(0.6f, "Near Hit", 10)]
    [InlineData(0f, "Near Hit", 10)]
    public void A_press_is_judged_by_its_time_in_the_zone(float zoneTime, string word, int points)
    {
        using var f = Field();
        var row = f.LyricRows()[0];
        PressAt(row, zoneTime);

        Assert.Equal(points, GameManager.score);
        Assert.Equal(word, f.CommentWord);
        Assert.Equal("x1", f.gm.CommentCount!.GetComponent<Text>()!.text);
        Assert.True(f.gm.Comment!.activeSelf && f.gm.CommentCount.activeSelf);
        // The three judgement scores must add up to the points, so a press booked under two
        // judgements would show here.
        Assert.Equal(points, f.gm.perfectScore + f.gm.greatScore + f.gm.goodScore);
        Assert.Equal(1, f.tiles.touchCount);
        Assert.True(row.effect!.activeSelf);
        // The tile's removal is checked one frame after the press.
        f.Step();
        Assert.True(row.destroyed);
    }

    /// <summary>
    /// The offset is zone time minus 0.35 s: 0.3 gives -50 ms and 0.55 gives +200 ms. Without the
    /// ms setting a Perfect shows no timing word, while a press outside Perfect still shows EARLY
    /// or LATE.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, null)]
    [InlineData(0.3f, true, "EARLY 50 ms")]
    [InlineData(0.4f, true, "LATE 50 ms")]
    [InlineData(0.35f, true, "ON THE BEAT")]
    [InlineData(0.1f, false, "EARLY")]
    [InlineData(0.55f, false, "LATE")]
    [InlineData(0.55f, true, "LATE 200 ms")]
    public void Beside_the_judgement_word_a_press_says_whether_it_came_early_or_late(float zoneTime, bool inMs, string? shown)
    {
        using var f = Field();
        PlayerPrefs.SetInt(GameManager.TimingMsPrefsKey, inMs ? 1 : 0);
        var row = f.LyricRows()[0];
        // Marks the tile as inside the zone, so the offset comes from the clock set by PressAt.
        // Outside the zone it comes from the bar's distance, as the next test shows.
        row.perfect = true;
        PressAt(row, zoneTime);
        Assert.Equal(shown, f.TimingWord);
        Assert.Equal((zoneTime - 0.35f) * 1000, f.gm.hitTimings[^1].offsetMs, 0.5f);
    }

    [Fact]
    public void Before_the_zone_and_past_it_the_offset_is_how_far_the_bar_has_yet_to_go_or_has_gone()
    {
        using var f = Field();
        var rows = f.LyricRows();
        f.RunBar();
        // The first row is pressed a second of travel before it meets the zone: 1 s and the 0.35 s to the beat early.
        var near = rows[0].GetComponent<Collider>()!.bounds.min.Z;
        Assert.True(f.host.StepUntil(() => f.bar.transform.position.Z + PerfectFront >= near - 3, 10));
        // Taken before the press with no frame between, so it is the distance the press sees.
        // About -3 units gives -1 s, and less the 0.35 s that makes roughly -1350 ms.
        float before = f.bar.transform.position.Z + PerfectFront - near;
        rows[0].OnTouchDown();
        Assert.Equal(("Near Hit", "EARLY"), (f.CommentWord, f.TimingWord));
        Assert.Equal((before / 3 - 0.35f) * 1000, f.gm.hitTimings[^1].offsetMs, 1f);

        // In the zone the offset runs on with the zone's clock, and past it with the bar.
        var second = rows[1];
        // Waits for the zone to be entered before waiting for it to be left; the second wait alone
        // would end at once, with the bar still short of the row. The early press on the first row
        // has already made this row the next one due.
        Assert.True(f.host.StepUntil(() => second.perfect, 10));
        Assert.True(f.host.StepUntil(() => !second.perfect, 10));
        f.Step(3);
        second.OnTouchDown();
        // Reading the bar after the press is sound because no frame has run since. An offset of
        // 300 to 500 ms means the bar is 0.65 to 0.85 s past the row's front edge.
        float past = f.bar.transform.position.Z + PerfectFront - second.GetComponent<Collider>()!.bounds.min.Z;
        Assert.Equal(("Near Hit", "LATE"), (f.CommentWord, f.TimingWord));
        Assert.Equal((past / 3 - 0.35f) * 1000, f.gm.hitTimings[^1].offsetMs, 1f);
        Assert.InRange(f.gm.hitTimings[^1].offsetMs, 300, 500);
    }

    [Fact]
    public void A_perfect_streak_grows_a_bonus_that_the_next_perfect_collects()
    {
        using var f = Field();
        var rows = f.LyricRows();
        var scores = new List<int>();
        // The third and fourth Perfects in a row pay 5 and 10 on top of 30, and the counter then
        // stands at 15.
        for (int i = 0; i < 4; i++)
        {
            int before = GameManager.score;
            PressAt(rows[i], 0.3f);
            scores.Add(GameManager.score - before);
        }
        Assert.Equal(new[] { 30, 30, 35, 40 }, scores);
        Assert.Equal(15, f.gm.perfectConsecutiveCount);

        // An In the Zone press ends the streak and zeroes perfectCount, but leaves the 15 waiting.
        PressAt(rows[4], 0.5f);
        Assert.Equal(0, f.gm.perfectCount);
        Assert.Equal(1, f.gm.greatCount);
        int beforeLast = GameManager.score;
        PressAt(rows[5], 0.3f);
        // 30 plus the waiting 15; collecting it sets the counter back to zero.
        Assert.Equal(45, GameManager.score - beforeLast);
        Assert.Equal(0, f.gm.perfectConsecutiveCount);
        Assert.Equal(5, f.gm.totalPerfectCount);
        // perfectCount restarted after the break and is 1 here, while totalPerfectCount kept all
        // 5. The score of 180 is 30 + 30 + 35 + 40 + 45.
        Assert.Equal(5, f.gm.perfectCount + 4);
        Assert.Equal(180, f.gm.perfectScore);
    }

    [Fact]
    public void The_start_tile_counts_as_a_perfect_without_points()
    {
        using var f = Field();
        var start = f.tiles.startTile!.GetComponentInChildren<OnTouch>()!;
        start.OnTouchDown();
        Assert.Equal(1, f.gm.perfectCount);
        Assert.Equal(1, f.gm.totalPerfectCount);
        Assert.Equal(0, GameManager.score);
        // The start tile is not a lyric row, so touchCount stays at 0 and the first lyric row is
        // still the one due.
        Assert.Equal(0, f.tiles.touchCount);
        Assert.False(f.gm.Comment!.activeSelf);
        Assert.True(f.bar.c!.activeSelf);
        f.Step();
        Assert.True(start.destroyed);
    }

    /// <summary>
    /// The same three zones apply, paying 5, 3 and 1 in place of 30, 20 and 10.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 5)]
    [InlineData(0.5f, 3)]
    [InlineData(0f, 1)]
    public void Bonus_tiles_score_small_points_and_are_never_out_of_order(float zoneTime, int points)
    {
        using var f = new PlayFieldFixture(ChartAt(3, 5, 5.3)).Load();
        f.tiles.WriteLegend();
        // Takes the last bonus tile with no lyric row pressed before it. A lyric row pressed that
        // far ahead would raise warning2.
        var bonus = f.BonusTiles()[^1];
        PressAt(bonus, zoneTime);
        Assert.Equal(points, GameManager.score);
        Assert.Equal(0, f.tiles.touchCount);
        Assert.Equal(0, ButtonManager.warning2);
    }

    [Fact]
    public void Rows_0_to_3_cost_100_points_when_missed_and_row_4_also_raises_a_warning()
    {
        using var f = new PlayFieldFixture(ChartAt(3, 5, 5.5, 6, 6.5, 7)).Load();
        f.tiles.WriteLegend();
        var rows = f.LyricRows();
        Assert.NotEmpty(f.BonusTiles());
        f.RunBar();

        // With nobody pressing, rows 0 to 3 go by in turn: four times -100. The score may go below
        // zero, while missedScore holds the same loss as a positive sum.
        Assert.True(f.host.StepUntil(() => rows[3].destroyed, 10));
        Assert.Equal(-400, GameManager.score);
        Assert.Equal(400, f.gm.missedScore);
        Assert.Equal(0, ButtonManager.warning);
        Assert.Empty(f.BonusTiles());

        Assert.True(f.host.StepUntil(() => rows[4].destroyed, 10));
        Assert.Equal(-500, GameManager.score);
        Assert.Equal(1, ButtonManager.warning);
        // A missed row moves the order on just as a pressed one does; otherwise the next row could
        // not be pressed in turn.
        Assert.Equal(5, f.tiles.touchCount);
        Assert.Equal(5, f.gm.missedRows);
    }

    [Fact]
    public void Pressing_a_later_row_is_out_of_order_and_the_row_stays()
    {
        using var f = Field();
        var rows = f.LyricRows();
        for (int i = 0; i < 3; i++) PressAt(rows[i], 0.3f);
        int score = GameManager.score;

        // Three rows are done, so rows[3] is due and rows[4] is one too far ahead.
        PressAt(rows[4], 0.3f);

        Assert.True(rows[4].redEffect!.activeSelf);
        // The wrong press wipes the streak of three Perfects but takes no points away.
        Assert.Equal(0, f.gm.perfectCount);
        Assert.Equal(0, f.gm.greatCount);
        Assert.Equal(0, f.gm.niceCount);
        Assert.Equal(1, ButtonManager.warning2);
        Assert.Equal(score, GameManager.score);
        Assert.Equal(3, f.tiles.touchCount);
        // The earlier presses had switched the judgement word on, so the wrong press must have
        // hidden it.
        Assert.False(f.gm.Comment!.activeSelf);
        f.Step();
        Assert.False(rows[4].destroyed || rows[4].down);
    }

    [Fact]
    public void A_long_tile_released_early_earns_its_judgement_only_and_held_through_earns_10_more()
    {
        // The third argument of Line makes the line a long tile; the last line has none and is a
        // short one.
        using var f = new PlayFieldFixture(Chart(Line(3, "a", 4.5), Line(6, "b", 7.5), Line(9, "c"))).Load();
        f.tiles.WriteLegend();
        var rows = f.LyricRows();

        PressAt(rows[0], 0.3f);
        f.StepSeconds(0.1);
        rows[0].OnTouchUp();
        Assert.Equal(30, GameManager.score);
        // Letting go early still finishes the row, so the order moves on without the 10 extra
        // points.
        Assert.Equal(1, f.tiles.touchCount);
        f.Step();
        Assert.True(rows[0].destroyed);

        PressAt(rows[1], 0.3f);
        // A long tile is counted when its hold ends, not when it is pressed, so the count still
        // shows just the first row.
        Assert.Equal(1, f.tiles.touchCount);
        f.StepSeconds(0.35);
        Assert.True(rows[1].destroyed);
        // 30 for each of the two Perfect presses and 10 for the completed hold. The extra goes
        // into perfectScore as well.
        Assert.Equal(30 + 30 + 10, GameManager.score);
        Assert.Equal(70, f.gm.perfectScore);
        Assert.Equal(2, f.tiles.touchCount);
        Assert.Contains("Double Score", f.Log());
    }

    [Fact]
    public void Letting_go_and_the_hold_timer_in_one_frame_finish_the_long_tile_once()
    {
        using var f = new PlayFieldFixture(Chart(Line(3, "a", 4.5), Line(6, "b"), Line(9, "c"))).Load();
        f.tiles.WriteLegend();
        var row = f.LyricRows()[0];
        // Seventeen frames of holding bring the release together with the end of the hold timer,
        // so both ways of finishing the tile compete.
        f.Press(row).Step(17).Release();
        Assert.True(row.destroyed);
        // Gives a second finish time to show itself as a touchCount of 2 or another 10 points. The
        // press came before the zone, so the score is a Near Hit's 10 plus 10 for the hold.
        f.StepSeconds(0.1);
        Assert.Equal(1, f.tiles.touchCount);
        Assert.Equal(10 + 10, GameManager.score);
    }

    [Fact]
    public void A_real_touch_in_the_zone_is_judged_through_the_camera_and_the_zone_timer()
    {
        using var f = Field();
        var row = f.LyricRows()[0];
        f.RunBar();
        // Starts just above the 0.25 s edge, which leaves the frames used by the touch well short
        // of 0.45 s.
        Assert.True(f.host.StepUntil(() => row.perfect && row.time > 0.28f, 10));
        f.Press(row).Release();
        Assert.Equal("Perfect", f.CommentWord);
        Assert.Equal(30, GameManager.score);
        Assert.True(row.destroyed);
        var timing = Assert.Single(f.gm.hitTimings);
        Assert.Equal(HitOutcome.Perfect, timing.outcome);
        Assert.InRange(timing.zoneTime, 0.25f, 0.45f);
    }

    [Fact]
    public void A_touch_on_another_lane_of_the_row_does_not_press_the_tile()
    {
        using var f = Field();
        var row = f.LyricRows()[0];
        // One unit sideways is a neighbouring lane. Lane 0 goes right and the others go left, so
        // the touch stays on the field.
        var other = row.transform.position + new System.Numerics.Vector3(LaneOf(row) == 0 ? 1 : -1, 0, 0);
        f.host.PressWorld(other);
        f.Release();
        Assert.Equal(0, f.tiles.touchCount);
        Assert.False(row.down);
    }

    [Fact]
    public void Presses_while_paused_or_during_the_revive_countdown_are_ignored()
    {
        using var f = Field();
        var row = f.LyricRows()[0];
        Time.timeScale = 0;
        PressAt(row, 0.3f);
        // Each blocking state is undone before the next one is set, so that the three presses meet
        // one block apiece and none hides behind another.
        Time.timeScale = 1;
        X321.GO = true;
        PressAt(row, 0.3f);
        X321.GO = false;
        f.session.rewinding = true;
        PressAt(row, 0.3f);
        Assert.Equal(0, GameManager.score);
        Assert.Equal(0, f.tiles.touchCount);
        Assert.False(row.down);
    }

    [Fact]
    public void Leaving_the_perfect_zone_resets_the_zone_timer()
    {
        using var f = Field();
        var row = f.LyricRows()[0];
        f.RunBar();
        Assert.True(f.host.StepUntil(() => row.perfect, 10));
        Assert.True(f.host.StepUntil(() => !row.perfect, 10));
        Assert.Equal(0, row.time);
        // The row lies at Z 9, so the zone must end close to the row itself and the clock must
        // already be back at 0 there.
        Assert.InRange(f.bar.transform.position.Z, 9 - 0.2f, 9.5f);
    }

    [Fact]
    public void In_a_rockstar_run_only_the_answer_lane_shows_text()
    {
        using var f = new PlayFieldFixture(ChartAt(3, 5)).Load();
        f.tiles.WriteRockstar(60000);
        var row = f.Rows()[1];
        var text = row.GetComponent<TileText>()!;
        // The flag is static and is set after the rows are laid out, so a frame runs before the
        // correct lane's text is read.
        ButtonManager.lrn = true;
        f.Step();
        Assert.Equal("L0", text.lyricsText[text.correct].text);
    }

    [Fact]
    public void The_tutorial_freezes_on_the_perfect_tap_tile_until_it_is_pressed()
    {
        using var f = Field(tutorialDone: false);
        // Makes the first lyric row the tile that the Perfect lesson stops on.
        f.gm.perfectTileNo = 0;
        var row = f.LyricRows()[0];
        f.RunBar();
        Assert.True(f.host.StepUntil(() => Time.timeScale < 0.01f, 10));
        Assert.True(f.gm.PerfectTapIntro!.activeSelf);
        Assert.Equal(row.slowFactor, f.music.pitch);
        Assert.Contains("Perfect", f.Log());

        f.StepSeconds(1);
        Assert.True(Time.timeScale < 0.01f);
        // A second of waiting must not carry the clock out of the Perfect range, so a player who
        // takes time to read can still tap a Perfect.
        Assert.InRange(row.time, 0.35f, 0.45f);

        PressAt(row, row.time);
        Assert.Contains("Call1", f.Log());
        Assert.True(f.gm.slowed);
        Assert.False(f.gm.PerfectTapIntro.activeSelf);
        // Speed and pitch are checked a little over one second after the tap, when both must be
        // back at 1.
        f.StepSeconds(1.05);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, f.music.pitch);
    }

    [Theory]
    [InlineData(false, 0.3f, "Perfect", 30)]
    [InlineData(false, 0.1f, "In the Zone", 20)]
    [InlineData(true, 0.3f, "Perfect", 30)]
    [InlineData(true, 0.1f, "In the Zone", 20)]
    public void A_judged_press_on_a_tutorial_tile_before_its_freeze_clears_the_tile_and_the_freeze(bool longTile, float zoneTime, string word, int points)
    {
        var chart = longTile ? Chart(Line(3, "held", 4.5), Line(6, "next"), Line(8, "last")) : ChartAt(3, 4, 5, 6, 7, 8, 9);
        using var f = new PlayFieldFixture(chart, tutorialDone: false).Load();
        f.tiles.WriteLegend();
        // The long case points the short-tile lesson at row 99, which this three-line chart does
        // not have, so the long lesson on row 0 is the one under test.
        if (longTile) (f.gm.perfectTileNo, f.gm.perfectLongTileNo) = (99, 0);
        else f.gm.perfectTileNo = 0;
        // The bonus notes' own freeze is not what this case is about.
        f.gm.slowedBonus = true;
        var row = f.LyricRows()[0];
        f.RunBar();
        // The clock runs by itself here and the press comes on the first frame at or past
        // zoneTime, ahead of the freeze.
        Assert.True(f.host.StepUntil(() => row.perfect && row.time >= zoneTime, 10));
        row.OnTouchDown();
        Assert.Equal((word, points), (f.CommentWord, GameManager.score));
        // 0.25 s is the lower edge of Perfect: the 0.1 s cases bring up the too-early note and the
        // 0.3 s cases do not.
        bool early = zoneTime < 0.25f;
        Assert.Equal(early, f.gm.TooEarlyIntro!.activeSelf);

        // The tile goes (a long one once its hold ends) and the game runs on: the freeze never comes.
        f.StepSeconds(1);
        Assert.True(row.destroyed);
        Assert.Equal(1, f.tiles.touchCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.gm.PerfectTapIntro!.activeSelf || f.gm.LongPressIntro!.activeSelf);
        Assert.DoesNotContain(f.Log(), l => l is "Perfect" or "Perfect Long");
        // A range, because a long tile may add its 10 points for the hold while a short one adds
        // nothing.
        Assert.InRange(GameManager.score, points, points + 10);
        f.StepSeconds(GameManager.TooEarlySeconds);
        Assert.False(f.gm.TooEarlyIntro.activeSelf);
    }
}
