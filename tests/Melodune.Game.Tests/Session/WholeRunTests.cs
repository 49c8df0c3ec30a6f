/*
 * Plays complete runs with automatic taps, from start to results, and checks what remains
 * afterwards. One test finishes the tutorial and relaunches to see that its reward does not
 * return; the other fails midway, revives and plays on to the end.
 */
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

public class WholeRunTests
{
    [Fact]
    public void The_tutorial_plays_to_its_one_minute_end_and_offers_its_reward_once()
    {
        using var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong("Let It Go").StepSeconds(0.2);
        Assert.True(f.gm.StartIntro!.activeSelf);
        f.PressStart();
        Assert.False(f.gm.StartIntro.activeSelf);

        Assert.True(f.AutoPlay(120, () => f.bm.GameWin.activeSelf));
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
        // The tutorial run lasts 60000 ms, so the clock must stop just past 60 s; the tenth allows
        // for the frame that crosses the end.
        Assert.InRange(f.clock.startTime, 60f, 60.1f);
        Assert.True(f.bm.TutorialRewadPanal.activeSelf);
        Assert.False(f.bm.highScoreBtn.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialRewardGranted"));
        Assert.True(f.gm.slowed);
        // Completion is already stored, but this flag changes only with the relaunch below.
        Assert.False(f.bm.tutorialCompleted);

        f.Relaunch();
        Assert.True(f.bm.tutorialCompleted);
        Assert.True(f.bm.TapToPlayTxt.activeSelf);
        f.OpenSong("Let It Go").StartRun().StepSeconds(1);
        // Ends the run at once instead of playing it out, since only the choice between reward
        // panel and high score button matters here.
        f.bm.gameEnd();
        f.bm.noThanks(false, false);
        Assert.False(f.bm.TutorialRewadPanal.activeSelf);
        Assert.True(f.bm.highScoreBtn.activeSelf);
    }

    [Fact]
    public void A_failed_run_revived_then_played_to_its_end_shows_its_results_once()
    {
        using var f = new GameplayFixture();
        f.Own("Thunder in a Teacup").OpenSong("Thunder in a Teacup").StartRun();
        Assert.Equal(30000f, ButtonManager.ms);
        f.AutoPlay(6);
        ButtonManager.warning2 = 3;
        f.Step();
        Assert.True(f.bm.GameOver.activeSelf);
        f.StepSeconds(2);
        f.bm.Continue();

        Assert.True(f.AutoPlay(60, () => f.bm.GameWin.activeSelf));
        Assert.False(f.bm.GameOver.activeSelf);
        Assert.Contains("END", f.Log());
        int score = GameManager.score;
        Assert.Equal(score.ToString(), f.bm.yourScore.text);
        Assert.Equal(score, SaveData.instance.cloudProfile.learnHighScore[ButtonManager.track]);
        // Later frames must neither close the results nor alter the score shown.
        f.StepSeconds(6);
        Assert.True(f.bm.GameWin.activeSelf);
        Assert.Equal(score.ToString(), f.bm.yourScore.text);
    }
}
