/*
 * Checks the ways a locked song becomes playable: bought with diamonds, claimed by a rewarded ad,
 * or unlocked for a day. Claims live in database.AdClaimSongs and are saved under the preference
 * "adclaimsongs", so a test can start the game again with Launch at a later clock time and see
 * what is left of them. While the game runs, a claim ends by game time, which the tests speed up
 * through timeScale. The row lists follow claims and purchases only at a rebuild, so a step comes
 * before rows are read again.
 */
using System.Text.RegularExpressions;
using Melodune.Game.Ads;
using Melodune.Game.Catalogue;
using Melodune.Game.Session;
using Melodune.Game.Tests.Progression;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Catalogue;

/// <summary>Buying, claiming and the end of claims, on the real scene with a device clock the test holds.</summary>
public sealed class SongAccessTests
{
    private const string KiteString = "31330d3436f14949a966", MidnightArcade = "fee6ce4d5263dada3254", NeonCowboy = "31f9805f058bbc452da0";
    private static readonly DateTime Noon = RewardsFixture.Noon;

    /// <summary>
    /// Reads the static instance anew at each use, so it also follows the game after a second
    /// Launch within one test.
    /// </summary>
    private static database db => database.instance!;

    /// <summary>
    /// Searches at any depth, inactive rows included, and throws when nothing matches. A song can
    /// have several rows in one list, for example an ad row and a buy row in My Music; the optional
    /// condition picks between them.
    /// </summary>
    private static SongButton Row(Transform list, string track, Func<SongButton, bool>? which = null) =>
        list.gameObject.GetComponentsInChildren<SongButton>(true).First(r => r.song?.track == track && (which?.Invoke(r) ?? true));

    /// <summary>
    /// A track missing from the profile and a track stored as false both count as not owned.
    /// </summary>
    private static bool Owned(RewardsFixture f, string track) => f.profile.purchasedSongs.TryGetValue(track, out var o) && o;

    /// <summary>
    /// The price is 40, so 40 diamonds leave 0, while 39 are one short and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(40, true, 0, "purchase")]
    [InlineData(39, false, 39, "refusal")]
    public void A_song_of_40_diamonds_is_bought_only_with_40(int diamonds, bool bought, int left, string sound)
    {
        using var f = new RewardsFixture();
        f.profile.diamonds = diamonds;
        ButtonManager.instance.openBrowsePanel();
        f.Step();
        Row(db.browseSoloContent!, KiteString).OnClickPurchaseButton();
        f.Step();
        Assert.Equal((bought, left), (Owned(f, KiteString), f.profile.diamonds));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), GameplayFixture.Balance(ButtonManager.instance.Browse!, "DiamondsCounter"));
        // The wallet's sound; a bought song's display then closes with its tap.
        Assert.Equal(sound, f.sounds.Last(s => s is "purchase" or "refusal"));
        Assert.Equal(!bought, ButtonManager.instance.buyOptPanel!.activeSelf);
        // Bought, the song is played from the lists like a free one and sold no more.
        Assert.Equal(bought, Row(db.myMusicContent!, KiteString).price == 0);
        // The shop list is searched with inactive rows included, so a sold song must have no row
        // there at all, not just a hidden one.
        Assert.Equal(!bought, db.browseSoloContent!.gameObject.GetComponentsInChildren<SongButton>(true).Any(r => r.song?.track == KiteString));
    }

    [Fact]
    public void The_song_display_buys_the_song_of_the_last_row_that_opened_it()
    {
        using var f = new RewardsFixture();
        f.profile.diamonds = 100;
        var bm = ButtonManager.instance;
        // Both rows open the same display, so the second must replace the first as the song for
        // sale. The balance of 100 - 40 = 60 proves that just one song was paid for.
        Row(db.browseSoloContent!, MidnightArcade).OpenIndividualSongDisplay();
        Row(db.browseSoloContent!, KiteString).OpenIndividualSongDisplay();
        Assert.True(bm.browserPopPanel!.activeSelf);
        Assert.Equal(("Kite String", "40 Diamonds"), (bm.individualDisplay!.songName!.text, bm.individualDisplay.priceTxt!.text));
        bm.individualDisplay.buyBtn!.onClick.Invoke();
        f.Step();
        Assert.True(Owned(f, KiteString));
        Assert.False(Owned(f, MidnightArcade));
        Assert.Equal(60, f.profile.diamonds);
        Assert.False(bm.browserPopPanel!.activeSelf);
    }

    /// <summary>Runs game time forward until the claim of <paramref name="track"/> ends; returns the game seconds it took.</summary>
    private static double SecondsUntilClaimEnds(RewardsFixture f, string track, float scale = 100)
    {
        // Counts from this call and not from the moment of the claim; a test that needs the whole
        // length keeps its own start time. At scale 100 an hour passes in 36 unscaled seconds. The
        // scale stays set after the method returns.
        double start = Time.timeAsDouble;
        Engine.Current.Time.timeScale = scale;
        Assert.True(f.host.StepUntil(() => !db.AdClaimSongs.ContainsKey(track), 200));
        return Time.timeAsDouble - start;
    }

    [Fact]
    public void A_rewarded_ad_claims_the_song_for_an_hour_of_game_time_and_starts_it()
    {
        using var f = new RewardsFixture(prefs: () =>
        {
            // The ad needs half a second to load and three seconds to play, so both fit within the
            // waits of 5 below.
            RunState.Current.ads.settings.loadSeconds = 0.5f;
            RunState.Current.ads.settings.rewardedSeconds = 3;
        });
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsRewardedAdReady(), 5));
        Row(db.myMusicContent!, MidnightArcade, r => r.isAd).OnClickPurchaseButton();
        var network = (HouseAdNetwork)AdManager.Instance!.network!;
        Assert.True(network.isShowingFullscreen);
        // Opening the ad must not give the claim yet; it is there only once the ad has run to its
        // end and been closed.
        Assert.Empty(db.AdClaimSongs);
        Assert.True(f.host.StepUntil(() => network.secondsLeft <= 0, 5));
        f.Step();
        network.CloseFullscreen();
        f.Step(2);

        Assert.True(db.AdClaimSongs.ContainsKey(MidnightArcade));
        // The saved form is one JSON object from track to a timestamp with its offset. The hour
        // and offset are left open because they depend on the machine's time zone; the minute must
        // be 00, as the clock was set to noon.
        Assert.Matches(new Regex("^\\{\"" + MidnightArcade + "\":\"2026-03-02T\\d\\d:00:0\\d(\\.\\d{1,7})?[+-]\\d\\d:\\d\\d\"\\}$"), PlayerPrefs.GetString("adclaimsongs"));
        Assert.True(ButtonManager.instance.isAdSong);
        Assert.Equal(MidnightArcade, ButtonManager.track);
        // The claim shows in the lists from the next rebuild on, whatever asks for it.
        Assert.True(Row(db.homeContent!, MidnightArcade).isAd);
        database.done = true;
        f.Step();
        Assert.Equal(0, Row(db.homeContent!, MidnightArcade).price);

        double took = SecondsUntilClaimEnds(f, MidnightArcade);
        // A frame at scale 100 covers 100 times its own length, so the end may be noticed a little
        // after 3600 seconds but not before.
        Assert.InRange(took, 3600, 3600 + 2);
        Assert.Contains($"Track {MidnightArcade} removed after 3600 seconds.", f.host.LogLines());
        f.Step();
        Assert.True(Row(db.homeContent!, MidnightArcade).isAd);
    }

    [Fact]
    public void A_one_day_unlock_lasts_a_whole_day_of_game_time_while_the_app_keeps_running()
    {
        using var f = new RewardsFixture();
        Row(db.LockSong1DayContent!, NeonCowboy).UnlockSong1Day();
        f.Step();
        Assert.Equal(0, Row(db.homeContent!, NeonCowboy).price);
        // Taken before time is sped up, because the day is measured over both waits below
        // together.
        double start = Time.timeAsDouble;
        // Past the hour that an ad claim would last, the unlock still holds.
        Engine.Current.Time.timeScale = 1000;
        Assert.True(f.host.StepUntil(() => Time.timeAsDouble - start > 2 * 3600, 20));
        Assert.True(db.AdClaimSongs.ContainsKey(NeonCowboy));
        SecondsUntilClaimEnds(f, NeonCowboy, 1000);
        // At scale 1000 a single frame skips many game seconds, hence the wider margin of 20 on
        // top of 24 * 3600 = 86400.
        Assert.InRange(Time.timeAsDouble - start, 86400, 86400 + 20);
        Assert.Contains($"Track {NeonCowboy} removed after 86400 seconds.", f.host.LogLines());
        f.Step();
        Assert.True(Row(db.homeContent!, NeonCowboy).isAd);
    }

    [Fact]
    public void A_claim_of_noon_gets_what_is_left_of_its_hour_at_a_restart_at_half_past()
    {
        using var f = new RewardsFixture();
        Row(db.LockSong1DayContent!, NeonCowboy).UnlockSong1Day();
        // Starting again at half past measures the claim by the clock against one hour, even
        // though it was made as a one-day unlock: 3600 - 1800 = 1800 seconds are left, and the log
        // line names that remainder.
        f.Launch(Noon.AddMinutes(30));
        Assert.True(db.AdClaimSongs.ContainsKey(NeonCowboy));
        Assert.Equal(0, Row(db.homeContent!, NeonCowboy).price);
        Assert.InRange(SecondsUntilClaimEnds(f, NeonCowboy), 1800 - 2, 1800 + 2);
        Assert.Contains($"Track {NeonCowboy} removed after 1800 seconds.", f.host.LogLines());
    }

    [Fact]
    public void Claims_older_than_an_hour_all_end_at_start()
    {
        using var f = new RewardsFixture();
        Row(db.LockSong1DayContent!, NeonCowboy).UnlockSong1Day();
        // Two claims are made so that ending one at start must not keep the other from being ended
        // too.
        Row(db.LockSong1DayContent!, MidnightArcade).UnlockSong1Day();
        f.Step();
        Assert.Equal(2, db.AdClaimSongs.Count);
        // 65 minutes are past the hour, so nothing remains to wait for: the claims are gone right
        // after the launch, both in memory and in the saved preference.
        f.Launch(Noon.AddMinutes(65));
        Assert.Empty(db.AdClaimSongs);
        Assert.Equal("{}", PlayerPrefs.GetString("adclaimsongs"));
        foreach (var track in new[] { NeonCowboy, MidnightArcade })
        {
            Assert.Contains("Track " + track + " removed after exceeding the time limit.", f.host.LogLines());
            Assert.True(Row(db.homeContent!, track).isAd);
        }
    }

    [Fact]
    public void Damaged_claims_are_read_as_none()
    {
        // The broken text is in place before the claims are read. It must cost only the claims: a
        // warning is logged and the song lists are still built.
        using var f = new RewardsFixture(prefs: () => PlayerPrefs.SetString("adclaimsongs", "{not json"));
        Assert.Empty(db.AdClaimSongs);
        Assert.Contains(f.host.engine.Log.captured, e => e.level == LogLevel.Warning && e.message.StartsWith("The song claims could not be read"));
        Assert.NotEmpty(db.homeContent!.gameObject.GetComponentsInChildren<SongButton>());
    }
}
