/*
 * Checks how TileManager turns a chart into rows, through its four layouts: WriteLegend, write1
 * (which merges close lines), writeLegend (a choice of two lanes) and write2 (one plain row per
 * line). Each test loads a chart into a PlayFieldFixture, calls one layout method and reads back
 * the row objects' depth, label, lane and order number. Depth is three times the time in seconds,
 * which is where the expected positions come from. WriteLegend and writeLegend differ only in the
 * case of the first letter, so take care which one a test calls.
 */
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

public class LegendAndMergedLayoutTests
{
    /// <summary>
    /// Bonus tiles start 2 units after a row and follow one unit apart. A gap of 0.9 s is 2.7
    /// units, where a tile at 2 would leave only 0.7 before the next row, so none fits; 2 s is 6
    /// units and takes 2, 3, 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(0.9, new float[0])]
    [InlineData(1.0, new[] { 2f })]
    [InlineData(2.0, new[] { 2f, 3f, 4f, 5f })]
    public void Legend_fills_a_gap_with_bonus_tiles_up_to_one_unit_before_the_next_row(double gap, float[] offsets)
    {
        using var f = new PlayFieldFixture(ChartAt(1.0, 1.5, 1.5 + gap, 1.8 + gap)).Load();
        f.tiles.WriteLegend();
        // The row before the tested gap starts at 1.5 s, depth 4.5, so subtracting that gives
        // offsets from it. The gaps on either side are half a second or less and add no tiles.
        var afterRow = f.BonusTiles().Select(b => b.transform.position.Z - 4.5f).Order();
        Assert.Equal(offsets, afterRow.Select(z => MathF.Round(z, 3)));
    }

    /// <summary>
    /// Builds a chart like the fixture's, but with a duration of the caller's choice; null leaves
    /// the field out altogether, to test a chart that does not state its length.
    /// </summary>
    private static string ChartOfLength(string? durationMs, params string[] lines) =>
        "[{\"track\":\"trk\",\"introLength\":\"60000\"" + (durationMs is null ? "" : ",\"songDurationms\":\"" + durationMs + "\"")
        + ",\"lyrics\":[" + string.Join(",", lines) + "]}]";

    /// <summary>
    /// A stated length of 120 s lets the fill run to 125 s, depth 375. A missing length, or one
    /// beyond an hour, falls back to 3600 s, depth 10800.
    /// </summary>
    [Theory]
    [InlineData("120000", 3 * 125)]
    [InlineData(null, 3 * 3600)]
    [InlineData("2000000000", 3 * 3600)]
    public void A_huge_gap_fills_to_a_little_past_the_song_and_never_past_the_hour(string? durationMs, int lastDepth)
    {
        using var f = new PlayFieldFixture(ChartOfLength(durationMs, Line(1, "first"), "{\"t\":\"99999:00\",\"x\":\"far\"}", "{\"t\":\"99999:01\",\"x\":\"end\"}")).Load();
        f.tiles.WriteLegend();
        Assert.Equal(2, f.LyricRows().Count);
        // Tiles one unit apart from depth 5 up to 375 number at most 371, so a margin of ten below
        // the last depth is enough to show that the fill reached its limit.
        Assert.InRange(f.BonusTiles().Count, lastDepth - 10, lastDepth);
        Assert.All(f.BonusTiles(), b => Assert.True(b.transform.position.Z <= lastDepth));
    }

    [Fact]
    public void A_chart_that_goes_back_in_time_cannot_fill_the_hour_again_and_again()
    {
        // Each step from 1 s to 59:00 spans depth 3 to 10620 and would take 10615 tiles. Six such
        // steps would make over sixty thousand, so the total has to be capped as well as the
        // depth.
        var lines = Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? Line(1, "near") : "{\"t\":\"59:00\",\"x\":\"far\"}").ToArray();
        using var f = new PlayFieldFixture(ChartOfLength(null, lines)).Load();
        f.tiles.WriteLegend();
        Assert.Equal(11, f.LyricRows().Count);
        // The first fill nearly uses up the allowance of 10800, and later ones share what is left.
        // The rows themselves are unaffected: 12 lines still give 11.
        Assert.Equal(3 * 3600, f.BonusTiles().Count);
    }

    [Fact]
    public void Legend_covers_every_line_but_the_last_whatever_the_intro_length()
    {
        // Lines run from 1 s to 204 s, well past the 60 s intro, so a layout that stopped at the
        // intro length would lose most rows.
        var starts = Enumerable.Range(0, 30).Select(i => 1.0 + i * 7.0).ToArray();
        // A song long enough for its lines (bonus fills end a little after the song).
        using var f = new PlayFieldFixture(ChartOfLength("210000", starts.Select((t, i) => Line(t, "L" + i)).ToArray())).Load();
        f.tiles.WriteLegend();
        var rows = f.LyricRows();
        Assert.Equal(29, rows.Count);
        Assert.Equal(Enumerable.Range(0, 29), rows.Select(r => r.orderNo));
        Assert.Equal(3 * 197f, rows[^1].transform.position.Z, 3);
        // Each 7 s gap is 21 units and holds 19 tiles, at offsets 2 to 20, so 15 per row is a
        // loose lower bound.
        Assert.True(f.BonusTiles().Count > 29 * 15);
    }

    [Fact]
    public void Legend_lanes_never_repeat_across_rows_and_bonus_tiles()
    {
        using var f = new PlayFieldFixture(ChartAt(1, 2, 4, 4.5, 7, 7.5, 8, 12, 13)).Load();
        f.tiles.WriteLegend();
        // Lanes come back in the order they were written, bonus tiles included, so neighbours in
        // this list follow each other in play. The start tile is left out of the rule.
        var lanes = f.Lanes().Where(l => !l.isStart).Select(LaneOf).ToList();
        for (int i = 1; i < lanes.Count; i++) Assert.NotEqual(lanes[i - 1], lanes[i]);
    }

    [Fact]
    public void Merged_three_close_lines_share_one_row_at_the_second_line_and_the_margin_grows_to_three()
    {
        // The triple takes the depth of its second line, 3 * 10.1 = 30.3. After a triple the last
        // three lines no longer start rows, so of seven lines only L3 follows it.
        using var f = new PlayFieldFixture(ChartAt(10.0, 10.1, 10.2, 11.2, 12.2, 13.2, 14.2)).Load();
        f.tiles.write1();
        var rows = f.LyricRows();
        Assert.Equal(new[] { "L0\nL1\nL2", "L3" }, rows.Select(LabelOf));
        Assert.Equal(30.3f, rows[0].transform.position.Z, 3);
        // Order numbers count rows and not lines: L3 is the fourth line but has number 1.
        Assert.Equal(new[] { 0, 1 }, rows.Select(r => r.orderNo));
        Assert.Equal(2, f.tiles.tileCount);
    }

    [Fact]
    public void Merged_two_lines_0_2_seconds_apart_share_a_row_and_0_35_seconds_apart_do_not()
    {
        // A pair sits at its first line's time, 3 * 20.0 = 60, unlike a triple, which sits at its
        // second.
        using var f = new PlayFieldFixture(ChartAt(20.0, 20.2, 21.0, 21.35, 21.7, 22.05, 23)).Load();
        f.tiles.write1();
        var rows = f.LyricRows();
        // After the first pair the line before the last no longer starts a row.
        Assert.Equal(new[] { "L0\nL1", "L2", "L3", "L4" }, rows.Select(LabelOf));
        Assert.Equal(60f, rows[0].transform.position.Z, 3);
        // The extra digits come from subtracting 21 from 21.35 in single precision, so this also
        // pins the number type used for the comparison.
        Assert.Contains("Tiles Distance = 0.35000038", f.Log());
    }

    [Fact]
    public void Merged_a_close_pair_at_the_end_of_the_chart_becomes_a_pair_row()
    {
        // Only two lines remain when the pair is reached, so there is no third to compare. The
        // layout must still pair them, keep the last line's text and log no error.
        using var f = new PlayFieldFixture(ChartAt(5.0, 6.0, 6.1)).Load();
        f.tiles.write1();
        Assert.Equal(new[] { "L0", "L1\nL2" }, f.LyricRows().Select(LabelOf));
        Assert.Empty(f.Log(LogLevel.Error));
    }

    [Fact]
    public void Merged_countdown_uses_the_first_lines_time_when_the_first_row_is_a_triple()
    {
        // The row sits at the second line's 12.1 s, but the countdown is taken from the first
        // line: the music is set to 12 - 5 = 7 s.
        using var f = new PlayFieldFixture(ChartAt(12.0, 12.1, 12.2, 14, 15)).Load();
        f.tiles.write1();
        Assert.Equal(5, CountDown.CT);
        Assert.Equal(7, f.music.time, 4);
        Assert.Equal(36.3f, f.LyricRows()[0].transform.position.Z, 3);
    }

    [Fact]
    public void Merged_rows_may_repeat_a_lane_and_have_no_long_rows()
    {
        // Each line ends 1.2 s after it starts, which gives the layout every reason to make long
        // rows if it could. The lines are half a second apart, too far to merge.
        var lines = Enumerable.Range(0, 40).Select(i => Line(1 + i * 0.5, "L" + i, 1 + i * 0.5 + 1.2)).ToArray();
        using var f = new PlayFieldFixture(Chart(lines)).Load();
        f.tiles.write1();
        var lanes = f.LyricRows().Select(LaneOf).ToList();
        // Lanes are drawn at random, but the fixture's fixed seed makes the draw the same on each
        // run, so looking for a repeat does not make the test flaky.
        Assert.Contains(Enumerable.Range(1, lanes.Count - 1), i => lanes[i] == lanes[i - 1]);
        Assert.DoesNotContain(f.LyricRows(), r => r.isLong);
    }

    [Fact]
    public void Merged_single_rows_get_legend_bonus_tiles_and_pairs_get_none()
    {
        // From the pair at 2 s to the line at 4 s there are 6 units, room for four bonus tiles
        // after a single row, so their absence is due to the pair and not to lack of space.
        using var f = new PlayFieldFixture(ChartAt(1.0, 2.0, 2.2, 4.0, 4.4)).Load();
        f.tiles.write1();
        var bonus = f.BonusTiles().Select(b => b.transform.position.Z).Order().ToList();
        // Row L0 at depth 3 (gap 1 s: one tile 2 units on); the pair at depth 6 has none.
        Assert.Equal(new[] { 5f }, bonus);
    }

    [Fact]
    public void Choice_layout_offers_two_lanes_one_right_and_one_wrong()
    {
        using var f = new PlayFieldFixture(ChartAt(1.0, 3.0, 5.0, 5.5, 8.0, 10.0)).Load();
        f.tiles.writeLegend();
        // The start tile is written first and is not a question, so it is skipped.
        var rows = f.Rows().Skip(1).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var lanes = row.GetComponentsInChildren<OnTouch>();
            Assert.Equal(2, lanes.Count);
            Assert.Single(lanes, l => l.correct);
            Assert.All(lanes, l => Assert.Equal(lanes[0].orderNo, l.orderNo));
            var right = LabelOf(lanes.Single(l => l.correct));
            // The wrong label must not even contain the right text, otherwise a player could not
            // tell the two answers apart.
            Assert.DoesNotContain(right, LabelOf(lanes.Single(l => !l.correct)));
        }
    }

    [Fact]
    public void A_wrong_answer_costs_one_mistake_and_the_rows_after_it_stay_in_order()
    {
        using var f = new PlayFieldFixture(ChartAt(1.0, 3.0, 5.0, 7.0, 9.0)).Load();
        f.tiles.writeLegend();
        var rows = f.Rows().Skip(1).Select(r => r.GetComponentsInChildren<OnTouch>()).ToList();

        // The lanes are touched directly and the bar never moves, so the outcome depends on the
        // answers alone.
        rows[0].Single(l => !l.correct).OnTouchDown();
        Assert.Equal((1, 0), (ButtonManager.warning2, f.tiles.touchCount));

        foreach (var row in rows.Take(2))
        {
            var right = row.Single(l => l.correct);
            // Nothing carries the tile through the zone here, so its time is set by hand to a
            // value that is judged Perfect.
            right.time = 0.3f;
            right.OnTouchDown();
        }
        // Two right answers add two touches and no further mistake: the wrong tap neither used up
        // its row nor put the next one out of order.
        Assert.Equal((1, 2), (ButtonManager.warning2, f.tiles.touchCount));
        Assert.Equal("Perfect", f.CommentWord);
    }

    [Fact]
    public void Plain_layout_has_one_row_per_line_and_no_start_tile()
    {
        // Line b has an end time, yet it must not become a long row, and the last line gets a row
        // of its own, unlike in the legend layout.
        using var f = new PlayFieldFixture(Chart(Line(1, "a"), Line(2, "b", 4), Line(6, "c"))).Load();
        f.tiles.write2();
        Assert.Null(f.tiles.startTile);
        Assert.Equal(new[] { "a", "b", "c" }, f.LyricRows().Select(LabelOf));
        Assert.Empty(f.BonusTiles());
        Assert.DoesNotContain(f.LyricRows(), r => r.isLong);
    }
}
