/*
 * Follows the daily missions from draw to gift on a clock that moves only when a test moves it. A
 * new RewardsFixture draws once at launch, and later draws come from advancing the clock past the
 * mission day. Progress is fed in through CheckAvtiveMission and ReportPerfectStreak, or skipped
 * by setting completeAllMissions, which takes effect on the following frame. Relaunching on the
 * same data folder then shows what was saved, since PlayerPrefs carries the missions, the claim
 * and the popup flag from one start to the next.
 */
using Melodune.Game.Progression;
using Melodune.Game.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

public class MissionTests
{
    /// <summary>
    /// Names no song, so any song can complete it and it can still be drawn when the song list is
    /// empty.
    /// </summary>
    private const string PerfectTen = "Get \"Perfect\" continuously 10 times in Rockstar mode";

    /// <summary>Gives the next draw these templates and lets the mission day run out.</summary>
    private static void DrawWith(RewardsFixture f, string[] task1, string[] task2, string[] task3)
    {
        // The launch has already drawn from the shipped templates, so these lists count only from
        // the next draw. Advancing a full day ends the current mission day and runs the one frame
        // in which that draw happens.
        f.missions.task1Descriptions = [.. task1];
        f.missions.task2Descriptions = [.. task2];
        f.missions.task3Descriptions = [.. task3];
        f.Advance(TimeSpan.FromDays(1));
    }

    [Fact]
    public void Every_shipped_template_is_recognised_as_one_type_and_all_nine_types_can_be_drawn()
    {
        var types = new HashSet<MissionType>();
        foreach (var template in MissionTemplates.Task1.Concat(MissionTemplates.Task2).Concat(MissionTemplates.Task3))
        {
            // The patterns are matched against finished descriptions, so the placeholder gets a
            // title first. Exactly one match is required: none would leave a mission that nothing
            // can complete, and two would make its type ambiguous.
            var matched = MissionPatterns.Match(template.Replace("<songname>", "Little Satellite")).ToList();
            Assert.True(matched.Count == 1, template);
            // NeedsSong has to agree with the placeholder, so that a type tied to a song always
            // comes from a text that names one.
            Assert.Equal(template.Contains("<songname>"), MissionPatterns.NeedsSong(matched[0]));
            types.Add(matched[0]);
        }
        // Comparing with the whole enum makes a new MissionType fail here until some template
        // produces it.
        Assert.Equal(Enum.GetValues<MissionType>().ToHashSet(), types);
        // The double space is part of the shipped text, and tidying it in the template alone would
        // break this check.
        Assert.Contains("Don't miss any tiles on Rockstar  mode for <songname> song", MissionTemplates.Task2);
    }

    [Fact]
    public void A_drawn_song_mission_is_completed_by_its_song_only_and_a_Perfect_mission_by_any_song()
    {
        using var f = new RewardsFixture();
        // With a single template per slot the draw has no choice of text, and only the song is
        // left to chance.
        DrawWith(f, ["Complete <songname> song on Rockstar mode"], [PerfectTen], ["Get 3 stars on <songname> song in rockstar mode"]);
        var song = f.missions.dailyMissions[0].associatedSong!;
        Assert.Equal("Complete " + song.title + " song on Rockstar mode", f.missions.dailyMissions[0].description);
        // The expected entry is a new object, so this relies on ActiveMission comparing by value:
        // slot, type and track. A null track, as in the next check, marks a mission that any song
        // can complete.
        Assert.Contains(new ActiveMission(0, MissionType.completeSongRockstar, song.track), f.missions.activeMissions);
        Assert.Contains(new ActiveMission(1, MissionType.perfect10RockStar, null), f.missions.activeMissions);
        Assert.Equal("Complete <b><color=yellow>" + song.title + "</color></b> song on Rockstar mode", f.missions.missionText1!.text);
        Assert.Equal(f.missions.missionText1.text, f.missions.missionText1_GameOver!.text);

        // Two near misses come first, the right type with another song and then the right song
        // with another type. Neither may complete the mission.
        var other = f.missions.songsTrack.First(s => s.track != song.track);
        f.missions.CheckAvtiveMission(MissionType.completeSongRockstar, other.track);
        f.missions.CheckAvtiveMission(MissionType.completeSongLegend, song.track);
        Assert.False(f.missions.dailyMissions[0].isCompleted);
        Assert.Equal(("0/1", "READY"), (f.missions.missionProgressText1!.text, f.missions.missionState1!.text));

        f.missions.CheckAvtiveMission(MissionType.completeSongRockstar, song.track);
        // ReportPerfectStreak receives only the length of the streak, so the mode has to be set
        // beforehand through this static flag.
        Melodune.Game.Session.ButtonManager.lrn = true;   // as a Rockstar run reports it
        MissionManager.ReportPerfectStreak(10);
        Assert.True(f.missions.dailyMissions[0].isCompleted);
        Assert.True(f.missions.dailyMissions[1].isCompleted);
        Assert.False(f.missions.dailyMissions[2].isCompleted);
        Assert.Equal(("DONE", "COMPLETED", "DONE"), (f.missions.missionProgressText1.text, f.missions.missionState1.text, f.missions.missionProgressText2_GameOver!.text));
        Assert.Equal(1, PlayerPrefs.GetInt("Mission1_Completed"));
        Assert.Contains("completeSongRockstar check active  ,  track =" + song.track, f.host.LogLines());

        // Two done: two segments, one open mission on the badge, the gift still locked.
        var bar = f.missions.completeBar!.transform;
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(k => bar.GetChild(k).gameObject.activeSelf));
        Assert.Equal("1", f.missions.Count!.text);
        Assert.True(f.missions.Count.transform.parent!.gameObject.activeSelf);
        Assert.False(f.missions.giftBtn!.interactable);
        Assert.False(f.missions.missionCompletePopup!.activeSelf);

        // Saved as it stands: the next launch the same day reads the same missions back.
        f.Launch(f.clock.UtcNow.AddHours(1));
        // Each launch has a new host with its own log, so zero means that this start drew nothing.
        Assert.Equal(0, f.Count("RESET MISSION"));
        Assert.Equal([true, true, false], f.missions.dailyMissions.Select(m => m.isCompleted));
        Assert.Equal(song.track, f.missions.dailyMissions[0].associatedSong?.track);
        Assert.Contains(new ActiveMission(2, MissionType.star3SongRockstar, f.missions.dailyMissions[2].associatedSong!.track), f.missions.activeMissions);
    }

    [Fact]
    public void The_all_done_popup_shows_once_per_mission_day_and_again_after_the_next_draw()
    {
        using var f = new RewardsFixture();
        // Marks the missions as done without playing them; the frame run by the next Advance
        // reacts to it.
        f.missions.completeAllMissions = true;
        f.Advance(TimeSpan.FromHours(3));
        Assert.True(f.missions.missionCompletePopup!.activeSelf);
        // The draw was at noon and three hours have passed, so 24 - 3 leaves 21 hours.
        Assert.Equal("21h 00m", f.missions.nextMissionInTxt!.text);
        Assert.True(f.missions.giftBtn!.interactable);
        Assert.True(f.missions.giftIcon!.activeSelf);
        Assert.False(f.missions.Count!.transform.parent!.gameObject.activeSelf);
        Assert.Equal("0", f.missions.Count.text);

        f.Launch(f.clock.UtcNow.AddHours(1));
        Assert.False(f.missions.missionCompletePopup!.activeSelf);
        Assert.True(f.missions.giftBtn!.interactable);

        // The relaunch came four hours after the draw, so one more day makes 28 hours and a new
        // draw is due. That draw clears the popup flag and puts three open missions back on the
        // badge.
        f.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, PlayerPrefs.GetInt("MissionCompletePopupShown"));
        Assert.Equal("3", f.missions.Count.text);
        f.missions.completeAllMissions = true;
        f.Step();
        Assert.True(f.missions.missionCompletePopup.activeSelf);
    }

    /// <summary>
    /// Gift 2 pays coins and gift 0 a diamond. Gift 1 is a song to pick and has its own test below.
    /// </summary>
    [Theory]
    [InlineData(2, 50, 0, "50 Coins")]
    [InlineData(0, 0, 1, "1 Diamond")]
    public void The_gift_pays_once_a_mission_day_with_the_success_sound(int gift, int coins, int diamonds, string text)
    {
        // The first launch draws new missions but keeps a gift index that is already stored, which
        // is how a test selects the gift.
        using var f = new RewardsFixture(prefs: () => PlayerPrefs.SetInt("DailyReward", gift));
        Assert.Equal(text, f.missions.rewardTxt!.text);
        int coins0 = f.profile.coins, diamonds0 = f.profile.diamonds;
        // With missions still open the call must pay nothing, even though it bypasses the locked
        // button.
        f.missions.OnGiftButtonClick();
        Assert.Equal(coins0, f.profile.coins);

        f.missions.completeAllMissions = true;
        f.Step();
        f.missions.OnGiftButtonClick();
        // The second call comes within the same frame, before any update could lock the button, so
        // the claim itself has to refuse it.
        f.missions.OnGiftButtonClick();
        Assert.Equal((coins0 + coins, diamonds0 + diamonds), (f.profile.coins, f.profile.diamonds));
        Assert.Equal(1, f.sounds.Count(s => s == "purchase"));
        // The stored index goes once the gift is paid, while the label, checked below, keeps
        // showing what was won.
        Assert.False(PlayerPrefs.HasKey("DailyReward"));
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("RewardClaimed"), PlayerPrefs.GetInt("GiftBtnInteractable")));
        Assert.False(f.missions.giftBtn!.interactable);
        Assert.False(f.missions.giftIcon!.activeSelf);
        Assert.Equal(text, f.missions.rewardTxt.text);

        // A relaunch the same mission day keeps the claim taken.
        f.Launch(f.clock.UtcNow.AddHours(2));
        Assert.False(f.missions.giftBtn!.interactable);
        int coinsNow = f.profile.coins;
        f.missions.OnGiftButtonClick();
        Assert.Equal(coinsNow, f.profile.coins);
    }

    [Fact]
    public void The_unlock_gift_opens_the_one_day_panel_whose_row_claims_the_song()
    {
        using var f = new RewardsFixture(prefs: () => PlayerPrefs.SetInt("DailyReward", 1));
        f.missions.completeAllMissions = true;
        f.Step();
        f.missions.OnGiftButtonClick();
        Assert.True(f.missions.UnlockSong1DayPanel!.activeSelf);
        Assert.Contains("Reward: Unlock any song for 1 day", f.host.LogLines());

        var row = f.missions.UnlockSong1DayPanel.GetComponentsInChildren<Melodune.Game.Catalogue.SongButton>().First();
        // The track is noted before the click, because the row is gone from the panel afterwards.
        var track = row.song!.track;
        row.GetComponent<Button>()!.onClick.Invoke();
        f.Step(2);
        Assert.False(f.missions.UnlockSong1DayPanel.activeSelf);
        Assert.Contains(track, Melodune.Game.Catalogue.database.instance!.AdClaimSongs.Keys);
        // The panel is closed by now, so inactive rows must be included. Without true the search
        // would find none and the check would pass whatever the panel held.
        Assert.DoesNotContain(f.missions.UnlockSong1DayPanel.GetComponentsInChildren<Melodune.Game.Catalogue.SongButton>(true), r => r.song?.track == track);
    }

    [Fact]
    public void A_mission_day_lasts_24_hours_from_the_draw_and_the_next_draw_comes_on_the_next_frame()
    {
        using var f = new RewardsFixture();
        string drawn = PlayerPrefs.GetString("LastResetTime");
        // At 23:59 after the draw nothing may change: the single log line is the draw made at
        // launch, and the stored time is still the same. One more minute makes exactly 24 hours,
        // which already counts as expired.
        f.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        Assert.Equal(1, f.Count("RESET MISSION"));
        Assert.Equal(drawn, PlayerPrefs.GetString("LastResetTime"));

        f.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(2, f.Count("RESET MISSION"));
        Assert.Equal(RewardsFixture.DateText(f.clock.Now), PlayerPrefs.GetString("LastResetTime"));
        // Counting distinct slots shows that each of the three missions has an entry that can be
        // completed.
        Assert.Equal(3, f.missions.activeMissions.Select(a => a.missionIndex).Distinct().Count());
    }

    [Fact]
    public void With_no_song_to_name_a_draw_gives_missions_that_name_none_and_can_all_be_completed()
    {
        using var f = new RewardsFixture();
        // Must come before the draw, which takes its songs from this list.
        f.missions.songsTrack.Clear();
        // The first and third pools each hold one text without a song, which has to be chosen. The
        // second holds only a song text, so its slot must be filled from elsewhere, and it ends up
        // with the streak of 10.
        DrawWith(f, ["Complete <songname> song on Rockstar mode", PerfectTen],
            ["Get 2 stars on <songname> song in rockstar mode"],
            ["Get \"Perfect\" continuously 25 times in Rockstar mode", "Beat your <songname> song highscore on Rockstar mode"]);
        var texts = f.missions.dailyMissions.Select(m => m.description).ToList();
        Assert.Equal([PerfectTen, PerfectTen, "Get \"Perfect\" continuously 25 times in Rockstar mode"], texts);
        Assert.All(f.missions.dailyMissions, m => Assert.Null(m.associatedSong));
        Assert.Equal(["", "", ""], Enumerable.Range(1, 3).Select(i => PlayerPrefs.GetString("Song" + i)));
        Melodune.Game.Session.ButtonManager.lrn = true;   // as a Rockstar run reports it
        // The streak of 10 answers the first two slots and the streak of 25 the third, giving 2 +
        // 1 = 3 completed.
        MissionManager.ReportPerfectStreak(10);
        MissionManager.ReportPerfectStreak(25);
        Assert.Equal(3, f.missions.completedCount);
    }

    [Fact]
    public void Damaged_mission_and_calendar_records_are_drawn_again_and_never_stop_the_scene()
    {
        using var f = new RewardsFixture(prefs: () =>
        {
            // Each record is broken in its own way: text where a number is read, dates that do not
            // parse, a day outside the calendar, and only one mission of three. The scene must
            // still start, with one fresh draw and the calendar on day 1.
            PlayerPrefs.SetString("DailyReward", "two");
            PlayerPrefs.SetString("LastResetTime", "yesterday-ish");
            PlayerPrefs.SetString("Mission1", "Complete Believer song on Rockstar mode");
            PlayerPrefs.SetString("LastLoginDate", "31/31/2026 99:00");
            PlayerPrefs.SetInt("RewardDay", 9);
            PlayerPrefs.SetString("NextRewardTime", "soon");
        });
        Assert.Equal(1, f.Count("RESET MISSION"));
        Assert.InRange(f.missions.dailyRewardIndex, 0, 2);
        // The default of -1 lies outside 0 to 2, so a gift index that was not saved again cannot
        // pass as gift 0.
        Assert.Equal(f.missions.dailyRewardIndex, PlayerPrefs.GetInt("DailyReward", -1));
        Assert.Equal(3, f.missions.dailyMissions.Count);
        Assert.Equal(1, f.calendar.rewardDay);
        Assert.True(f.calendar.dailyRewardPanel!.activeSelf);
        Assert.Equal(DailyRewards.ReadyText, f.calendar.rewardCountdownText!.text);

        // A streak day outside the calendar on the same day as the last step offers day 1.
        f.Launch(f.clock.UtcNow.AddHours(1), () => PlayerPrefs.SetInt("RewardDay", -3));
        Assert.Equal(1, f.calendar.rewardDay);
        // The list counts from zero, so entry 0 is day 1.
        Assert.True(f.calendar.dailyRewardDays[0].transform.GetChild(0).gameObject.activeSelf);
    }
}
