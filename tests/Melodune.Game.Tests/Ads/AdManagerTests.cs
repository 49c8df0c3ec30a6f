/*
 * Checks how AdManager loads, retries, shows and reports ads through HouseAdNetwork in a running
 * gameplay scene. Each test calls AdFixture.Scene, whose callbacks set load times, failures or
 * preferences before the scene starts, so that the first loads already meet them. It then steps
 * frames and reads the outcome from the log, the manager and the network. Manager and Network go
 * through the static AdManager.Instance, so they are used after the scene exists. Retry waits
 * follow game time, while a showing ad is watched in real seconds with game time stopped.
 */
using Melodune.Game.Ads;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;
using static Melodune.Game.Tests.Ads.AdFixture;

namespace Melodune.Game.Tests.Ads;

public class AdManagerTests
{
    [Fact]
    public void With_ads_removed_nothing_starts_and_a_rewarded_request_never_calls_back()
    {
        // The preference has to be set before the scene starts, because the test expects that the
        // ad SDK is not even initialized.
        using var f = Scene(prefs: () => PlayerPrefs.SetInt("IsAdsRemoved", 1));
        f.StepSeconds(2);
        Assert.DoesNotContain("Initializing ad SDK...", f.Log());
        Assert.False(Network.IsRewardedAdReady(Manager.RewardID));
        Manager.ShowInterstitial();
        bool called = false;
        Manager.ShowRewardedVideoAd(() => called = true);
        // Longer than the roughly 15 seconds after which a watched ad pays, so a callback that was
        // wrongly kept would have had time to run.
        f.StepSeconds(20);
        Assert.False(called);
        Assert.False(Network.isShowingFullscreen);
        Assert.Contains("Ads are disabled.", f.Log());
    }

    /// <summary>
    /// The waits are 5, 10, 20 and then 30 seconds, which add up to checks at 0, 5, 15, 35, 65, 95
    /// and 125.
    /// </summary>
    [Fact]
    public void Banner_retries_at_0_5_15_35_65_then_every_30_seconds_of_game_time_and_only_once()
    {
        using var f = Scene(s => s.failLoads = 1000);
        double start = Time.timeAsDouble;
        Manager.ShowBannerAd();
        Manager.ShowBannerAd();
        Assert.True(Manager.bannerRetryRunning);
        // The game paused: the retries stand still however much real time goes by.
        Time.timeScale = 0;
        // With the time scale at 0, forty real seconds add nothing to the single line logged at
        // the start.
        f.StepSeconds(40);
        Assert.Single(Lines(f, "Retrying banner load in"));
        Time.timeScale = 1;
        // Just past the check at 125 seconds and well before the next at 155, so the list below is
        // exact.
        f.StepSeconds(126);
        var checks = Lines(f, "Retrying banner load in").Select(l => Math.Round(l.time - start)).ToArray();
        Assert.Equal(new double[] { 0, 5, 15, 35, 65, 95, 125 }, checks);
        Assert.Equal("Retrying banner load in 30 seconds...", Lines(f, "Retrying banner load in")[^1].line);
        // Both calls to ShowBannerAd log this line, but the single series of checks above shows
        // that the second started no routine of its own.
        Assert.Equal(2, Lines(f, "Banner ad is not ready, creating banner...").Count);
        Assert.False(Manager.isBannerReady);
    }

    [Fact]
    public void A_banner_that_loads_late_is_shown_by_the_running_retry()
    {
        // Two failed loads are outlasted by the checks at 0, 5 and 15 seconds, which all fall
        // within the 20 seconds stepped below.
        using var f = Scene(s => s.failLoads = 2);
        Manager.ShowBannerAd();
        f.StepSeconds(20);
        Assert.True(Manager.isBannerReady);
        Assert.Contains("Banner successfully loaded and displayed.", f.Log());
        Assert.True(Network.isBannerVisible);
        Assert.False(Manager.bannerRetryRunning);
    }

    [Fact]
    public void Repeated_interstitial_failures_start_one_retry_routine()
    {
        // Four failures bring waits of 5, 10, 20 and 30 seconds, 65 in all; with half a second per
        // load, 80 seconds leave room for the fifth load, which succeeds.
        using var f = Scene(s => s.failLoads = 4);
        f.StepSeconds(80);
        var failures = f.Log(LogLevel.Error).Where(l => l.StartsWith("Interstitial failed to load with error: NetworkError - ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, failures.Count);
        // One routine: its delays double once each, never restarting at 5.
        var retries = Lines(f, "Retrying interstitial load in").Select(l => l.line).ToList();
        Assert.Equal(["Retrying interstitial load in 5 seconds...", "Retrying interstitial load in 10 seconds...",
            "Retrying interstitial load in 20 seconds...", "Retrying interstitial load in 30 seconds..."], retries.Take(4));
        // Searches all the lines, not just the first four, so a restart at 5 anywhere would show.
        // The space before the 5 keeps a number such as 15 from matching.
        Assert.Single(retries, r => r.EndsWith(" 5 seconds...", StringComparison.Ordinal));
        Assert.True(Network.IsInterstitialReady(Manager.InterstitialID));
    }

    /// <summary>
    /// Waits of 5, 10, 20, 40, 80 and 160 seconds put the failures at 0, 5, 15, 35, 75, 155 and
    /// 315. The next doubling, 320, is capped at 180, so the load that succeeds comes at about 495
    /// seconds.
    /// </summary>
    [Fact]
    public void A_rewarded_load_that_fails_at_once_is_retried_after_waits_doubling_to_three_minutes_and_its_streak_logged_once()
    {
        using var f = Scene(s =>
        {
            s.loadSeconds = 0;
            s.failLoads = 7;
        });
        double start = Time.timeAsDouble;
        var failures = new List<double>();
        int seen = 0;
        while (Time.timeAsDouble - start < 520 && !Network.IsRewardedAdReady(Manager.RewardID))
        {
            f.Step();
            // The streak is polled once a frame, and a rise above the highest value seen marks a
            // new failure. Keeping the maximum means that the reset to 0 on success adds no entry.
            if (Manager.rewardedFailureStreak > seen) failures.Add(Math.Round(Time.timeAsDouble - start));
            seen = Math.Max(seen, Manager.rewardedFailureStreak);
        }
        // Not every frame: after 5, 10, 20, 40, 80 and 160 seconds, and then at most three minutes apart.
        Assert.Equal(new double[] { 0, 5, 15, 35, 75, 155, 315 }, failures);
        Assert.True(Network.IsRewardedAdReady(Manager.RewardID));
        Assert.InRange(Time.timeAsDouble - start, 494, 497);
        // Seven failures leave one error line; the count appears in the message logged when the
        // load succeeds.
        Assert.Single(f.Log(LogLevel.Error), l => l.StartsWith("Rewarded ad failed to load with error: NetworkError - ", StringComparison.Ordinal));
        Assert.Contains("Rewarded ad loaded after 7 failed loads", f.Log());
        Assert.Equal(0, Manager.rewardedFailureStreak);
        Assert.False(Manager.rewardedRetryRunning);
    }

    [Fact]
    public void A_rewarded_ad_failing_to_display_drops_its_callback_for_good()
    {
        using var f = Scene(s => s.failDisplay = true);
        f.StepSeconds(2);
        int calls = 0;
        Manager.ShowRewardedVideoAd(() => calls++);
        f.Step(2);
        Assert.Contains("Rewarded ad failed to display: The house ad could not be shown", f.Log(LogLevel.Error));
        Assert.False(Manager.rewardPending);
        // A later rewarded ad watched to its end, shown past the manager: its reward event calls nothing.
        RunState.Current.ads.settings.failDisplay = false;
        f.StepSeconds(2);
        // Goes straight to the network, so the manager is given no new callback; the old one would
        // be counted if it had survived the failed display.
        Network.ShowRewardedAd(Manager.RewardID);
        Watch(f, 16);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_rewarded_ad_pays_once_when_watched_to_the_end_and_nothing_when_closed_early()
    {
        using var f = Scene();
        f.StepSeconds(2);
        int calls = 0;
        Manager.ShowRewardedVideoAd(() => calls++);
        Assert.True(Network.isShowingFullscreen);
        Assert.Equal(0f, Time.timeScale);
        // Ten seconds is short of the reward, so closing here must pay nothing and must set the
        // time scale back to 1.
        Watch(f, 10);
        Network.CloseFullscreen();
        f.Step();
        Assert.Equal(0, calls);
        Assert.Equal(1f, Time.timeScale);

        f.StepSeconds(2);
        Manager.ShowRewardedVideoAd(() => calls++);
        // Brackets the reward between 14.5 and 15.5 real seconds. The further 30 seconds at the
        // end show that it is not paid twice.
        Watch(f, 14.5);
        Assert.Equal(0, calls);
        Watch(f, 1);
        Assert.Equal(1, calls);
        Assert.False(Network.isShowingFullscreen);
        Assert.Equal(1f, Time.timeScale);
        Watch(f, 30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_interstitial_closes_only_after_five_seconds_and_the_next_one_loads()
    {
        using var f = Scene();
        f.StepSeconds(2);
        Manager.ShowInterstitial();
        Assert.True(Network.isShowingFullscreen);
        // The first close request, at 4.5 seconds, is ignored; the second, at 5.1, is accepted.
        Watch(f, 4.5);
        Network.CloseFullscreen();
        Assert.True(Network.isShowingFullscreen);
        Watch(f, 0.6);
        Network.CloseFullscreen();
        Assert.False(Network.isShowingFullscreen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("Interstitial displayed successfully for AdUnit: " + Manager.InterstitialID, f.Log());
        f.StepSeconds(1);
        Assert.True(Network.IsInterstitialReady(Manager.InterstitialID));
    }

    [Fact]
    public void The_ads_button_closes_it_and_opens_the_song_it_promotes()
    {
        using var f = Scene();
        f.StepSeconds(2);
        Manager.ShowRewardedVideoAd(() => { });
        // Read while the ad is showing, since the click closes it and the title is needed
        // afterwards to compare with the song opened.
        var title = Network.views!.title.text;
        GameplayFixture.Click(f.ButtonNamed(Network.views.fullscreen, "Play"));
        f.Step(2);
        Assert.False(Network.isShowingFullscreen);
        Assert.Equal(title, f.bm.currentSong.text);
        Assert.False(f.bm.Home.activeSelf);
    }

    [Fact]
    public void Each_impression_is_reported_with_its_six_parameters_in_order()
    {
        using var f = Scene();
        f.StepSeconds(2);
        Manager.ShowRewardedVideoAd(() => { });
        f.Step(2);
        var impression = f.host.engine.Analytics.events.Single(e => e.name == "ad_impression");
        // Compares the keys as a sequence, so a changed order fails as well as a missing or
        // additional name.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.parameters.Keys);
        Assert.Equal("AppLovin", impression.parameters["ad_platform"]);
        Assert.Equal(HouseAdNetwork.NetworkName, impression.parameters["ad_source"]);
        Assert.Equal(Manager.RewardID, impression.parameters["ad_unit_name"]);
        Assert.Equal("REWARDED", impression.parameters["ad_format"]);
        // Requires exactly a double: a zero held as a float, decimal or integer would fail.
        Assert.IsType<double>(impression.parameters["value"]);
        Assert.Equal("USD", impression.parameters["currency"]);
        Assert.Contains($"Ad Revenue Event: Ad Unit - {Manager.RewardID}, Format - REWARDED, Revenue - 0 USD, Network - {HouseAdNetwork.NetworkName}", f.Log());
    }

    [Fact]
    public void A_second_ad_manager_destroys_itself_and_the_first_survives_reloads()
    {
        using var f = Scene();
        var first = Manager;
        // Loads the scene again, so that a second manager meets the surviving one. Destroyed
        // objects are filtered out of the count, which leaves the first.
        SceneManager.LoadScene("Gameplay");
        f.Step(3);
        Assert.Same(first, AdManager.Instance);
        Assert.Single(Engine.Current.objects, o => !o.destroyed && o.name == "AdManager");
    }
}
