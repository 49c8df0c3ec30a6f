/*
 * Presses Escape where something lies over the current screen: panels on top of the results, or an
 * ad that fills the window. Each test builds a fixture, brings the game to that state, sends the
 * key through the host and reads which panels are still active. One press may close one layer, so
 * the tests press repeatedly and check what lies beneath after each press.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Tests.Ads;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

/// <summary>Escape on the results and over a full-window ad.</summary>
public class EscapeTests
{
    private static void Results(GameplayFixture f)
    {
        f.OpenSong("Let It Go").StartRun().StepSeconds(1);
        f.bm.noThanks(true, false);
        f.Step();
    }

    [Fact]
    public void Escape_on_the_results_goes_home_as_their_home_button_does_after_closing_what_lies_over_them()
    {
        using var f = new GameplayFixture();
        Results(f);
        var sheet = database.instance!.registerNamepanel!;
        Assert.True(sheet.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        f.Step();
        Assert.False(sheet.activeSelf);
        Assert.True(f.bm.GameWin.activeSelf);

        // The name sheet is gone by now, so this press has to take the high score panel and leave
        // the results standing.
        f.bm.openHighScore();
        f.host.KeyPress(KeyCode.Escape);
        f.Step();
        Assert.False(f.bm.highScorePanel.activeSelf);
        Assert.True(f.bm.GameWin.activeSelf);

        f.host.KeyPress(KeyCode.Escape);
        f.Step(3);
        Assert.False(f.bm.GameWin.activeSelf);
        Assert.True(f.bm.Home.activeSelf);
        Assert.Contains("Home_clicked", f.Events());
    }

    [Fact]
    public void Escape_during_an_interstitial_waits_for_its_cross_and_never_reaches_the_panels_under_it()
    {
        using var f = AdFixture.Scene();
        f.StepSeconds(2);
        f.bm.openSettingPanel();
        AdFixture.Manager.ShowInterstitial();
        Assert.True(AdFixture.Network.isShowingFullscreen);
        f.StepSeconds(1);
        f.host.KeyPress(KeyCode.Escape);
        Assert.True(AdFixture.Network.isShowingFullscreen);
        Assert.True(f.bm.Settings.activeSelf);

        // One second into the ad Escape did nothing. After 5.5 seconds in all it closes the ad,
        // and it takes one more press to reach the settings.
        f.StepSeconds(4.5);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(AdFixture.Network.isShowingFullscreen);
        Assert.True(f.bm.Settings.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Settings.activeSelf);
    }

    [Fact]
    public void Escape_closes_a_rewarded_ad_by_its_cross_without_the_reward()
    {
        using var f = AdFixture.Scene();
        f.StepSeconds(2);
        bool rewarded = false;
        AdFixture.Manager.ShowRewardedVideoAd(() => rewarded = true);
        Assert.True(AdFixture.Network.isShowingFullscreen);
        f.StepSeconds(1);
        f.host.KeyPress(KeyCode.Escape);
        // The flag is read a second later, so a reward granted late would also be caught.
        f.StepSeconds(1);
        Assert.False(AdFixture.Network.isShowingFullscreen);
        Assert.False(rewarded);
    }
}
