/*
 * Checks how real frame time becomes game time, fixed steps and delayed calls. Each test sets a
 * time scale on a fresh game, steps a known number of frames and compares what a probe counted.
 * The expected numbers follow from 60 frames per second and fixed steps of 1/60 s.
 */
namespace Melodune.Platform.Tests;

public class TimeTests
{
    /// <summary>
    /// Sixty frames are one real second, so the scale is also the game time in seconds: 0.5 gives
    /// 0.5 * 60 = 30 steps and 3 gives 180. At 0 no fixed step comes, yet Update still runs 60
    /// times.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(3f, 180)]
    [InlineData(0f, 0)]
    public void Fixed_steps_accumulate_scaled_time(float scale, int expectedSteps)
    {
        using var g = new TestGame();
        var p = g.Probe("body");
        g.engine.Time.timeScale = scale;

        g.Step(60);

        Assert.Equal(expectedSteps, p.fixedUpdates);
        Assert.All(p.fixedDeltas, d => Assert.Equal(1f / 60f, d));
        Assert.Equal(60, p.updates);
    }

    [Fact]
    public void Fixed_steps_under_a_tiny_time_scale_come_once_per_step_of_game_time()
    {
        using var g = new TestGame();
        var p = g.Probe("body");
        g.engine.Time.timeScale = 0.01f;

        g.host.StepSeconds(10);

        // Ten seconds at 0.01 are 0.1 s of game time, or 6 steps; rounding may leave the last one
        // just short.
        Assert.InRange(p.fixedUpdates, 5, 6);
    }

    [Fact]
    public void A_long_hitch_is_cut_to_the_longest_frame_and_never_jumps_game_time()
    {
        using var g = new TestGame();
        var p = g.Probe("body");

        g.engine.Tick(2.5);

        Assert.Equal(g.engine.Time.maximumDeltaTime, Time.deltaTime);
        Assert.Equal(g.engine.Time.maximumDeltaTime, Time.time, 5);
        // Six steps of 1/60 s cover 0.1 s; the full 2.5 s would have made 150.
        Assert.Equal(6, p.fixedUpdates);
    }

    [Fact]
    public void Frame_times_report_scaled_and_real_seconds()
    {
        using var g = new TestGame();
        float delta = -1, unscaled = -1;
        var p = g.Probe("clock");
        p.onUpdate = _ => { delta = Time.deltaTime; unscaled = Time.unscaledDeltaTime; };
        g.engine.Time.timeScale = 3;

        g.Step(60);

        Assert.Equal(3f / 60f, delta, 6);
        Assert.Equal(1f / 60f, unscaled, 6);
        Assert.Equal(3, Time.time, 4);
        Assert.Equal(1, Time.unscaledTime, 4);
    }

    /// <summary>
    /// A frame advances game time by scale / 60, so 1.5 s at scale 3 takes 1.5 / 0.05 = 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(3f, 1.5f, 30)]
    [InlineData(0.5f, 0.25f, 30)]
    public void A_delayed_call_runs_once_after_its_delay_of_game_time(float scale, float delay, int frames)
    {
        using var g = new TestGame();
        var p = g.Probe("caller");
        g.engine.Time.timeScale = scale;
        var at = new List<long>();
        p.Invoke(() => at.Add(Time.frameCount), delay);

        // Twice the needed frames, so that a second run would be caught.
        g.Step(frames * 2);

        Assert.Single(at);
        Assert.InRange(at[0], frames - 1, frames + 1);
    }

    [Fact]
    public void A_delayed_call_waits_while_time_stands_still_and_can_be_cancelled()
    {
        using var g = new TestGame();
        var p = g.Probe("caller");
        int a = 0, b = 0;
        g.engine.Time.timeScale = 0;
        p.Invoke(() => a++, 0.1f);
        g.Step(120);
        Assert.Equal(0, a);

        g.engine.Time.timeScale = 1;
        // 0.1 s is 6 frames; the seventh leaves room for rounding.
        g.Step(7);
        Assert.Equal(1, a);

        p.Invoke(() => b++, 0.1f);
        p.CancelInvoke();
        g.Step(60);
        Assert.Equal(0, b);
    }

    [Fact]
    public void A_failing_delayed_call_is_logged_and_the_frame_goes_on()
    {
        using var g = new TestGame();
        var p = g.Probe("caller");
        int after = 0;
        p.Invoke(() => throw new InvalidOperationException("call broke"), 0);
        // Queued behind the failing call, to show that the exception does not stop the calls after
        // it.
        p.Invoke(() => after++, 0);

        g.Step();

        Assert.Equal(1, after);
        Assert.Equal(1, p.lateUpdates);
        Assert.Contains(g.Errors, e => e.Contains("call broke"));
    }
}
