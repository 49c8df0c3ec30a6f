using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

/// <summary>Escape, Space and Enter in the real scene: they act only where a button of the screen would.</summary>
public class KeyboardControlTests
{
    private const string Song = "Let It Go";

    [Fact]
    public void Escape_pauses_a_moving_run_and_resumes_it_and_nowhere_else()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song);
        f.bm.tapToplayGame();
        f.Step();
        float barAt = f.bar.transform.position.Z;
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.False(f.bm.music.isPlaying);
        f.StepSeconds(0.5);
        Assert.Equal(barAt, f.bar.transform.position.Z);

        f.PressStart().StepSeconds(1);
        f.host.KeyPress(KeyCode.Escape);
        Assert.True(f.bm.pausePanel.activeSelf);
        Assert.Equal(0, Time.timeScale);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.False(f.bm.TapToPlayContinue.activeSelf);
        Assert.Equal(1, Time.timeScale);
        Assert.True(f.bm.music.isPlaying);
    }

    [Fact]
    public void Escape_leaves_a_rewind_and_the_game_over_panel_alone_and_Space_continues_both()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(2);
        ButtonManager.warning++;
        f.bm.Warning();
        Assert.True(f.StepUntil(() => f.bm.rewinding, 1));
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 3));
        f.host.KeyPress(KeyCode.Escape);
        Assert.True(f.bm.TapToPlayContinue.activeSelf);
        Assert.Equal("Missed 1 of 3 \u00B7 wrong taps 0 of 3", f.bm.stopReason!.text);

        f.host.KeyPress(KeyCode.Space);
        Assert.False(f.bm.TapToPlayContinue.activeSelf);
        Assert.True(f.bm.music.isPlaying);
        Assert.True(f.bm.gamePlay.activeSelf);

        ButtonManager.warning = f.bm.missChance;
        f.Step();
        Assert.True(f.bm.GameOver.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.False(f.bm.bar.GetComponent<Melodune.Game.Play.BarManager>()!.enabled);
        f.host.KeyPress(KeyCode.Return);
        Assert.False(f.bm.GameOver.activeSelf);
        Assert.True(f.StepUntil(() => f.bm.rewinding, 1));
    }

    [Fact]
    public void Escape_in_the_menus_closes_the_topmost_panel_without_pausing()
    {
        using var f = new GameplayFixture();
        f.bm.Settings.SetActive(true);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Settings.activeSelf);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.Equal(1, Time.timeScale);

        f.OpenSong(Song);
        f.bm.Settings.SetActive(true);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Settings.activeSelf);
        Assert.True(f.bm.TapToPlay.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.TapToPlay.activeSelf);
        Assert.True(f.bm.Home.activeSelf);
        Assert.False(f.bm.pausePanel.activeSelf);
    }
    [Theory]
    [InlineData(nameof(ButtonManager.openRecentPanel))]
    [InlineData(nameof(ButtonManager.openBrowsePanel))]
    [InlineData(nameof(ButtonManager.openStorePanel))]
    [InlineData(nameof(ButtonManager.openProfile))]
    public void Escape_closes_each_menu_screen_opened_from_home(string open)
    {
        using var f = new GameplayFixture();
        typeof(ButtonManager).GetMethod(open)!.Invoke(f.bm, null);
        f.Step();
        var shown = new[] { f.bm.Recent, f.bm.Browse, f.bm.Store, f.bm.Profile }.Single(p => p!.activeSelf)!;
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(shown.activeSelf);
        Assert.True(f.bm.Home.activeSelf);
    }

    [Fact]
    public void Escape_closes_a_song_pop_up_before_the_shop_under_it()
    {
        using var f = new GameplayFixture();
        f.bm.openBrowsePanel();
        f.Step();
        f.bm.browserPopPanel!.SetActive(true);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.browserPopPanel.activeSelf);
        Assert.True(f.bm.Browse!.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Browse.activeSelf);
    }
}
