/*
 * Covers the two gifts that let the player choose a song: the mission gift for one day and the
 * calendar's day 7. Granted brings a fixture to the point where the pick is open, and Panel and
 * Got hide where each gift keeps its panel and its result, so one theory serves both. The tests
 * close the pick, start the app again on the same data folder and check that the gift is offered
 * until a song is taken.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

/// <summary>A gift that is a song to pick stays owed until a song is picked, whatever closes the pick in between.</summary>
public class PendingPickTests
{
    private static readonly DateTime Noon = RewardsFixture.Noon;

    public enum Gift { MissionsOneDay, CalendarDay7 }

    /// <summary>
    /// Returns a running fixture that the caller owns and must dispose.
    /// </summary>
    private static RewardsFixture Granted(Gift gift)
    {
        if (gift == Gift.MissionsOneDay)
        {
            var f = new RewardsFixture(prefs: () => PlayerPrefs.SetInt("DailyReward", 1));
            f.missions.completeAllMissions = true;
            f.Step();
            f.missions.OnGiftButtonClick();
            return f;
        }
        var c = new RewardsFixture(prefs: () =>
        {
            // A last login one day before the fixture's noon start, with day 6 stored, makes this
            // launch step the streak to day 7, whose reward is the song pick.
            PlayerPrefs.SetString("LastLoginDate", RewardsFixture.DateText(Noon.AddDays(-1)));
            PlayerPrefs.SetInt("RewardDay", 6);
        });
        c.calendar.claimButton!.onClick.Invoke();
        return c;
    }

    private static GameObject Panel(RewardsFixture f, Gift gift) =>
        gift == Gift.MissionsOneDay ? f.missions.UnlockSong1DayPanel! : f.calendar.UnlockSongPanel!;

    /// <summary>
    /// The mission gift is recorded as a timed claim and the calendar gift as a purchase in the
    /// profile. A track missing from the purchases reads as false.
    /// </summary>
    private static bool Got(RewardsFixture f, Gift gift, string track) =>
        gift == Gift.MissionsOneDay ? database.instance!.AdClaimSongs.ContainsKey(track) : f.profile.purchasedSongs.GetValueOrDefault(track);

    [Theory]
    [InlineData(Gift.MissionsOneDay)]
    [InlineData(Gift.CalendarDay7)]
    public void A_closed_pick_keeps_the_gift_and_offers_it_again_at_the_next_start_until_a_song_is_picked(Gift gift)
    {
        using var f = Granted(gift);
        Assert.True(Panel(f, gift).activeSelf);
        // Closed by its cross (Escape goes through the same button).
        RewardCards.CardButton(Panel(f, gift)).onClick.Invoke();
        Assert.False(Panel(f, gift).activeSelf);

        f.Launch(f.clock.UtcNow.AddHours(1));
        f.Step(2);
        Assert.True(Panel(f, gift).activeSelf);
        var row = Panel(f, gift).GetComponentsInChildren<SongButton>().First();
        string track = row.song!.track;
        row.GetComponent<Button>()!.onClick.Invoke();
        f.Step(2);
        Assert.False(Panel(f, gift).activeSelf);
        Assert.True(Got(f, gift, track));

        // Picked: nothing is owed any more, on this start or the next.
        f.Launch(f.clock.UtcNow.AddHours(1));
        f.Step(2);
        Assert.False(Panel(f, gift).activeSelf);
    }

    [Fact]
    public void The_mission_gift_of_a_song_is_taken_once_even_while_its_pick_is_still_owed()
    {
        using var f = Granted(Gift.MissionsOneDay);
        RewardCards.CardButton(Panel(f, Gift.MissionsOneDay)).onClick.Invoke();
        // The pick is closed but still owed, and a second press must neither reopen it nor grant
        // another. No relaunch happens here, so the log still holds the first grant, and a count
        // of 1 rules out a second.
        f.missions.OnGiftButtonClick();
        Assert.False(Panel(f, Gift.MissionsOneDay).activeSelf);
        Assert.Equal(1, f.Count("Reward: Unlock any song for 1 day"));
    }
}
