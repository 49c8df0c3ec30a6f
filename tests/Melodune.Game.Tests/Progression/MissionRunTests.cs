/*
 * Checks that finished runs reach the daily missions through the real Gameplay scene. Two tests
 * play Believer to its end, once in Rockstar and once in Legend mode, and the theory calls
 * noThanks directly with a chosen score and miss count. The missions are written to PlayerPrefs
 * before the scene loads, because MissionManager reads them while it starts. Each test therefore
 * waits for its updte flag before it opens a song. The results are read back from MissionManager's
 * dailyMissions, whose order is that of the stored Mission1 to Mission3.
 */
using Melodune.Game.Play;
using Melodune.Game.Progression;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

public class MissionRunTests
{
    /// <summary>Today's missions, drawn an hour ago: a Perfect streak, and completing Believer with two stars.</summary>
    internal static void DrawRunMissions()
    {
        // A draw one hour old is still inside the 24-hour mission day, so the scene keeps the
        // three texts written here. With an expired time it would replace them with random ones.
        PlayerPrefs.SetString("LastResetTime", RewardsFixture.DateText(Clock.Now.AddHours(-1)));
        PlayerPrefs.SetString("Mission1", "Get \"Perfect\" continuously 10 times in Rockstar mode");
        PlayerPrefs.SetString("Song1", "");
        PlayerPrefs.SetString("Mission2", "Complete Believer song on Rockstar mode");
        PlayerPrefs.SetString("Song2", "Believer");
        PlayerPrefs.SetString("Mission3", "Get 2 stars on Believer song in rockstar mode");
        PlayerPrefs.SetString("Song3", "Believer");
    }

    [Fact]
    public void A_Rockstar_run_played_to_its_end_completes_the_streak_song_and_star_missions_and_the_gift_pays()
    {
        using var f = new GameplayFixture(beforeScene: () =>
        {
            DrawRunMissions();
            // Index 2 is the gift of 50 coins, which fixes the amount that the balance check below
            // expects.
            PlayerPrefs.SetInt("DailyReward", 2);
        });
        Assert.True(f.StepUntil(() => MissionManager.instance.updte, 2));
        var missions = MissionManager.instance;
        Assert.Equal(3, missions.activeMissions.Count);

        f.OpenSong("Believer").StartRun();
        Assert.True(f.AutoPlay(90, () => f.bm.GameWin.activeSelf));
        Assert.True(f.bm.lastRunCompleted);

        Assert.Equal([true, true, true], missions.dailyMissions.Select(m => m.isCompleted));
        Assert.Contains("perfect10RockStar check active  ,  track =", f.Log());
        Assert.Contains("completeSongRockstar check active  ,  track =f66b86a85ec5ededf023", f.Log());
        Assert.Equal("DONE", missions.missionProgressText2_GameOver!.text);
        Assert.True(missions.giftBtn!.interactable);

        // The balance is read only after the run, so coins earned while playing cannot be mistaken
        // for the gift.
        int coins = SaveData.instance.cloudProfile.coins;
        missions.giftBtn.onClick.Invoke();
        Assert.Equal(coins + 50, SaveData.instance.cloudProfile.coins);
        Assert.Contains("Reward: 50 Coins", f.Log());
    }

    [Fact]
    public void A_Legend_run_played_to_its_end_completes_no_mission_whose_text_asks_for_Rockstar_mode()
    {
        using var f = new GameplayFixture(beforeScene: DrawRunMissions);
        Assert.True(f.StepUntil(() => MissionManager.instance.updte, 2));
        var missions = MissionManager.instance;

        f.OpenSong("Believer").StartRun(rockstar: false);
        Assert.True(f.AutoPlay(400, () => f.bm.GameWin.activeSelf));
        Assert.True(f.bm.lastRunCompleted);
        Assert.True(f.gm.totalPerfectCount >= 25);
        Assert.True(PlayerPrefs.GetInt(ButtonManager.track) >= 2);

        // The streak, the song and the two stars were all there, in Legend mode: "in Rockstar mode" is not met.
        Assert.Equal([false, false, false], missions.dailyMissions.Select(m => m.isCompleted));
    }

    /// <summary>
    /// The rows cross the mission text with mode, completion, misses and earlier best, against a
    /// score set to 800. A best of 500 is beaten even by an unfinished run with misses (800 &gt;
    /// 500), while a best of 800 is only equalled and leaves the mission open. The two spaces in
    /// "Rockstar  mode" match the shipped template.
    /// </summary>
    [Theory]
    [InlineData("Complete Believer song on Rockstar mode", true, true, 0, null, true)]
    [InlineData("Complete Believer song on Rockstar mode", true, false, 0, null, false)]
    [InlineData("Complete Believer song on Rockstar mode", false, true, 0, null, false)]
    [InlineData("Don't miss any tiles on Rockstar  mode for Believer song", true, true, 0, null, true)]
    [InlineData("Don't miss any tiles on Rockstar  mode for Believer song", true, true, 100, null, false)]
    [InlineData("Complete Believer in Legend mode", false, true, 100, null, true)]
    [InlineData("Don't miss any tiles on Legend mode for Believer song", false, true, 0, null, true)]
    [InlineData("Beat your Believer song highscore on Rockstar mode", true, false, 100, 500, true)]
    [InlineData("Beat your Believer song highscore on Rockstar mode", true, true, 0, 800, false)]
    [InlineData("Beat your Believer song highscore on Rockstar mode", false, true, 0, null, false)]
    public void The_results_report_the_finished_run_to_the_missions(string mission, bool rockstar, bool completed, int missed, int? best, bool done)
    {
        using var f = new GameplayFixture(beforeScene: () =>
        {
            PlayerPrefs.SetString("LastResetTime", RewardsFixture.DateText(Clock.Now));
            PlayerPrefs.SetString("Mission1", mission);
            PlayerPrefs.SetString("Song1", "Believer");
            // Both other slots ask for a streak that this short run never reports, so the last
            // assertion shows that the result completes only the mission it fits.
            PlayerPrefs.SetString("Mission2", "Get \"Perfect\" continuously 25 times in Rockstar mode");
            PlayerPrefs.SetString("Mission3", "Get \"Perfect\" continuously 25 times in Rockstar mode");
        });
        Assert.True(f.StepUntil(() => MissionManager.instance.updte, 2));
        f.OpenSong("Believer").StartRun(rockstar).StepSeconds(1);
        // Each mode keeps its own map of high scores, and the earlier best has to go into the one
        // for the mode being played.
        var map = rockstar ? SaveData.instance.cloudProfile.learnHighScore : SaveData.instance.cloudProfile.challengeHighScore;
        // A null best adds no entry, so those rows run on whatever the fresh profile holds.
        if (best is { } b) map[ButtonManager.track] = b;
        GameManager.score = 800;
        f.gm.missedScore = missed;

        // The score, the misses and the earlier best must be in place before this call, since it
        // is what reports the run to the missions.
        f.bm.noThanks(completed, false);

        Assert.Equal(done, MissionManager.instance.dailyMissions[0].isCompleted);
        Assert.False(MissionManager.instance.dailyMissions[1].isCompleted);
    }
}
