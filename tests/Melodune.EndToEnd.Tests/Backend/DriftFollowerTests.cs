using Melodune.Platform.Raylib;

namespace Melodune.EndToEnd.Tests.Backend;

/// <summary>
/// The device asks for buffers at uneven moments; the follower must keep a voice on the engine clock without
/// mistaking that unevenness for drift, steer real drift away gently and catch jumps at once.
/// </summary>
public sealed class DriftFollowerTests
{
    private const double Buffer = 0.010;

    /// <summary>
    /// Plays <paramref name="buffers"/> buffers; the voice reads at <paramref name="speed"/> × the engine's rate
    /// and each request comes up to <paramref name="jitter"/> late (a fixed pattern, as a device's bursts are).
    /// </summary>
    private static (int seeks, double maxDrift, double lastRate) Run(int buffers, double speed = 1, double jitter = 0,
        Func<int, double>? jumpAt = null)
    {
        var f = new DriftFollower();
        int seeks = 0;
        double voice = 0, maxDrift = 0, rate = 1;
        for (int i = 0; i < buffers; i++)
        {
            double engine = i * Buffer + jitter * ((i * 7) % 5) / 4;
            voice += jumpAt?.Invoke(i) ?? 0;
            if (f.Update(voice, engine, out rate))
            {
                seeks++;
                voice = engine;
                f.Restart();
            }
            else if (i > 100 && f.drift is { } d) maxDrift = Math.Max(maxDrift, Math.Abs(d));
            voice += Buffer * speed * rate;
        }
        return (seeks, maxDrift, rate);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.004)]
    [InlineData(0.012)]
    public void Uneven_requests_are_not_drift(double jitter)
    {
        var (seeks, maxDrift, _) = Run(3000, jitter: jitter);
        Assert.Equal(0, seeks);
        Assert.InRange(maxDrift, 0, 0.010);
    }

    [Theory]
    [InlineData(0.997)]
    [InlineData(1.003)]
    public void A_device_running_slow_or_fast_is_steered_back_without_a_seek(double speed)
    {
        var (seeks, maxDrift, rate) = Run(6000, speed, 0.004);
        Assert.Equal(0, seeks);
        Assert.InRange(maxDrift, 0, 0.010);
        Assert.True(speed < 1 ? rate > 1 : rate < 1, $"rate {rate} does not counter a device at {speed}");
    }

    [Theory]
    [InlineData(-0.08)]
    [InlineData(0.3)]
    public void A_stall_or_a_jump_is_sought_back(double jump)
    {
        var (seeks, _, _) = Run(600, jumpAt: i => i == 300 ? jump : 0);
        Assert.Equal(1, seeks);
    }
}
