/*
 * Drives the keyboard controls on a headless play field and checks what a key does to tiles, score
 * and pause state. `Field` loads a chart, adds the `LaneKeys` component, writes the rows and steps
 * a frame. A test then usually starts the bar, steps until a tile reaches the wanted state,
 * presses a key and reads the tile's flags and the counters. Rows have to be written before a key
 * is chosen, because the key depends on the lane in which the layout put the tile.
 */
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

public class LaneKeysTests
{
    /// <summary>
    /// Indexed by lane, then by key set: `Keys[1][2]` is the down arrow. The lane order has to
    /// match the index that `LaneOf` returns.
    /// </summary>
    private static readonly KeyCode[][] Keys =
    {
        new[] { KeyCode.A, KeyCode.J, KeyCode.LeftArrow },
        new[] { KeyCode.S, KeyCode.K, KeyCode.DownArrow },
        new[] { KeyCode.D, KeyCode.L, KeyCode.RightArrow },
    };

    /// <summary>
    /// The chart is loaded before `WriteLegend`, which lays out its rows, and the closing step
    /// gives the tiles and the key component a frame before a test uses them.
    /// </summary>
    private static PlayFieldFixture Field(string chart)
    {
        var f = new PlayFieldFixture(chart).Load();
        new GameObject("Keys").AddComponent<LaneKeys>();
        f.tiles.WriteLegend();
        f.Step();
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_of_a_lanes_keys_reaches_its_tile_only_once_it_is_in_the_zone(int set)
    {
        using var f = Field(ChartAt(3, 5, 9));
        var rows = f.LyricRows();
        int lane = LaneOf(rows[0]);
        f.RunBar();

        // A second of travel away: the key finds nothing to judge, and nothing counts.
        Assert.True(f.host.StepUntil(() => f.bar.transform.position.Z > rows[0].transform.position.Z - 3 - PerfectFront, 10));
        f.host.KeyPress(Keys[lane][set]);
        Assert.Equal((false, 0, 0, 0), (rows[0].down, GameManager.score, f.tiles.touchCount, ButtonManager.warning2));

        Assert.True(f.host.StepUntil(() => rows[0].perfect, 10));
        // A neighbouring lane's key must leave a ready tile alone; the modulo wraps lane 2 round
        // to lane 0.
        f.host.KeyPress(Keys[(lane + 1) % 3][set]);
        Assert.False(rows[0].down);
        f.host.KeyPress(Keys[lane][set]);
        Assert.True(rows[0].down);
        Assert.Equal(1, f.tiles.touchCount);
        Assert.Equal(0, ButtonManager.warning2);
    }

    [Fact]
    public void Mashing_a_lanes_key_takes_no_tile_on_its_way()
    {
        using var f = Field(ChartAt(3, 3.6, 4.2, 4.8, 5.4, 6, 8));
        var tiles = f.Lanes().Where(l => !l.isStart).ToList();
        f.RunBar();
        // Every key twice a second while the first row travels to the zone.
        while (!tiles[0].perfect)
        {
            foreach (var keys in Keys) f.host.KeyPress(keys[0]);
            f.StepSeconds(0.5);
        }
        Assert.All(tiles, t => Assert.False(t.down));
        Assert.Equal((0, 0), (GameManager.score, f.tiles.touchCount));
    }

    [Fact]
    public void A_tile_in_the_zone_is_pressed_before_one_ahead_of_it()
    {
        // Half-second spacing keeps the next tile close behind, so a press that took the wrong one
        // would leave `rows[0]` standing.
        using var f = Field(ChartAt(3, 3.5, 4, 4.5, 5));
        var rows = f.LyricRows();
        f.RunBar();
        Assert.True(f.host.StepUntil(() => rows[0].perfect && rows[0].time > 0.3f, 10));
        f.host.KeyPress(Keys[LaneOf(rows[0])][0]);
        Assert.Equal("Perfect", f.CommentWord);
        Assert.True(rows[0].destroyed);
    }

    [Fact]
    public void A_late_press_reaches_a_tile_that_has_left_the_perfect_zone_before_the_end_zone()
    {
        using var f = Field(ChartAt(2, 3, 4, 5, 6, 7));
        var rows = f.LyricRows();
        f.RunBar();
        Assert.True(f.host.StepUntil(() => rows[0].perfect, 10));
        // The flag is also false before the tile arrives, so it has to be seen on first and then
        // off.
        Assert.True(f.host.StepUntil(() => !rows[0].perfect, 10));
        // Six frames are 0.1 s, about 0.3 units of travel, which stays inside the 1-unit gap
        // between the two zones.
        f.Step(6);
        Assert.False(rows[0].destroyed);

        f.host.KeyPress(Keys[LaneOf(rows[0])][0]);
        Assert.Equal(("Near Hit", 0, 1), (f.CommentWord, ButtonManager.warning2, f.tiles.touchCount));
        Assert.True(rows[0].destroyed);
    }

    [Fact]
    public void An_on_beat_key_press_just_before_the_tutorials_freeze_scores_once_and_the_run_goes_on()
    {
        // `Field` is not used here because it builds a fixture whose tutorial is already done.
        var f = new PlayFieldFixture(ChartAt(3, 4, 5, 6, 7), tutorialDone: false).Load();
        using var _ = f;
        new GameObject("Keys").AddComponent<LaneKeys>();
        f.gm.perfectTileNo = 0;
        f.gm.slowedBonus = true;
        f.tiles.WriteLegend();
        var row = f.LyricRows()[0];
        var key = Keys[LaneOf(row)][0];
        f.RunBar();
        Assert.True(f.host.StepUntil(() => row.perfect && row.time > 0.3f, 10));
        // Bounds the moment from above too, so that the press lands before the freeze and not
        // after it.
        Assert.True(row.time < 0.35f);
        f.host.KeyPress(key);
        Assert.Equal(("Perfect", 30, 1), (f.CommentWord, GameManager.score, f.tiles.touchCount));
        Assert.True(row.destroyed);

        f.host.KeyPress(key);
        // Carries play past the moment of the freeze: with the tile gone, time must keep running
        // and the hint stay hidden.
        f.StepSeconds(0.2);
        Assert.Equal((30, 1f), (GameManager.score, Time.timeScale));
        Assert.False(f.gm.PerfectTapIntro!.activeSelf);
    }

    [Fact]
    public void Letting_go_of_the_key_lets_go_of_a_long_tile()
    {
        using var f = Field(Chart(Line(1.5, "held", 3), Line(5, "next"), Line(8, "last")));
        var row = f.LyricRows()[0];
        var key = Keys[LaneOf(row)][1];
        f.RunBar();
        Assert.True(f.host.StepUntil(() => row.perfect && row.time > 0.3f, 10));
        // Goes to the backend directly, so the key stays down over several frames until `KeyUp`.
        f.host.backend.KeyDown(key);
        f.Step(3);
        Assert.True(row.down);
        Assert.False(row.destroyed);
        f.host.backend.KeyUp(key);
        f.Step();
        Assert.True(row.destroyed);
        Assert.Equal(30, GameManager.score);
        Assert.Equal(1, f.tiles.touchCount);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void Space_or_enter_presses_the_start_tile(KeyCode key)
    {
        using var f = Field(ChartAt(3, 4, 5));
        var start = f.tiles.startTile!.GetComponentInChildren<OnTouch>()!;
        // `RunBar` is not called, as this press is itself what starts the run.
        f.host.KeyPress(key);
        Assert.True(start.destroyed);
        Assert.Equal(1, f.gm.totalPerfectCount);
        Assert.True(f.music.isPlaying);
    }

    [Fact]
    public void Escape_pauses_the_run_and_escape_again_continues_it()
    {
        using var f = Field(ChartAt(3, 4, 5));
        f.host.KeyPress(KeyCode.Space);
        f.host.KeyPress(KeyCode.Escape);
        Assert.Equal(0, Time.timeScale);
        Assert.True(f.session.pausePanel.activeSelf);

        f.host.KeyPress(KeyCode.Escape);
        Assert.Equal(1, Time.timeScale);
        Assert.False(f.session.pausePanel.activeSelf);
        Assert.False(f.session.TapToPlayContinue.activeSelf);
    }

    [Fact]
    public void Rebound_keys_replace_the_defaults()
    {
        using var f = Field(ChartAt(1.5, 4.0, 9.0));
        // Bindings belong to the engine, so this case's own engine takes them and the next case starts with the defaults.
        LaneKeys.bindings = new LaneKeyBindings { lanes = new[] { new List<KeyCode> { KeyCode.Z }, new List<KeyCode> { KeyCode.X }, new List<KeyCode> { KeyCode.C } } };
        var row = f.LyricRows()[0];
        f.RunBar();
        Assert.True(f.host.StepUntil(() => row.perfect, 10));
        // `LaneKeys` was added before the bindings changed, so this also shows that a running
        // component follows the new ones.
        f.host.KeyPress(Keys[LaneOf(row)][0]);
        Assert.False(row.down);
        f.host.KeyPress(new[] { KeyCode.Z, KeyCode.X, KeyCode.C }[LaneOf(row)]);
        Assert.True(row.down);
    }
}
