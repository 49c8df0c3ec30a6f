using Melodune.Game.Ads;
using Melodune.Game.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

/// <summary>Times stored under a device clock that was wrong, and rewards that come back across UTC midnight.</summary>
public class WrongClockTests
{
    private static readonly DateTime Noon = RewardsFixture.Noon;

    private static string Ticks(DateTime t) => t.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Marks(DailyRewards dr, int child) =>
        string.Concat(dr.dailyRewardDays.Select(d => d.transform.GetChild(child).gameObject.activeSelf ? '1' : '0'));

    /// <summary>Watches the rewarded video that is showing to its end and closes it.</summary>
    private static void WatchToTheEnd(RewardsFixture f)
    {
        var network = (HouseAdNetwork)AdManager.Instance!.network!;
        Assert.True(network.isShowingFullscreen);
        Assert.True(f.host.StepUntil(() => network.secondsLeft <= 0, 30));
        f.Step();
        network.CloseFullscreen();
        f.Step();
    }

    [Theory]
    // how far ahead of the clock the last step and the next-reward time were stored → the day offered, the panel
    [InlineData(4 * 365 * 24.0, 4, true)]    // a start in a wrong year: today is a new day, the streak goes on
    [InlineData(30.0, 4, true)]              // more than a day ahead: the same
    [InlineData(20.0, 3, false)]             // less than a day ahead (a clock set back a little): still that day, claimed
    public void A_calendar_day_stored_ahead_of_the_clock_by_more_than_a_day_gives_way_to_a_new_day_that_pays_once(
        double hoursAhead, int offered, bool panelShown)
    {
        var now = Noon;
        var ahead = now.AddHours(hoursAhead);
        using var f = new RewardsFixture(now, prefs: () =>
        {
            PlayerPrefs.SetString("LastLoginDate", RewardsFixture.DateText(ahead));
            PlayerPrefs.SetInt("RewardDay", 3);
            for (int d = 1; d <= 3; d++) PlayerPrefs.SetInt("RewardClaimedDay" + d, 1);
            PlayerPrefs.SetString("NextRewardTime", Ticks(ahead.Date.AddDays(1)));
        });
        var dr = f.calendar;
        Assert.Equal(offered, dr.rewardDay);
        Assert.Equal(panelShown, dr.dailyRewardPanel!.activeSelf);
        Assert.Equal(panelShown, dr.claimButton!.interactable);
        // The next day is never further than the next UTC midnight, so the wait is never shown as years.
        Assert.True(dr.nextRewardTime <= now.Date.AddDays(1) || hoursAhead < 24, dr.nextRewardTime.ToString("o"));
        if (!panelShown) return;
        Assert.Equal(RewardsFixture.DateText(now), PlayerPrefs.GetString("LastLoginDate"));
        Assert.Equal(DailyRewards.ReadyText, dr.rewardCountdownText!.text);

        int coins = f.profile.coins;
        dr.claimButton.onClick.Invoke();
        Assert.Equal(coins + 50, f.profile.coins);
        Assert.Equal(Ticks(now.Date.AddDays(1)), PlayerPrefs.GetString("NextRewardTime"));
        Assert.Equal("Next reward in" + new string(' ', 9) + "12h 00m", dr.rewardCountdownText.text);

        // Nothing pays twice: the day claimed today stays claimed at the next start the same day.
        f.Launch(now.AddHours(3));
        Assert.Equal(4, f.calendar.rewardDay);
        Assert.False(f.calendar.dailyRewardPanel!.activeSelf);
        int relaunched = f.profile.coins;
        f.calendar.claimButton!.onClick.Invoke();
        Assert.Equal(relaunched, f.profile.coins);
        Assert.Equal("0001000", Marks(f.calendar, 0));
    }

    [Fact]
    public void A_next_reward_time_stored_years_ahead_is_brought_back_to_the_next_UTC_midnight()
    {
        using var f = new RewardsFixture(Noon, prefs: () =>
        {
            PlayerPrefs.SetString("LastLoginDate", RewardsFixture.DateText(Noon.AddHours(-2)));
            PlayerPrefs.SetInt("RewardDay", 2);
            PlayerPrefs.SetInt("RewardClaimedDay2", 1);
            PlayerPrefs.SetString("NextRewardTime", Ticks(new DateTime(2031, 1, 5, 0, 0, 0, DateTimeKind.Utc)));
        });
        Assert.Equal(Noon.Date.AddDays(1), f.calendar.nextRewardTime);
        Assert.Equal("Next reward in" + new string(' ', 9) + "12h 00m", f.calendar.rewardCountdownText!.text);
        Assert.False(f.calendar.dailyRewardPanel!.activeSelf);
    }

    [Theory]
    [InlineData(4 * 365 * 24.0, true)]
    [InlineData(25.0, true)]
    [InlineData(23.0, false)]
    public void Missions_drawn_ahead_of_the_clock_by_more_than_a_day_are_drawn_again_at_start(double hoursAhead, bool drawn)
    {
        var ahead = Noon.AddHours(hoursAhead).ToLocalTime();
        using var f = new RewardsFixture(Noon, prefs: () =>
        {
            PlayerPrefs.SetString("LastResetTime", RewardsFixture.DateText(ahead));
            PlayerPrefs.SetString("Mission1", "Kept 1");
            PlayerPrefs.SetString("Mission2", "Kept 2");
            PlayerPrefs.SetString("Mission3", "Kept 3");
            PlayerPrefs.SetInt("RewardClaimed", 1);
        });
        Assert.Equal(drawn ? 1 : 0, f.Count("RESET MISSION"));
        Assert.Equal(!drawn, f.missions.dailyMissions[0].description == "Kept 1");
        Assert.Equal(drawn ? 0 : 1, PlayerPrefs.GetInt("RewardClaimed"));
        if (drawn) Assert.Equal(RewardsFixture.DateText(f.clock.Now), PlayerPrefs.GetString("LastResetTime"));
    }

    [Fact]
    public void A_clock_set_back_years_while_the_game_runs_draws_new_missions_on_the_next_frame()
    {
        using var f = new RewardsFixture(new DateTime(2031, 1, 4, 10, 0, 0, DateTimeKind.Utc));
        Assert.Equal(1, f.Count("RESET MISSION"));
        f.Advance(TimeSpan.FromHours(-23));
        Assert.Equal(1, f.Count("RESET MISSION"));
        f.Advance(new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc) - f.clock.UtcNow);
        Assert.Equal(2, f.Count("RESET MISSION"));
        f.Step(60);
        Assert.Equal(2, f.Count("RESET MISSION"));
    }

    [Theory]
    [InlineData(0, 5, 7, "05h 07m")]
    [InlineData(0, 0, 0, "00h 00m")]
    [InlineData(1, 0, 0, "1d 00h 00m")]
    [InlineData(1, 23, 59, "1d 23h 59m")]
    [InlineData(1461, 13, 59, "1461d 13h 59m")]
    public void A_countdown_shows_the_days_when_the_wait_is_a_day_or_longer(int days, int hours, int minutes, string text)
    {
        var left = new TimeSpan(days, hours, minutes, 30);
        Assert.Equal(text, StoredClock.WaitText(left));
        Assert.Equal("Next reward in" + new string(' ', 9) + text, DailyRewards.CountdownText(left));
    }

    [Fact]
    public void A_doubled_claim_whose_video_ends_after_UTC_midnight_pays_the_day_it_was_for_and_leaves_the_next_on_offer()
    {
        using var f = new RewardsFixture(Noon.AddHours(11).AddMinutes(59).AddSeconds(46), prefs: () =>
        {
            RunState.Current.ads.settings.loadSeconds = 0.5f;
            RunState.Current.ads.settings.rewardedSeconds = 15;
        });
        int coins = f.profile.coins;
        Assert.Equal(1, f.calendar.rewardDay);
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsRewardedAdReady(), 5));
        f.calendar.claim2xButton!.onClick.Invoke();
        // Midnight passes while the video plays: the open game puts day 2 on offer.
        f.clock.Advance(TimeSpan.FromSeconds(20));
        f.Step(90);
        Assert.Equal(2, f.calendar.rewardDay);
        WatchToTheEnd(f);

        Assert.Equal(coins + 40, f.profile.coins);
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("RewardClaimedDay1"), PlayerPrefs.GetInt("RewardClaimedDay2")));
        Assert.Equal(2, f.calendar.rewardDay);
        Assert.True(f.calendar.dailyRewardPanel!.activeSelf);
        Assert.True(f.calendar.claimButton!.interactable && f.calendar.claim2xButton.interactable);
        Assert.Equal(("0100000", "1000000"), (Marks(f.calendar, 0), Marks(f.calendar, 1)));

        f.calendar.claimButton.onClick.Invoke();
        Assert.Equal(coins + 40 + 35, f.profile.coins);
    }

    [Theory]
    // minutes until the next start → the cooldown running then, and the game seconds it has left
    [InlineData(5.0, true, 600.0)]
    [InlineData(14.5, true, 30.0)]
    [InlineData(16.0, false, 0.0)]
    public void The_video_coins_cooldown_goes_on_across_a_restart_for_what_is_left_of_it(double minutesLater, bool cooling, double secondsLeft)
    {
        using var f = new RewardsFixture(prefs: () => RunState.Current.ads.settings.loadSeconds = 0.5f);
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsRewardedAdReady(), 5));
        CoinsManager.instance.AdBtn!.GetComponent<Button>()!.onClick.Invoke();
        WatchToTheEnd(f);
        Assert.True(CoinsManager.ad);

        f.Launch(f.clock.UtcNow.AddMinutes(minutesLater), prefs: () => RunState.Current.ads.settings.loadSeconds = 0.5f);
        Assert.Equal(cooling, CoinsManager.ad);
        int coins = f.profile.coins;
        var button = CoinsManager.instance.AdBtn!.GetComponent<Button>()!;
        Assert.Equal(!cooling, button.interactable);
        if (cooling) Assert.InRange(CoinsManager.CooldownSeconds - CoinsManager.sec, secondsLeft - 5, secondsLeft);
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsRewardedAdReady(), 5));
        button.onClick.Invoke();
        Assert.Equal(!cooling, ((HouseAdNetwork)AdManager.Instance!.network!).isShowingFullscreen);
        Assert.Equal(coins, f.profile.coins);
    }

    [Theory]
    // how far ahead of the clock the stored cooldown end lies → whether a cooldown runs, its game seconds left
    [InlineData(4 * 365 * 24.0, false, 0.0)]   // stored under a wrong clock: dropped
    [InlineData(2.0, true, 900.0)]             // a clock set back two hours: never longer than one whole cooldown
    public void A_stored_cooldown_end_ahead_of_the_clock_is_dropped_after_a_day_and_never_outlasts_one_cooldown(double hoursAhead, bool cooling, double left)
    {
        using var f = new RewardsFixture(prefs: () =>
            PlayerPrefs.SetString(CoinsManager.CooldownEndKey, Ticks(Noon.AddHours(hoursAhead))));
        Assert.Equal(cooling, CoinsManager.ad);
        if (cooling) Assert.InRange(CoinsManager.CooldownSeconds - CoinsManager.sec, left - 5, left);
        else Assert.False(PlayerPrefs.HasKey(CoinsManager.CooldownEndKey));
    }
}
