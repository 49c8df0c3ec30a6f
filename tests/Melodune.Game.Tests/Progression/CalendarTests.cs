/*
 * Checks the daily reward calendar against a clock the tests set themselves: which day is offered,
 * what a claim pays, and how the countdown runs to UTC midnight. A RewardsFixture starts the game
 * at a given time, with a callback to store the preferences of an earlier visit. The tests then
 * click the real buttons, move the clock with Advance and step frames so the calendar notices, or
 * call Launch to start again later. The streak lives in PlayerPrefs (LastLoginDate, RewardDay and
 * RewardClaimedDay1 to 7), which is how one launch affects the next.
 */
using Melodune.Game.Ads;
using Melodune.Game.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

public class CalendarTests
{
    private static readonly DateTime Noon = RewardsFixture.Noon;

    /// <summary>
    /// Writes one mark of the seven days as a string with day 1 on the left. Child 0 marks the day
    /// on offer and child 1 a claimed day, so "0001000" for child 0 means that day 4 is offered.
    /// </summary>
    private static string Marks(DailyRewards dr, int child) =>
        string.Concat(dr.dailyRewardDays.Select(d => d.transform.GetChild(child).gameObject.activeSelf ? '1' : '0'));

    [Fact]
    public void The_first_start_after_the_tutorial_offers_day_1_paying_20_coins_and_counts_down_to_UTC_midnight()
    {
        // 18:52:30 UTC, which leaves 5 h 7 min 30 s to midnight. The countdown drops the seconds
        // and shows 05h 07m.
        using var f = new RewardsFixture(Noon.AddHours(6).AddMinutes(52).AddSeconds(30));
        var dr = f.calendar;
        Assert.Equal(1, dr.rewardDay);
        Assert.True(dr.dailyRewardPanel!.activeSelf);
        Assert.False(dr.FirstTimeGame!.activeSelf);
        Assert.True(dr.claimButton!.interactable && dr.claim2xButton!.interactable);
        Assert.Equal(("1000000", "0000000"), (Marks(dr, 0), Marks(dr, 1)));
        // The gift is open: no wait is shown beside it.
        Assert.Equal(DailyRewards.ReadyText, dr.rewardCountdownText!.text);
        Assert.False(dr.watchIcon!.activeSelf);
        int coins = f.profile.coins;

        dr.claimButton.onClick.Invoke();
        // The second click must do nothing: the coins rise by 20 once and the purchase sound plays
        // once.
        dr.claimButton.onClick.Invoke();
        Assert.Equal(coins + 20, f.profile.coins);
        Assert.Equal(1, f.sounds.Count(s => s == "purchase"));
        Assert.False(dr.claimButton.interactable || dr.claim2xButton.interactable);
        Assert.Equal(("1000000", "1000000"), (Marks(dr, 0), Marks(dr, 1)));
        Assert.Equal("Next reward in" + new string(' ', 9) + "05h 07m", dr.rewardCountdownText!.text);
        Assert.True(dr.watchIcon!.activeSelf);
        // The end of the wait is stored as the tick count of the next UTC midnight, written as
        // text.
        Assert.Equal(new DateTime(2026, 3, 3).Ticks.ToString(), PlayerPrefs.GetString("NextRewardTime"));

        // Reopened the same day: hidden, both buttons off, the day shown as claimed.
        f.Launch(f.clock.UtcNow.AddHours(1));
        Assert.False(f.calendar.dailyRewardPanel!.activeSelf);
        Assert.False(f.calendar.claimButton!.interactable || f.calendar.claim2xButton!.interactable);
        Assert.Equal(("1000000", "1000000"), (Marks(f.calendar, 0), Marks(f.calendar, 1)));
    }

    [Theory]
    // days since the last step, the stored day, the claimed days → the day offered and the claimed marks shown
    [InlineData(1, 3, "1110000", 4, "1110000")]
    [InlineData(1, 3, "1100000", 4, "1100000")]   // an offered day left unclaimed still moves the streak on
    [InlineData(2, 3, "1110000", 1, "0000000")]   // a whole day missed starts again and clears the marks
    [InlineData(1, 7, "1111111", 1, "0111111")]   // after day 7 comes day 1; the earlier marks stay
    [InlineData(0, 4, "1110000", 4, "1110000")]   // the same UTC day, not yet claimed: still on offer
    public void The_streak_follows_the_UTC_days_between_two_launches(int daysLater, int storedDay, string claimed, int offered, string marks)
    {
        // The launch falls at 23:30 UTC, daysLater days on. With 1 that is 47 hours later yet
        // still the next calendar day, and with 0 it is 23 hours later on the same day.
        var last = Noon.AddHours(-11.5);   // 00:30 UTC of the day before the launch's
        using var f = new RewardsFixture(last.AddDays(daysLater).AddHours(23), prefs: () =>
        {
            PlayerPrefs.SetString("LastLoginDate", RewardsFixture.DateText(last));
            PlayerPrefs.SetInt("RewardDay", storedDay);
            // Turns the characters '0' and '1' into the numbers 0 and 1; the stored days count
            // from 1 and the string from 0.
            for (int d = 1; d <= 7; d++) PlayerPrefs.SetInt("RewardClaimedDay" + d, claimed[d - 1] - '0');
        });
        var dr = f.calendar;
        Assert.Equal(offered, dr.rewardDay);
        Assert.Equal(offered, PlayerPrefs.GetInt("RewardDay"));
        Assert.True(dr.dailyRewardPanel!.activeSelf);
        // Exactly one day is marked as offered: for day 4 this builds three zeros, a one and three
        // zeros.
        Assert.Equal(new string('0', offered - 1) + "1" + new string('0', 7 - offered), Marks(dr, 0));
        Assert.Equal(marks, Marks(dr, 1));
        // The stored date moves to the launch time when a new UTC day begins. On the same day it
        // stays as it was.
        Assert.Equal(daysLater == 0 ? RewardsFixture.DateText(last) : RewardsFixture.DateText(f.clock.UtcNow), PlayerPrefs.GetString("LastLoginDate"));
    }

    /// <summary>
    /// The amounts are already doubled, so the plain gifts are 50 coins on day 4 and 3 diamonds on
    /// day 5.
    /// </summary>
    [Theory]
    [InlineData(4, 100, 0)]
    [InlineData(5, 0, 6)]
    public void A_doubled_claim_pays_twice_the_gift_after_the_video(int day, int coins, int diamonds)
    {
        var yesterday = Noon.AddDays(-1);
        using var f = new RewardsFixture(prefs: () =>
        {
            // Short load and play times keep the waits below within their limits of 5 seconds.
            RunState.Current.ads.settings.loadSeconds = 0.5f;
            RunState.Current.ads.settings.rewardedSeconds = 3;
            PlayerPrefs.SetString("LastLoginDate", RewardsFixture.DateText(yesterday));
            // Yesterday's login with the day before stored makes this launch offer the day under
            // test.
            PlayerPrefs.SetInt("RewardDay", day - 1);
        });
        int coins0 = f.profile.coins, diamonds0 = f.profile.diamonds;
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsRewardedAdReady(), 5));
        f.calendar.claim2xButton!.onClick.Invoke();
        var network = (HouseAdNetwork)AdManager.Instance!.network!;
        Assert.True(network.isShowingFullscreen);
        // Nothing is paid while the video is showing.
        Assert.Equal(coins0, f.profile.coins);
        // The video has to run out before it is closed; the gift is looked for after the close and
        // one more frame.
        Assert.True(f.host.StepUntil(() => network.secondsLeft <= 0, 5));
        f.Step();
        network.CloseFullscreen();
        f.Step();
        Assert.Equal((coins0 + coins, diamonds0 + diamonds), (f.profile.coins, f.profile.diamonds));
        Assert.Equal(1, PlayerPrefs.GetInt("RewardClaimedDay" + day));
        Assert.False(f.calendar.claimButton!.interactable);
    }

    [Fact]
    public void Day_7_shows_the_unlock_panel_whose_row_owns_the_song_for_good()
    {
        using var f = new RewardsFixture(prefs: () =>
        {
            PlayerPrefs.SetString("LastLoginDate", RewardsFixture.DateText(Noon.AddDays(-1)));
            // Day 6 stored yesterday puts day 7 on offer.
            PlayerPrefs.SetInt("RewardDay", 6);
        });
        int coins = f.profile.coins, diamonds = f.profile.diamonds;
        f.calendar.claimButton!.onClick.Invoke();
        var panel = f.calendar.UnlockSongPanel!;
        Assert.True(panel.activeSelf);
        // Claiming day 7 opens the panel and pays no coins or diamonds; the reward is the song
        // picked there.
        Assert.DoesNotContain("purchase", f.sounds);
        Assert.Equal((coins, diamonds), (f.profile.coins, f.profile.diamonds));

        var row = panel.GetComponentsInChildren<Melodune.Game.Catalogue.SongButton>().First();
        // Noted before the click, as the row may no longer hold this song once it is owned.
        var track = row.song!.track;
        row.GetComponent<Button>()!.onClick.Invoke();
        f.Step(2);
        Assert.False(panel.activeSelf);
        Assert.True(f.profile.purchasedSongs[track]);
        Assert.Equal(diamonds, f.profile.diamonds);
        // Asks for inactive rows too, since the panel is closed by now and a search of active ones
        // would find nothing to check.
        Assert.DoesNotContain(panel.GetComponentsInChildren<Melodune.Game.Catalogue.SongButton>(true), r => r.song?.track == track);
    }

    [Fact]
    public void Before_the_tutorial_the_first_time_panel_shows_and_the_streak_does_not_start()
    {
        using var f = new RewardsFixture(tutorialDone: false);
        Assert.True(f.calendar.FirstTimeGame!.activeSelf);
        Assert.False(f.calendar.dailyRewardPanel!.activeSelf);
        // With no login date stored, the later first launch after the tutorial can still begin at
        // day 1.
        Assert.False(PlayerPrefs.HasKey("LastLoginDate"));
    }

    [Fact]
    public void Before_the_tutorial_UTC_midnight_does_not_open_the_calendar_over_the_first_time_note()
    {
        using var f = new RewardsFixture(Noon.AddHours(11).AddMinutes(59), tutorialDone: false);
        // Moves from 23:59 to 00:01 and runs frames, so the calendar has the chance to react to
        // the new day.
        f.Advance(TimeSpan.FromMinutes(2)).Step(120);
        Assert.True(f.calendar.FirstTimeGame!.activeSelf);
        Assert.False(f.calendar.dailyRewardPanel!.activeSelf);
        Assert.False(PlayerPrefs.HasKey("LastLoginDate"));

        // The tutorial done, the next start offers day 1.
        f.Launch(f.clock.UtcNow.AddMinutes(10), () => PlayerPrefs.SetInt("TutorialShown", 1));
        Assert.True(f.calendar.dailyRewardPanel!.activeSelf);
        Assert.Equal(1, f.calendar.rewardDay);
    }

    [Fact]
    public void At_UTC_midnight_the_open_game_offers_the_next_day()
    {
        using var f = new RewardsFixture(Noon.AddHours(11).AddMinutes(59));
        f.calendar.claimButton!.onClick.Invoke();
        // Closed by hand, so that finding it open later proves that midnight opened it.
        f.calendar.dailyRewardPanel!.SetActive(false);
        f.Advance(TimeSpan.FromMinutes(1)).Step(60);
        Assert.Equal(2, f.calendar.rewardDay);
        Assert.True(f.calendar.dailyRewardPanel.activeSelf);
        Assert.True(f.calendar.claimButton.interactable);
        Assert.Equal(DailyRewards.ReadyText, f.calendar.rewardCountdownText!.text);
    }

    [Fact]
    public void The_countdown_follows_the_clock_minute_by_minute_and_starts_again_after_midnight()
    {
        // 90 seconds before midnight, shown as one whole minute.
        using var f = new RewardsFixture(Noon.AddHours(11).AddMinutes(58).AddSeconds(30));
        var dr = f.calendar;
        string Left(string hm) => "Next reward in" + new string(' ', 9) + hm;
        dr.claimButton!.onClick.Invoke();
        Assert.Equal(Left("00h 01m"), dr.rewardCountdownText!.text);
        // 70 seconds are left, so the text stays the same; the next 20 seconds bring it to 50 and
        // the minutes to zero.
        f.Advance(TimeSpan.FromSeconds(20)).Step(60);
        Assert.Equal(Left("00h 01m"), dr.rewardCountdownText.text);
        f.Advance(TimeSpan.FromSeconds(20)).Step(60);
        Assert.Equal(Left("00h 00m"), dr.rewardCountdownText.text);
        // Ten seconds past midnight: the next gift is open, and claiming it starts a new wait of
        // 23 h 59 min 50 s.
        f.Advance(TimeSpan.FromMinutes(1)).Step(60);
        Assert.Equal(DailyRewards.ReadyText, dr.rewardCountdownText.text);
        dr.claimButton.onClick.Invoke();
        Assert.Equal(Left("23h 59m"), dr.rewardCountdownText.text);
    }
}
