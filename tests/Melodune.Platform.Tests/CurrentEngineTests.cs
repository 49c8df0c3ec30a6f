/*
 * Checks which engine Engine.Current gives when several exist: on separate threads, during a tick,
 * in tasks started from a tick, and after shutdown. The tests make TestGame instances, step them,
 * and compare what code inside and outside the frame sees. The current engine follows the flow of
 * execution, so where a game is made and where work is started both matter.
 */
namespace Melodune.Platform.Tests;

public class CurrentEngineTests
{
    [Fact]
    public void Engines_ticking_side_by_side_on_two_threads_each_see_only_their_own()
    {
        const int frames = 300;
        using var together = new Barrier(2);
        // Each thread writes only its own slot, and the slots are read after both Joins, so no
        // lock is needed.
        var wrong = new int[2];
        var prefs = new string?[2];

        void Play(int k)
        {
            using var g = new TestGame();
            var probe = g.Probe("p" + k);
            probe.onUpdate = _ =>
            {
                if (Engine.Current != g.engine || Time.frameCount != g.engine.Time.frameCount) wrong[k]++;
                // Both engines use the same key, so shared preferences would show up as the other
                // player's value.
                PlayerPrefs.SetString("who", "p" + k);
            };
            for (int i = 0; i < frames; i++)
            {
                // Frame by frame in step, so the two engines' frames interleave as much as they can.
                together.SignalAndWait();
                g.Step();
            }
            prefs[k] = PlayerPrefs.GetString("who");
        }

        var threads = new[] { new Thread(() => Play(0)), new Thread(() => Play(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(new[] { 0, 0 }, wrong);
        Assert.Equal(new[] { "p0", "p1" }, prefs);
    }

    [Fact]
    public async Task A_tick_makes_its_engine_current_for_the_frame_and_the_work_the_frame_starts()
    {
        using var first = new TestGame();
        Engine? inFrame = null;
        Task<Engine>? started = null;
        first.Probe("p").onUpdate = _ =>
        {
            inFrame = Engine.Current;
            // Task.Run carries the flow of the frame with it, so the task must see the first
            // engine even if it runs after the tick has ended.
            started ??= Task.Run(() => Engine.Current);
        };
        using var second = new TestGame();
        // Making the second game made it current here; stepping the first must put it back
        // afterwards.
        Assert.Same(second.engine, Engine.Current);

        first.Step();

        Assert.Same(first.engine, inFrame);
        Assert.Same(first.engine, await started!);
        Assert.Same(second.engine, Engine.Current);
    }

    [Fact]
    public void A_flow_no_engine_was_made_in_sees_none_and_a_shut_down_engine_is_gone_from_its_own()
    {
        using var g = new TestGame();
        // Starts as true so that the check fails if the thread never sets it.
        bool seenElsewhere = true;
        var elsewhere = new Thread(() => seenElsewhere = Engine.HasCurrent);
        // A thread started with no flow, as a native callback's would be.
        using (ExecutionContext.SuppressFlow()) elsewhere.Start();
        elsewhere.Join();
        Assert.False(seenElsewhere);
        Assert.Same(g.engine, Engine.Current);

        g.engine.Shutdown();
        Assert.False(Engine.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => Engine.Current);
    }
}
