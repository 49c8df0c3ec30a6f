/*
 * Plays a song headlessly and checks what follows a mistake: the music stops, a short delay
 * passes, song and bar run back together, and the run then waits for a tap. The tests raise the
 * static counters on ButtonManager themselves, then either call Warning for a single mistake or
 * set a counter to 3 and let the next step find the failed run. From there a revive leads into the
 * same rewind, while an expired countdown leads to the results.
 */
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

public class RewindTests
{
    private const string Song = "Let It Go";

    /// <summary>
    /// The bar travels 3 units per song second, so both must go back by the same time. From 5.0 s
    /// the song returns to 4.0 and the bar loses 3 units; from about 0.4 s the song stops at 0 and
    /// the bar loses only about 1.2.
    /// </summary>
    [Theory]
    [InlineData(5.0)]
    [InlineData(1.2)]
    [InlineData(0.4)]   // within the first second the song stops at its start, the bar with it
    public void A_mistake_rewinds_the_song_one_second_and_the_bar_three_units(double playSeconds)
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(playSeconds);
        ButtonManager.warning2++;
        f.bm.Warning();
        float songAt = f.bm.music.time, barAt = f.bar.transform.position.Z;
        float back = Math.Min(1f, songAt);
        Assert.False(f.bm.music.isPlaying);

        // Rewinding may start no sooner than 0.15 s after the mistake and no later than about 0.35
        // s.
        f.StepSeconds(0.15);
        Assert.False(f.bm.rewinding);
        Assert.True(f.StepUntil(() => f.bm.rewinding, 0.2));
        Assert.Contains("REWINDD", f.Log());
        Assert.True(f.StepUntil(() => !f.bm.rewinding, 1.2));

        Assert.Equal(barAt - 3 * back, f.bar.transform.position.Z, 4);
        Assert.Equal(Math.Max(0, songAt - back), f.bm.music.time, 4);
        Assert.True(f.bm.TapToPlayContinue.activeSelf);
        Assert.True(f.bm.TapToPlayContinue.GetComponent<Button>()!.enabled);

        f.bm.tapToContinue();
        f.StepSeconds(0.5);
        Assert.True(f.bm.music.isPlaying);
        Assert.Equal(barAt - 3 * back + 1.5f, f.bar.transform.position.Z, 1);
    }

    [Fact]
    public void Rewind_stands_still_while_the_game_is_paused()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(3);
        ButtonManager.warning2++;
        f.bm.Warning();
        // Half a second is past the starting delay but short of the rewind's end, so the pause
        // catches the bar in motion.
        f.StepSeconds(0.5);
        float z = f.bar.transform.position.Z;
        Time.timeScale = 0;
        f.StepSeconds(2);
        Assert.Equal(z, f.bar.transform.position.Z);
        Assert.True(f.bm.rewinding);
    }

    [Fact]
    public void A_revive_in_the_countdowns_last_second_stops_it_and_resumes_one_second_earlier()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(4);
        ButtonManager.warning2 = 3;
        f.Step();
        Assert.True(f.bm.GameOver.activeSelf);
        Assert.True(X321.GO);
        float songAt = f.bm.music.time, barAt = f.bar.transform.position.Z;

        // After 4.3 s the count still reads 1, and the last test shows it has run out by 5.1 s, so
        // this click falls within its final second.
        f.StepSeconds(4.3);
        Assert.True(f.bm.GameOver.activeSelf);
        Assert.Equal("1", f.revive.timer!.text);
        GameplayFixture.Click(f.ButtonNamed(f.bm.GameOver, "Continue"));
        Assert.False(f.bm.GameOver.activeSelf);
        Assert.False(X321.GO);

        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 2));
        Assert.Equal(barAt - 3, f.bar.transform.position.Z, 4);
        Assert.Equal(songAt - 1, f.bm.music.time, 4);
        // Three seconds outlast what was left of the countdown; had the revive not stopped it, the
        // results would open here.
        f.StepSeconds(3);
        Assert.False(f.bm.GameWin.activeSelf);
        Assert.Equal(0, ButtonManager.warning2);
    }

    [Fact]
    public void The_countdown_running_out_shows_the_results_of_the_failed_run()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun(rockstar: false).StepSeconds(4);
        ButtonManager.warning = 3;
        f.Step();
        Assert.True(f.bm.GameOver.activeSelf);
        f.StepSeconds(5.1);
        Assert.True(f.bm.GameWin.activeSelf);
        Assert.False(f.bm.GameOver.activeSelf);
        Assert.Equal("Legend Score", f.gm.modeText!.text);
    }
}
