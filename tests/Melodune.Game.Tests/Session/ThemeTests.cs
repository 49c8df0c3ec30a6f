/*
 * Checks that a picked theme reaches the stored setting, the scene's objects and tints, and the
 * tiles of the next song. Pick goes through the real panel and button, Shown and Tints read the
 * resulting look, and TileSets starts a run to see which tiles are laid out. Stored values are
 * also planted before the scene loads, to test what a start makes of them.
 */
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

/// <summary>The three themes: chosen in the picker, kept in "Theme", applied at every start and read by the tile layouts.</summary>
public sealed class ThemeTests
{
    /// <summary>
    /// Read afresh at each use, so that after Relaunch the helpers look at the current instance and
    /// not one from the earlier scene.
    /// </summary>
    private static ChangeTheme ct => ChangeTheme.instance!;

    /// <summary>
    /// The first three flags are the backgrounds and the next three the PL objects, one per theme.
    /// The last two do not follow that pattern: F belongs to theme 0, while F1 serves both 1 and 2.
    /// </summary>
    private static (bool bg, bool bg1, bool bg2, bool pl, bool pl1, bool pl2, bool f, bool f1) Shown() =>
        (ct.BG!.activeSelf, ct.BG1!.activeSelf, ct.BG2!.activeSelf, ct.PL!.activeSelf, ct.PL1!.activeSelf, ct.PL2!.activeSelf, ct.F!.activeSelf, ct.F1!.activeSelf);

    private static Color[] Tints() => [.. new[] { ct.e!, ct.e1!, ct.e2! }.Select(d => d.GetComponent<Image>()!.color)];

    private static void Pick(GameplayFixture f, int theme)
    {
        f.bm.openThemePanel();
        // Button names carry the number only from 1 up: Theme, Theme1, Theme2.
        f.ButtonNamed(f.bm.Theme!, theme == 0 ? "Theme" : "Theme" + theme).onClick.Invoke();
        f.Step();
    }

    /// <summary>
    /// Leaves the fixture inside a Legend run, so a test calls it last. Start lanes are left out
    /// because only the song's own rows should tell the tile set, which is read from the name of
    /// each lane's parent.
    /// </summary>
    private static List<string> TileSets(GameplayFixture f)
    {
        f.OpenSong("Let It Go");
        f.bm.tapToplayChallenge();
        f.Step();
        return [.. f.Lanes().Where(l => !l.isStart).Select(l => l.transform.parent!.gameObject.name).Distinct()];
    }

    [Fact]
    public void Theme_1_is_stored_shown_tinted_and_logged_and_comes_back_at_the_next_start_with_the_standard_tiles()
    {
        using var f = new GameplayFixture();
        Pick(f, 1);
        Assert.Equal(1, PlayerPrefs.GetInt("Theme"));
        Assert.Equal((false, true, false, false, true, false, false, true), Shown());
        Assert.All(Tints(), t => Assert.Equal(ct.c1, t));
        Assert.False(f.bm.Theme!.activeSelf);
        Assert.Contains("yellow_theme_clicked", f.Events());
        Assert.Equal([false, true, false], ct.inUseMarks.Select(mark => mark!.activeSelf));
        // My Music and the shop take the same sky.
        Assert.All(ct.panelBackgrounds[1], go => Assert.True(go.activeSelf));
        Assert.All(ct.panelBackgrounds[0], go => Assert.False(go.activeSelf));

        // A new start has only the stored value to go by, so the same look afterwards shows that
        // it was read back and applied.
        f.Relaunch();
        Assert.Equal((false, true, false, false, true, false, false, true), Shown());
        Assert.All(Tints(), t => Assert.Equal(ct.c1, t));
        var sets = TileSets(f);
        Assert.Contains("tile", sets);
        Assert.DoesNotContain("tile1", sets);
    }

    [Fact]
    public void Theme_2_switches_the_next_layout_to_the_second_tile_set_and_theme_0_back()
    {
        using var f = new GameplayFixture();
        Pick(f, 2);
        Assert.Equal((false, false, true, false, false, true, false, true), Shown());
        Assert.All(Tints(), t => Assert.Equal(ct.c2, t));
        Assert.Contains("red_theme_clicked", f.Events());
        Assert.Contains("tile1", TileSets(f));

        // Starts from a stored 2, so that picking 0 has to undo a theme; from the default look the
        // click could do nothing and still pass.
        using var back = new GameplayFixture(beforeScene: () => PlayerPrefs.SetInt("Theme", 2));
        Pick(back, 0);
        Assert.Equal((true, false, false, true, false, false, true, false), Shown());
        Assert.Contains("Purple_theme_clicked", back.Events());
        Assert.Contains("tile", TileSets(back));
    }

    /// <summary>
    /// The objects match theme 0, but the tints stay white and the bad number remains stored: the
    /// value is ignored, not corrected or clamped.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_theme_value_out_of_range_leaves_the_scenes_own_look(int stored)
    {
        using var f = new GameplayFixture(beforeScene: () => PlayerPrefs.SetInt("Theme", stored));
        Assert.Equal((true, false, false, true, false, false, true, false), Shown());
        Assert.All(Tints(), t => Assert.Equal(Color.white, t));
        Assert.Equal(stored, PlayerPrefs.GetInt("Theme"));
    }

    [Fact]
    public void Opening_the_picker_takes_the_lock_marks_off_themes_1_and_2()
    {
        using var f = new GameplayFixture();
        // Collected into a list before the picker opens, so the same four marks, two per theme,
        // are compared before and after.
        var locks = new[] { ct.Theme1!, ct.Theme2! }.SelectMany(e => new[] { e.transform.GetChild(0), e.transform.GetChild(1) }).ToList();
        Assert.All(locks, l => Assert.True(l.gameObject.activeSelf));
        f.ButtonNamed(f.bm.Home, "ThemeButton").onClick.Invoke();
        Assert.True(f.bm.Theme!.activeSelf);
        Assert.All(locks, l => Assert.False(l.gameObject.activeSelf));
        Assert.Contains("design_clicked", f.Events());
    }
}
