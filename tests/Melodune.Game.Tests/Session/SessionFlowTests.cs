/*
 * Follows a run from picking a song through mode select, play, mistakes, rewinds and pauses to
 * game over or the results. The tests act on the ButtonManager of the fixture's scene and read its
 * panels along with the static counters, length and mode flag of the run. Time moves when the
 * fixture steps, so a check right after a call sees its immediate effect and one after a step sees
 * what the frame did. A mistake below the limit leads to a rewind, then a prompt, and play goes on
 * after the tap to continue.
 */
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

public class SessionFlowTests
{
    private const string Song = "Let It Go"; // introLength 56750, songDurationms 104000

    [Fact]
    public void First_launch_opens_the_tutorial_as_a_one_minute_Rockstar_run_without_mode_select()
    {
        using var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong(Song);
        // Right after the pick the length is still 88500. The cut to 60000 comes in the frames
        // that follow, so both values are checked in turn.
        Assert.Equal(88500f, ButtonManager.ms);
        Assert.False(f.bm.TapToPlay.activeSelf);
        Assert.Empty(f.Lanes());

        f.StepSeconds(0.2);
        Assert.Equal(60000f, ButtonManager.ms);
        Assert.Equal("1:00", f.clock.endTime!.text);
        Assert.True(ButtonManager.lrn);
        Assert.False(f.bm.TapToPlay.activeSelf);
        Assert.True(f.bm.TapToPlayContinue.activeSelf);
        // The prompt is visible but its button component is off, so being active does not mean
        // here that the button can be clicked.
        Assert.False(f.bm.TapToPlayContinue.GetComponent<Button>()!.enabled);
        Assert.NotEmpty(f.Lanes());
    }

    [Theory]
    [InlineData(true, "0:56", 56750f)]
    [InlineData(false, "1:44", 104000f)]
    public void Mode_select_shows_the_whole_song_and_the_mode_sets_the_run_length(bool rockstar, string end, float ms)
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song);
        Assert.True(f.bm.TapToPlay.activeSelf);
        // Before a mode is chosen the clock shows the full 104000 ms as 1:44. Rockstar then
        // shortens the run to introLength, 56750 ms or 0:56, while Legend keeps the whole song.
        Assert.Equal("1:44", f.clock.endTime!.text);

        if (rockstar) f.bm.tapToplayGame();
        else f.bm.tapToplayChallenge();
        Assert.Equal(end, f.clock.endTime.text);
        Assert.Equal(end, f.bm.P_EndTime.text);
        Assert.Equal(ms, ButtonManager.ms);
        Assert.Equal(rockstar, ButtonManager.lrn);
        Assert.False(f.bm.TapToPlay.activeSelf);
    }

    [Theory]
    [InlineData(60000, "1:00")]
    [InlineData(88500, "1:28")]
    [InlineData(59999, "0:59")]
    [InlineData(0, "0:00")]
    [InlineData(600000, "10:00")]
    public void End_time_text_drops_the_fraction_of_a_second(int milliseconds, string text)
    {
        using var f = new GameplayFixture();
        // The time is cut and not rounded: 88500 ms is 88.5 s and reads 1:28, and 59999 ms stays
        // at 0:59.
        Assert.Equal(text, f.bm.GetFormattedTime(milliseconds));
    }

    /// <summary>
    /// Lets the next row pass unplayed (a miss) or presses the row after it (out of order), then plays out the
    /// rewind and continues.
    /// </summary>
    private static void Mistake(GameplayFixture f, bool missed)
    {
        // Remembers both counters, so the helper can tell its own mistake from earlier ones.
        // Waiting for a fixed number would work just once per test.
        int misses = ButtonManager.warning, wrongTaps = ButtonManager.warning2;
        // Game over is accepted too, because failing sets the counters back to 0 and the rise
        // might then never be seen.
        if (missed) Assert.True(f.StepUntil(() => ButtonManager.warning > misses || f.bm.GameOver.activeSelf, 30));
        else
        {
            // Skips the row that is due: with touchCount at 4, row 5 is pressed.
            f.Row(f.tiles.touchCount + 1).OnTouchDown();
            Assert.True(ButtonManager.warning2 == wrongTaps + 1 || f.bm.GameOver.activeSelf);
        }
        f.Step();
        // A failed run waits on the game over panel, so the prompt awaited below would not appear.
        if (f.bm.GameOver.activeSelf) return;
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 3));
        f.bm.tapToContinue();
        f.Step();
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 3, true)]
    [InlineData(3, 0, true)]
    [InlineData(2, 3, true)]
    public void Misses_and_wrong_taps_count_apart_and_the_third_of_either_fails(int misses, int wrongTaps, bool fails)
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(2);
        for (int i = 0; i < misses; i++) Mistake(f, missed: true);
        for (int i = 0; i < wrongTaps; i++) Mistake(f, missed: false);
        f.Step();

        int rewinds = f.Log().Count(l => l == "REWINDD");
        Assert.Equal(fails, f.bm.GameOver.activeSelf);
        Assert.Equal(fails, f.Log().Contains("GAME OVER ENABLE"));
        // The mistake that fails the run brings no rewind. With 2 misses and 3 wrong taps the
        // first four mistakes rewind and the fifth ends the run, giving 4, while 2 and 2 stay
        // below both limits and also give 4.
        Assert.Equal(fails ? misses + wrongTaps - 1 : misses + wrongTaps, rewinds);
        if (fails)
        {
            Assert.Equal(0, ButtonManager.warning);
            Assert.Equal(0, ButtonManager.warning2);
            Assert.False(f.bm.gamePlay.activeSelf);
        }
    }

    [Fact]
    public void The_run_steps_through_its_phases_from_the_pick_to_the_results()
    {
        using var f = new GameplayFixture();
        // Fetched once and read to the end, so the test also relies on the phases changing on this
        // same object.
        var run = RunState.Current.play.run;
        Assert.Equal(RunPhase.Menus, run.phase);
        f.OpenSong(Song);
        Assert.Equal(RunPhase.Picked, run.phase);
        f.bm.tapToplayChallenge();
        f.Step();
        Assert.Equal(RunPhase.Armed, run.phase);
        f.PressStart().StepSeconds(2);
        Assert.Equal(RunPhase.Playing, run.phase);

        f.bm.pause();
        Assert.Equal(RunPhase.Paused, run.phase);
        // Resuming from the pause stops at the prompt. The run is in the Waiting phase until the
        // tap to continue.
        f.bm.resume();
        Assert.Equal(RunPhase.Waiting, run.phase);
        f.bm.tapToContinue();
        Assert.Equal(RunPhase.Playing, run.phase);

        // An out-of-order press below the limit changes the phase within the call, so no step is
        // needed before the check.
        ButtonManager.Report(PlayReport.OutOfOrder);
        Assert.Equal(RunPhase.Rewinding, run.phase);
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 3));
        Assert.Equal(RunPhase.Waiting, run.phase);
        f.bm.tapToContinue();

        // With two misses already counted, the reported one is the third. Game over is then
        // checked after a frame.
        ButtonManager.warning = 2;
        ButtonManager.Report(PlayReport.Miss);
        f.Step();
        Assert.Equal(RunPhase.GameOver, run.phase);
        // Continuing after game over goes through a rewind and the prompt like any other mistake
        // and does not start the song again.
        f.bm.Continue();
        Assert.Equal(RunPhase.Rewinding, run.phase);
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 3));
        f.bm.tapToContinue();
        f.bm.noThanks(true, false);
        Assert.Equal(RunPhase.Results, run.phase);
    }

    [Fact]
    public void Counters_that_pass_the_limit_within_one_frame_still_fail_the_run()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(2);
        // Starting from 2, the reports take the count to 3 and then to 4. A check for exactly the
        // limit, made once per frame, would miss it and let the run go on.
        ButtonManager.warning = 2;
        // Two misses in one physics step: each is reported, neither below the limit.
        ButtonManager.Report(PlayReport.Miss);
        ButtonManager.Report(PlayReport.Miss);
        f.Step();
        Assert.True(f.bm.GameOver.activeSelf);
        Assert.Equal(0, ButtonManager.warning);
    }

    [Fact]
    public void A_row_left_unplayed_past_the_first_four_raises_a_miss_and_rewinds_the_run()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun();
        // The test taps no row, so the miss and the score of −500 come purely from rows left to
        // pass. The 30 seconds are an upper bound and not a fixed wait.
        Assert.True(f.StepUntil(() => ButtonManager.warning == 1, 30));
        Assert.Equal(5, f.tiles.touchCount);
        Assert.Equal(-500, GameManager.score);
        Assert.False(f.bm.gamePlay.activeSelf);
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf, 2));
        Assert.False(f.bm.GameOver.activeSelf);
    }

    [Fact]
    public void Failing_the_tutorial_rewinds_with_the_hints_hidden_instead_of_game_over()
    {
        using var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong(Song).StepSeconds(0.2);
        f.PressStart().StepSeconds(1);
        // Turned on by hand so that there is at least one visible hint to hide. Otherwise the loop
        // below could pass with nothing having been hidden.
        f.gm.TooEarlyIntro!.SetActive(true);
        // Puts the wrong taps at the limit, which ends a normal run. In the tutorial the next step
        // must rewind instead and bring the counter back to 0.
        ButtonManager.warning2 = 3;
        f.Step();

        Assert.False(f.bm.GameOver.activeSelf);
        foreach (var hint in new[] { f.gm.StartIntro, f.gm.SkipIntro, f.gm.PerfectTapIntro, f.gm.LongPressIntro, f.gm.BonusIntro, f.gm.TooEarlyIntro })
            Assert.False(hint!.activeSelf, hint.name);
        Assert.True(f.StepUntil(() => f.bm.rewinding, 1));
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 2));
        Assert.Equal(0, ButtonManager.warning2);
    }

    [Fact]
    public void Restart_after_a_Legend_run_reopens_the_song_on_mode_select_as_Rockstar()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun(rockstar: false).StepSeconds(3);
        Assert.False(ButtonManager.lrn);
        // Kept to prove that restarting built a new scene. After the steps f.bm is another object,
        // and the checks below read that one.
        var before = f.bm;
        f.bm.restart();
        f.Step(2);

        Assert.NotSame(before, f.bm);
        Assert.True(f.bm.TapToPlay.activeSelf);
        Assert.False(f.bm.Home.activeSelf);
        // The run before was a Legend run, so a true value here shows that the mode went back to
        // Rockstar and was not carried over.
        Assert.True(ButtonManager.lrn);
        Assert.Equal("no", ButtonManager.restartLevel);
        Assert.Equal(Song, f.bm.S_Song.text);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(f.Lanes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_freezes_the_run_and_offers_the_menu_only_after_the_tutorial(bool tutorialDone)
    {
        using var f = new GameplayFixture(tutorialDone);
        f.OpenSong(Song);
        // The tutorial has no mode select and prepares its run by itself in the first frames, so
        // that case waits where the other one chooses a mode.
        if (tutorialDone) f.bm.tapToplayGame();
        else f.StepSeconds(0.2);
        // Half a second in: the tutorial's first row, which pauses the run with its hint, is not there yet.
        f.Step().PressStart().StepSeconds(0.5);

        f.bm.pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.bm.music.isPlaying);
        Assert.True(f.bm.pausePanel.activeSelf);
        Assert.Equal(tutorialDone, f.bm.MenuBtnOnPausePanal.activeSelf);
        Assert.Equal(Song, f.bm.P_Song.text);

        // Read while the run is paused. A second after resuming it must be exactly the same,
        // because resuming brings up the prompt and the music waits for the tap.
        float at = f.bm.music.time;
        f.bm.resume();
        f.StepSeconds(1);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.True(f.bm.TapToPlayContinue.activeSelf);
        Assert.Equal(at, f.bm.music.time);

        f.bm.tapToContinue();
        f.StepSeconds(0.3);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.bm.music.time > at);
    }

    [Fact]
    public void Closing_mode_select_returns_home_and_the_menu_music_comes_back()
    {
        using var f = new GameplayFixture();
        var menu = f.gm.bgMusic!;
        Assert.True(menu.isPlaying);
        // Gives the menu music 0.6 seconds before expecting silence. On the way back it must be
        // playing as soon as the call returns, with no step in between.
        f.OpenSong(Song).StepSeconds(0.6);
        Assert.False(menu.isPlaying);
        f.bm.CloseSelectGame();
        Assert.True(f.bm.Home.activeSelf);
        Assert.False(f.bm.TapToPlay.activeSelf);
        Assert.True(menu.isPlaying);
    }

    [Fact]
    public void Home_click_only_logs_its_event()
    {
        using var f = new GameplayFixture();
        f.bm.HomeClicked();
        Assert.Contains("Home_clicked", f.Events());
    }
}
