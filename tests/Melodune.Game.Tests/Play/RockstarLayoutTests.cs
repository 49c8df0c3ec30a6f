/*
 * Checks the tile layout that WriteRockstar makes from a chart of line times. A test builds a
 * PlayFieldFixture, calls Load, then calls WriteRockstar with an intro length in milliseconds and
 * reads back the rows, bonus tiles, countdown, bar and music. Depth stands for time at 3 units per
 * second, so a line at 1.0 s lies at Z 3. The last line of a chart closes the gap of the row
 * before it and gets no row of its own. Lanes and bonus picks depend on a random source, so
 * several tests pass seeds or assert ranges.
 */
using Melodune.Game.Play;
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

public class RockstarLayoutTests
{
    [Fact]
    public void Two_lines_give_the_start_tile_and_one_row()
    {
        using var f = new PlayFieldFixture(ChartAt(1.0, 1.5)).Load();
        f.tiles.WriteRockstar(60000);

        var rows = f.Rows();
        Assert.Equal(2, rows.Count);
        var start = Assert.Single(rows[0].GetComponentsInChildren<OnTouch>());
        Assert.True(start.isStart && start.correct);
        Assert.Equal("Tile-R", start.gameObject.name);
        Assert.Equal(-1, start.orderNo);
        Assert.Equal("Start", LabelOf(start));
        Assert.Equal(-1.93f, rows[0].transform.position.Z, 4);
        var row = Assert.Single(f.LyricRows());
        Assert.Equal(0, row.orderNo);
        Assert.Equal("L0", LabelOf(row));
        Assert.Equal(3f, row.transform.position.Z);
        Assert.Equal(LaneOf(row), rows[1].GetComponent<TileText>()!.correct);
        // Two rows stand on the field but the count is 1, because the start tile, with order
        // number -1, is left out.
        Assert.Equal(1, f.tiles.tileCount);
        Assert.Equal(0, f.tiles.touchCount);
    }

    /// <summary>
    /// The length is cut to whole seconds before row times are compared with it. 45500 ms becomes
    /// 45 s, so the row at 45.0 s stays and the one at 45.2 s is dropped although it starts before
    /// 45.5 s.
    /// </summary>
    [Fact]
    public void Rows_stop_after_the_whole_second_of_the_intro_length()
    {
        using var f = new PlayFieldFixture(ChartAt(44.0, 44.4, 45.0, 45.2, 46.0, 50.0)).Load();
        f.tiles.WriteRockstar(45500);
        Assert.Equal(new[] { "L0", "L1", "L2" }, f.LyricRows().Select(LabelOf));
        Assert.Equal(3, f.tiles.tileCount);
    }

    /// <summary>
    /// Unlike rows, bonus tiles are held to the uncut length: 45500 leaves room for the tile at
    /// 45.27 s but not for the one at 45.6 s, while 46000 admits both.
    /// </summary>
    [Theory]
    [InlineData(45500, 0, 1)]
    [InlineData(46000, 2, 2)]
    public void Bonus_tiles_stop_at_the_exact_intro_length(int introLength, int least, int most)
    {
        // The row at 44.6 s leaves a 1 s gap: bonus tiles 2 and 3 units after it, at 45.27 s and 45.6 s.
        for (int seed = 0; seed < 8; seed++)
        {
            using var f = new PlayFieldFixture(ChartAt(40.0, 44.6, 45.6), seed: seed).Load();
            f.tiles.WriteRockstar(introLength);
            var depths = f.BonusTiles().Select(b => b.transform.position.Z).ToList();
            Assert.InRange(depths.Count, least, most);
            // Dividing a depth by 3 turns it back into seconds; the 1e-4 absorbs float rounding.
            Assert.All(depths, z => Assert.True(z / 3 <= introLength / 1000f + 1e-4f, $"bonus at {z / 3} s"));
        }
    }

    [Fact]
    public void A_first_line_at_1_5_seconds_needs_no_countdown()
    {
        using var f = new PlayFieldFixture(ChartAt(1.5, 3)).Load();
        f.tiles.WriteRockstar(60000);
        Assert.False(f.countDown.gameObject.activeSelf);
        Assert.Equal(0, CountDown.CT);
    }

    /// <summary>
    /// With 3 s to go the countdown takes the line's own time, so the bar, the start tile and the
    /// music stay at their initial -2, -1.93 and 0.
    /// </summary>
    [Fact]
    public void A_first_line_at_3_seconds_counts_down_from_3_and_moves_nothing()
    {
        using var f = new PlayFieldFixture(ChartAt(3, 4)).Load();
        f.tiles.WriteRockstar(60000);
        Assert.True(f.countDown.gameObject.activeSelf);
        Assert.Equal(3, CountDown.CT);
        Assert.Equal(-2, f.bar.transform.position.Z);
        Assert.Equal(-1.93f, f.tiles.startTile!.transform.position.Z, 4);
        Assert.Equal(0, f.music.time);
    }

    /// <summary>
    /// The countdown stops at 5, so the song skips to 12 - 5 = 7 s. The bar and the start tile must
    /// move by the same 7 · 3 = 21 units, or the bar would reach the rows out of step with the
    /// music.
    /// </summary>
    [Fact]
    public void A_first_line_at_12_seconds_starts_the_song_5_seconds_before_it()
    {
        using var f = new PlayFieldFixture(ChartAt(12, 13)).Load();
        f.tiles.WriteRockstar(60000);
        Assert.True(f.countDown.gameObject.activeSelf);
        Assert.Equal(5, CountDown.CT);
        Assert.Equal(7, f.music.time, 4);
        Assert.Equal(-2 + 21, f.bar.transform.position.Z, 4);
        Assert.Equal(-1.93f + 21, f.tiles.startTile!.transform.position.Z, 4);
        Assert.Contains("Starting Tile is 12", f.Log());
    }

    /// <summary>
    /// A 2.0 s gap spans 6 units and offers the whole units 2 to 6 after the row, five candidates.
    /// At 20 s the fraction 0.4 gives ⌈2.4⌉ = 3 of them, and at 40 s 0.7 gives ⌈4.2⌉ = 5. A count
    /// above the number of candidates is capped.
    /// </summary>
    [Theory]
    [InlineData(5.0, 2.0, 0)]   // fill fraction 0 up to 10 s
    [InlineData(20.0, 2.0, 3)]  // ⌈0.4 · 6⌉ of 5 candidates
    [InlineData(40.0, 1.2, 2)]  // ⌈0.7 · 3⌉ = 3, but only 2 candidates
    [InlineData(40.0, 2.0, 5)]  // ⌈0.7 · 6⌉
    [InlineData(70.0, 2.0, 5)]  // all
    [InlineData(40.0, 0.6, 0)]  // tileDist 1.8: no fill
    public void Bonus_tiles_after_a_later_row_follow_the_fill_fraction(double rowAt, double gap, int expected)
    {
        // The line at 1.0 s uses up the place of the first row, which gets no bonus tiles, and the
        // closing 0.3 s gap is 0.9 units, too short for one. The tiles found therefore belong to
        // the row at rowAt.
        using var f = new PlayFieldFixture(ChartAt(1.0, rowAt, rowAt + gap, rowAt + gap + 0.3)).Load();
        f.tiles.WriteRockstar(100000);
        var bonus = f.BonusTiles();
        Assert.Equal(expected, bonus.Count);
        Assert.All(bonus, b => Assert.True(b.correct && b.isBonus && b.orderNo == -1));
        Assert.All(bonus, b => Assert.Contains(LabelOf(b), f.tiles.musicNotes));
        float row = 3 * (float)rowAt;
        Assert.All(bonus, b => Assert.InRange(b.transform.position.Z - row, 2f, (int)(3 * (float)gap)));
    }

    [Fact]
    public void A_1_2_second_gap_at_40_seconds_takes_both_candidates()
    {
        using var f = new PlayFieldFixture(ChartAt(38, 40, 41.2, 41.6)).Load();
        f.tiles.WriteRockstar(100000);
        // The row at 40 s lies at Z 120, so its candidates are 120 + 2 and 120 + 3; sorting makes
        // the check independent of the order they were placed in.
        Assert.Equal(new[] { 122f, 123f }, f.BonusTiles().Select(b => b.transform.position.Z).Order());
    }

    /// <summary>
    /// At 70 s the fraction takes all candidates and this gap spans 15 units, so the empty result
    /// can come only from the row being the first.
    /// </summary>
    [Fact]
    public void The_first_row_gets_no_bonus_tiles_whatever_its_gap()
    {
        using var f = new PlayFieldFixture(ChartAt(70, 75, 75.3)).Load();
        f.tiles.WriteRockstar(100000);
        Assert.Empty(f.BonusTiles());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Consecutive_rows_and_bonus_tiles_never_share_a_lane(int seed)
    {
        var starts = Enumerable.Range(0, 40).Select(i => 1.0 + i * (i % 3 == 0 ? 2.0 : 0.5)).ToArray();
        double t = 1;
        // The running sum replaces the values above with rising starts: 1, 3, 3.5, 4, 6, 6.5, 7
        // and so on. The 2 s gaps leave room for bonus tiles, the 0.5 s gaps do not.
        for (int i = 0; i < starts.Length; i++) { starts[i] = t; t += i % 3 == 0 ? 2.0 : 0.5; }
        using var f = new PlayFieldFixture(ChartAt(starts), seed: seed).Load();
        f.tiles.WriteRockstar(200000);

        var lanes = f.Lanes().Where(l => !l.isStart).Select(LaneOf).ToList();
        Assert.True(f.BonusTiles().Count > 10);
        // Lane 0 is barred even for the first tile after the start tile, which the filter above
        // removed.
        Assert.NotEqual(0, lanes[0]);
        for (int i = 1; i < lanes.Count; i++) Assert.NotEqual(lanes[i - 1], lanes[i]);
        // lastRan has to end on the lane of the last tile laid, bonus tiles included, since the
        // next choice is kept off that lane.
        Assert.Equal(lanes[^1], (int)f.tiles.lastRan);
    }

    /// <summary>
    /// The limit is inclusive. While the tutorial is unfinished, a long row also enters
    /// perfectLongTileList, here as 0, the order number of the sole row.
    /// </summary>
    [Theory]
    [InlineData(0.99, false)]
    [InlineData(1.0, true)]
    public void A_line_of_one_second_or_more_is_a_long_row(double length, bool isLong)
    {
        using var f = new PlayFieldFixture(Chart(Line(10, "held", 10 + length), Line(12, "next")), tutorialDone: false).Load();
        f.tiles.WriteRockstar(60000);
        var row = Assert.Single(f.LyricRows());
        Assert.Equal(isLong, row.isLong);
        Assert.Equal(isLong ? "tile_L2" : "tile", row.transform.parent!.gameObject.name);
        Assert.Equal(isLong ? new[] { 0 } : Array.Empty<int>(), f.gm.perfectLongTileList);
    }

    [Fact]
    public void Long_rows_join_the_tutorial_list_only_while_the_tutorial_runs()
    {
        using var f = new PlayFieldFixture(Chart(Line(10, "held", 11), Line(12, "next")), tutorialDone: true).Load();
        f.tiles.WriteRockstar(60000);
        Assert.True(Assert.Single(f.LyricRows()).isLong);
        Assert.Empty(f.gm.perfectLongTileList);
    }

    [Fact]
    public void Theme_2_lays_out_the_second_tile_set()
    {
        using var f = new PlayFieldFixture(Chart(Line(1, "a"), Line(2, "b", 3.5), Line(4, "c"), Line(6, "d"), Line(20, "e")));
        // The theme is chosen before Load and the layout. In the expected names the first is the
        // start tile, line b is long because it lasts 1.5 s, and e only closes the chart.
        PlayerPrefs.SetInt("Theme", 2);
        f.Load().tiles.WriteRockstar(60000);
        Assert.Equal(new[] { "tile1", "tile1", "tile1_L2", "tile1", "tile1" },
            f.Rows().Where(r => !r.GetComponentsInChildren<OnTouch>()[0].isBonus).Select(r => r.name));
        Assert.All(f.BonusTiles(), b => Assert.Equal("B_tile1", b.transform.parent!.gameObject.name));
    }

    [Fact]
    public void A_bonus_tile_label_and_light_share_one_colour()
    {
        using var f = new PlayFieldFixture(ChartAt(1, 20, 22, 22.3)).Load();
        f.tiles.WriteRockstar(60000);
        // Guards the loop below, which would pass without checking anything if no bonus tile had
        // been laid.
        Assert.NotEmpty(f.BonusTiles());
        foreach (var b in f.BonusTiles())
        {
            var label = b.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!;
            Assert.Equal(label.color, b.gameObject.GetComponentInChildren<Light>()!.color);
            Assert.Contains(label.color, f.tiles.musicNotesColor);
        }
    }

    [Fact]
    public void Shuffle_keeps_every_item()
    {
        using var f = new PlayFieldFixture();
        var list = Enumerable.Range(0, 20).ToList();
        f.tiles.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        // Sorting proves that nothing is lost or doubled; this line proves that the order changed.
        // A shuffle could in theory return the same order, but with 20 items that is 1 chance in
        // 20!.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}
