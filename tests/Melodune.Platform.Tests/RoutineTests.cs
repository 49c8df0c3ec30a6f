/*
 * Checks when coroutines start, wait, resume and end. Iterators are started on a probe and the
 * game is stepped frame by frame at 60 frames per second; the tests then compare frame numbers,
 * counters or the order of logged calls. Starting a routine runs it to its first yield at once,
 * and later parts run only while frames are stepped.
 */
namespace Melodune.Platform.Tests;

public class RoutineTests
{
    /// <summary>
    /// Waits once on the given object and then calls done, so a callback shows when that wait
    /// ended. A null wait means one frame.
    /// </summary>
    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>Frames at 60 fps until a wait ends, late in a long session; a one-second real wait always takes 60.</summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(3f, 1f, 20)]
    [InlineData(0.0001f, 0.0005f, 300)]
    public void A_scaled_wait_follows_the_time_scale_and_a_real_time_wait_does_not(float scale, float seconds, int frames)
    {
        // A scaled wait lasts seconds / scale * 60 frames: 1 second at scale 3 takes 20, and
        // 0.0005 at scale 0.0001 takes 300. After 300 seconds of play, neighbouring float values
        // are about 0.00003 apart, while a frame at the smallest scale adds only 0.0000017, so a
        // clock summed in floats would stand still.
        using var g = new TestGame();
        var p = g.Probe("waiter");
        g.host.StepSeconds(300);
        g.engine.Time.timeScale = scale;
        // Both results start at -1, so a wait that never ends fails the range checks.
        long start = Time.frameCount, scaledAt = -1, realAt = -1;
        p.StartCoroutine(After(new WaitForSeconds(seconds), () => scaledAt = Time.frameCount - start));
        p.StartCoroutine(After(new WaitForSecondsRealtime(1f), () => realAt = Time.frameCount - start));

        g.Step(Math.Max(frames, 60) + 2);

        Assert.InRange(scaledAt, frames - 1, frames + 1);
        Assert.InRange(realAt, 59, 61);
    }

    /// <summary>
    /// The 600 frames last 10 real seconds, far beyond the half-second real wait, while the scaled
    /// wait of a thousandth of a second must not end.
    /// </summary>
    [Fact]
    public void Under_time_scale_zero_scaled_waits_stand_still_while_frame_yields_and_real_time_waits_go_on()
    {
        using var g = new TestGame();
        var p = g.Probe("waiter");
        g.engine.Time.timeScale = 0;
        bool scaledDone = false, realDone = false;
        int frames = 0;
        p.StartCoroutine(After(new WaitForSeconds(0.001f), () => scaledDone = true));
        p.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        p.StartCoroutine(EveryFrame());
        IEnumerator EveryFrame() { while (true) { yield return null; frames++; } }

        g.Step(600);

        Assert.False(scaledDone);
        Assert.True(realDone);
        Assert.Equal(600, frames);
        Assert.Equal(0f, Time.time);
    }

    /// <summary>
    /// Ten seconds at scale 0.0001 add 0.001 of game time in steps too small to change a float near
    /// 600. The sum must be kept more precisely than the value that is read.
    /// </summary>
    [Fact]
    public void A_tiny_time_scale_keeps_game_time_moving_late_in_a_session()
    {
        using var g = new TestGame();
        g.host.StepSeconds(600);
        float before = Time.time;
        g.engine.Time.timeScale = 0.0001f;

        g.host.StepSeconds(10);

        Assert.Equal(0.001, Time.time - before, 4);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_on_the_next_frame()
    {
        using var g = new TestGame();
        var p = g.Probe("r");
        var seen = new List<string>();
        p.onUpdate = self =>
        {
            if (self.updates == 1) self.StartCoroutine(Steps());
        };
        IEnumerator Steps()
        {
            seen.Add($"start {Time.frameCount}");
            yield return null;
            seen.Add($"resume {Time.frameCount}");
            // The condition is true from the start, yet the routine goes on only in the next
            // frame: a condition is first tested on the frame after the yield.
            yield return new WaitUntil(() => true);
            seen.Add($"condition {Time.frameCount}");
        }

        g.Step(4);

        Assert.Equal(new[] { "start 1", "resume 2", "condition 3" }, seen);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller_and_a_yielded_routine_is_awaited()
    {
        using var g = new TestGame();
        var p = g.Probe("r");
        var seen = new List<string>();
        IEnumerator Inner()
        {
            seen.Add("inner");
            yield return new WaitForSeconds(0.5f);
            seen.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of the caller, while the later yield of
            // p.StartCoroutine waits for a separate routine. Both must hold the caller back until
            // Inner ends.
            yield return Inner();
            seen.Add("outer after nested");
            yield return p.StartCoroutine(Inner());
            seen.Add("outer after started");
        }

        p.StartCoroutine(Outer());
        // Half a second is 30 frames. After 29 the first wait is still on; after 31 it has ended,
        // and the second Inner has begun in the same frame. After 63 both waits are over.
        g.Step(29);
        Assert.Equal(new[] { "inner" }, seen);
        g.Step(2);
        Assert.Equal(new[] { "inner", "inner done", "outer after nested", "inner" }, seen);
        g.Step(32);
        Assert.Equal(new[] { "inner", "inner done", "outer after nested", "inner", "inner done", "outer after started" }, seen);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_at_their_points_of_the_frame()
    {
        using var g = new TestGame();
        var p = g.Probe("r");
        p.onLateUpdate = self => self.calls.Add("late");
        g.engine.BeforeRender += () => g.calls.Add("render");
        IEnumerator Waits()
        {
            yield return WaitForEndOfFrame.Instance;
            g.calls.Add("end of frame");
            yield return WaitForFixedUpdate.Instance;
            g.calls.Add("after fixed step");
        }
        g.Step();
        p.onUpdate = self => { if (self.updates == 2) self.StartCoroutine(Waits()); };
        // Empties the log of the first frame, so the expected list covers just the two frames that
        // follow.
        g.Take();

        g.Step(2);

        Assert.Equal(new[]
        {
            "r.FixedUpdate", "r.Update", "r.LateUpdate", "late", "render", "end of frame",
            "r.FixedUpdate", "after fixed step", "r.Update", "r.LateUpdate", "late", "render",
        }, g.Take());
    }

    /// <summary>
    /// The first tick of a counter comes at the start, before any step. Routine a is stopped after
    /// one step (1 + 1 = 2), b after two (1 + 2 = 3), and c belongs to another probe that
    /// StopAllCoroutines does not touch (1 + 3 = 4).
    /// </summary>
    [Fact]
    public void Stopping_routines_ends_them_and_a_failing_routine_is_logged_without_stopping_the_others()
    {
        using var g = new TestGame();
        var p = g.Probe("r");
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine broke"); }
        var ra = p.StartCoroutine(Count(() => a++));
        p.StartCoroutine(Fails());
        p.StartCoroutine(Count(() => b++));
        var other = g.Probe("other");
        other.StartCoroutine(Count(() => c++));

        g.Step();
        p.StopCoroutine(ra);
        g.Step();
        p.StopAllCoroutines();
        g.Step();

        Assert.Equal(2, a);
        Assert.Equal(3, b);
        Assert.Equal(4, c);
        Assert.Contains(g.Errors, e => e.Contains("routine broke"));
        Assert.True(ra.isDone);
    }

    /// <summary>
    /// The error appears once in three frames because the routine is dropped after it; a condition
    /// tested again would log more. Update must keep running.
    /// </summary>
    [Fact]
    public void A_wait_condition_that_throws_ends_only_its_routine()
    {
        using var g = new TestGame();
        var p = g.Probe("r");
        int frames = 0;
        p.StartCoroutine(After(new WaitUntil(() => throw new InvalidOperationException("bad condition")), () => { }));
        p.onUpdate = _ => frames++;

        g.Step(3);

        Assert.Equal(3, frames);
        Assert.Single(g.Errors, e => e.Contains("bad condition"));
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_object()
    {
        using var g = new TestGame();
        var p = g.Probe("hidden");
        p.gameObject.SetActive(false);
        bool ran = false;

        // The caller gets a handle that is already done, not null or an exception. The two frames
        // would be enough for the callback to run if the routine had been started after all.
        var co = p.StartCoroutine(After(null!, () => ran = true));
        g.Step(2);

        Assert.True(co.isDone);
        Assert.False(ran);
    }
}
