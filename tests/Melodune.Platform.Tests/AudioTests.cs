/*
 * Checks the playback position and state of AudioSource, and the one-shots it hands to the
 * backend, by stepping a TestGame through simulated time. Source builds a source whose clip has a
 * length but no file, so the position has to come from elapsed time and not from decoded sound.
 * Each test sets fields, starts playback, steps the game and then reads time and isPlaying.
 */
namespace Melodune.Platform.Tests;

public class AudioTests
{
    private static AudioSource Source(TestGame g, float length, bool loop = false)
    {
        var s = g.Object("music").AddComponent<AudioSource>();
        s.clip = new AudioClip("song", length, file: null);
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// The position is real seconds times pitch: 2 seconds at pitch 3 give 6. With a time scale of
    /// 0 and pitch 1 it still reaches 2, so stopping game time does not stop the song.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2.0)]
    [InlineData(0f, 1f, 2.0)]
    [InlineData(3f, 3f, 6.0)]
    [InlineData(0.0001f, 0.0001f, 0.0002)]
    public void The_song_position_runs_on_real_time_times_pitch_whatever_the_time_scale(float timeScale, float pitch, double expected)
    {
        using var g = new TestGame();
        var s = Source(g, 600);
        s.pitch = pitch;
        s.Play();
        g.engine.Time.timeScale = timeScale;

        g.host.StepSeconds(2);

        Assert.Equal(expected, s.time, 5);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void The_song_position_keeps_step_with_the_frames_to_the_end_of_a_long_song()
    {
        using var g = new TestGame();
        var s = Source(g, 600);
        s.Play();

        g.host.StepSeconds(300);

        // A small error added on each frame would have grown past three decimals after 300
        // seconds.
        Assert.Equal(300.0, s.time, 3);
    }

    [Fact]
    public void Play_starts_from_a_set_position_pause_holds_it_and_stop_rewinds()
    {
        using var g = new TestGame();
        var s = Source(g, 100);
        s.time = 42;
        s.Play();
        g.host.StepSeconds(1);
        Assert.Equal(43, s.time, 3);

        s.Pause();
        g.host.StepSeconds(1);
        Assert.Equal(43, s.time, 3);
        Assert.False(s.isPlaying);
        s.UnPause();
        g.host.StepSeconds(1);
        Assert.Equal(44, s.time, 3);

        s.Stop();
        Assert.Equal(0, s.time);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_clip_ends_at_its_length_unless_it_loops()
    {
        using var g = new TestGame();
        var once = Source(g, 1);
        var looped = Source(g, 1, loop: true);
        once.Play();
        looped.Play();

        g.host.StepSeconds(1.5);

        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        // The loop keeps the overshoot: 1.5 seconds into a 1 second clip is 0.5, not a fresh start
        // at 0.
        Assert.Equal(0.5, looped.time, 3);
    }

    [Fact]
    public void Hiding_the_source_stops_it_and_one_shots_reach_the_backend_unless_muted()
    {
        using var g = new TestGame();
        var s = Source(g, 10);
        s.Play();
        var tap = new AudioClip("tap", 0.1f, file: null);
        s.volume = 0.5f;
        s.PlayOneShot(tap, 0.8f);
        s.mute = true;
        s.PlayOneShot(tap);

        s.gameObject.SetActive(false);

        Assert.False(s.isPlaying);
        // Single shows that the one-shot played while muted did not reach the backend. The one
        // that did carries the source volume times its own scale, 0.5 * 0.8 = 0.4.
        var shot = Assert.Single(g.host.backend.oneShots);
        Assert.Same(tap, shot.clip);
        Assert.Equal(0.4f, shot.volume, 5);
    }
}
