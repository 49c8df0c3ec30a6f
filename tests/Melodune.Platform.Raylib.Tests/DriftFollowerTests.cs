namespace Melodune.Platform.Raylib.Tests;

/// <summary>
/// The sound device reports its position in mixing chunks and with a steady buffering lead; the follower must
/// keep the song on the engine clock without mistaking either for drift, and catch real drift and jumps.
/// </summary>
public sealed class DriftFollowerTests
{
    private const float Frame = 1f / 60;
    private const float Chunk = 0.0187f;

    /// <summary>Plays <paramref name="frames"/> frames; the device is a chunked clock at <paramref name="speed"/> × the engine's, its lead added.</summary>
    private static (int seeks, float maxDrift, float lastRate) Run(DriftFollower f, int frames, float lead, float speed = 1,
        Func<int, float>? jumpAt = null)
    {
        int seeks = 0;
        float maxDrift = 0, rate = 1, device = 0, engine = 0, heard = 0;
        for (int i = 0; i < frames; i++)
        {
            engine += Frame;
            heard += Frame * speed * rate + (jumpAt?.Invoke(i) ?? 0);
            device = MathF.Floor((heard + lead) / Chunk) * Chunk;
            if (f.Update(device, engine, 1, 200, false, out rate))
            {
                seeks++;
                heard = engine;
                f.Restart();
            }
            if (f.drift is { } d) maxDrift = MathF.Max(maxDrift, d);
        }
        return (seeks, maxDrift, rate);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.045f)]
    [InlineData(0.09f)]
    public void A_steady_lead_and_chunked_reports_are_not_drift(float lead)
    {
        var (seeks, maxDrift, _) = Run(new DriftFollower(), 60 * 30, lead);
        Assert.Equal(0, seeks);
        Assert.InRange(maxDrift, 0, DriftFollower.TargetSeconds);
    }

    [Theory]
    [InlineData(0.995f)]
    [InlineData(1.01f)]
    public void A_device_running_slow_or_fast_is_steered_back_without_a_seek(float speed)
    {
        var (seeks, maxDrift, rate) = Run(new DriftFollower(), 60 * 60, 0.02f, speed);
        Assert.Equal(0, seeks);
        Assert.InRange(maxDrift, 0, DriftFollower.TargetSeconds);
        Assert.True(speed < 1 ? rate > 1 : rate < 1, $"rate {rate} does not counter a device at {speed}");
    }

    [Fact]
    public void A_stall_of_the_device_is_sought_back()
    {
        // At frame 300 the device loses 80 ms (an underrun); it must be sought back to the engine.
        var (seeks, _, _) = Run(new DriftFollower(), 600, 0.02f, jumpAt: i => i == 300 ? -0.08f : 0);
        Assert.Equal(1, seeks);
    }

    [Fact]
    public void A_late_start_beyond_any_buffer_is_sought_once_the_lead_is_measured()
    {
        var f = new DriftFollower();
        var (seeks, _, _) = Run(f, 120, -0.3f);
        Assert.True(seeks >= 1);
    }

    [Fact]
    public void Nothing_is_judged_while_the_stream_settles()
    {
        var f = new DriftFollower();
        for (int i = 0; i < 20; i++)
        {
            Assert.False(f.Update(5, 0, 1, 200, false, out var rate));
            Assert.Equal(1, rate);
            Assert.Null(f.drift);
        }
    }
}
