namespace Melodune.Platform.Tests;

/// <summary>
/// While the run's song plays it is the clock: a long frame moves the field as far as the song went on, and a
/// device that keeps its own time takes the field with it, never backwards.
/// </summary>
public class SongClockTests
{
    private static (TestGame g, AudioSource song, Probe field) Run(float speed)
    {
        var g = new TestGame();
        var song = g.Object("song").AddComponent<AudioSource>();
        song.clip = new AudioClip("song", 600, file: null);
        song.isMusic = true;
        g.engine.Audio.lead = song;
        var field = g.Probe("field");
        g.engine.Time.timeScale = speed;
        song.pitch = speed;
        song.Play();
        return (g, song, field);
    }

    private static double FieldSeconds(Probe field) => field.fixedDeltas.Sum(d => (double)d);

    [Theory]
    [InlineData(0.35, 1f)]
    [InlineData(1.5, 1f)]
    [InlineData(0.35, 0.5f)]
    [InlineData(0.12, 3f)]
    public void After_a_long_frame_the_field_stands_where_the_song_is(double longFrame, float speed)
    {
        var (g, song, field) = Run(speed);
        using var _ = g;
        g.Step(60);
        g.engine.Tick(longFrame);
        g.Step(30);

        double played = (90 / 60.0 + longFrame) * speed;
        Assert.Equal(played, song.timeExact, 4);
        // The field moves in fixed steps: it stands within one step of the song.
        Assert.InRange(FieldSeconds(field), played - g.engine.Time.fixedDeltaTime, played + 1e-4);
        Assert.Equal(1, g.engine.Time.songCatchUps);
    }

    [Fact]
    public void Without_a_leading_song_a_long_frame_is_still_capped()
    {
        using var g = new TestGame();
        var field = g.Probe("field");
        g.Step(60);
        g.engine.Tick(0.35);
        Assert.InRange(FieldSeconds(field), 1.1 - 1.0 / 60, 1.1 + 1e-4);
    }

    [Fact]
    public void The_field_follows_a_device_that_runs_fast_and_stalls_without_moving_back()
    {
        var (g, song, field) = Run(1f);
        using var _ = g;
        // The device plays 300 ppm fast and, after 10 s, stands still for 80 ms; it is read a frame at a time.
        double frame = 0;
        g.host.backend.device = s => ReferenceEquals(s, song) ? Device(frame * g.host.frameSeconds) : null;
        double last = 0;
        for (frame = 1; frame <= 1200; frame++)
        {
            g.engine.Tick(g.host.frameSeconds);
            Assert.True(song.timeExact >= last, $"the song moved back at frame {frame}");
            last = song.timeExact;
        }
        double heard = Device(1200 * g.host.frameSeconds);
        Assert.InRange(song.timeExact, heard - 0.001, heard + 0.001);
        Assert.InRange(FieldSeconds(field), heard - g.engine.Time.fixedDeltaTime - 0.001, heard + 0.001);

        static double Device(double t) => (t < 10 ? t : Math.Max(10, t - 0.08)) * 1.0003;
    }
}
