/*
 * Steps routines and delayed calls on behalf of their owner components. Start runs a routine to
 * its first wait and lists it; Run asks IsReady whose wait is over in the given phase and hands
 * those routines to Advance, which carries them to their next wait. Stopping and cancelling only
 * set flags, and flagged entries leave the lists after a pass or in ClearDestroyed. An exception
 * is logged and ends only the routine or call that threw it.
 */
using System.Collections;

namespace Melodune.Platform;

/// <summary>Runs routines and delayed calls in frame order, in game or real time.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _routines = new();
    private readonly List<DelayedCall> _calls = new();

    private sealed class DelayedCall(Component owner, Action action, double due)
    {
        public readonly Component owner = owner;
        public readonly Action action = action;
        public readonly double due = due;
        public bool cancelled;
    }

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int runningCount => _routines.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        owner.gameObject.usedRoutines = true;
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{owner.gameObject.name}' is inactive");
            co.isDone = true;
            return co;
        }
        // A routine runs up to its first yield at once, as callers expect.
        Advance(co);
        // A routine that finished or failed before its first wait is never listed.
        if (!co.isDone) _routines.Add(co);
        return co;
    }

    /// <summary>
    /// Only marks the routine, so a routine may stop itself or another in the middle of a pass; Run
    /// skips it and drops it afterwards.
    /// </summary>
    public void Stop(Coroutine? co)
    {
        if (co is null) return;
        co.isDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _routines)
            if (co.owner == owner) co.isDone = true;
    }

    /// <summary>Routines end when their object is hidden or destroyed.</summary>
    internal void StopAllOn(GameObject go)
    {
        // Start and Invoke set this flag, so objects that never used either skip the scan. Delayed
        // calls are not touched here and still run on a hidden object.
        if (!go.usedRoutines) return;
        foreach (var co in _routines)
            if (co.owner.gameObject == go) co.isDone = true;
    }

    public void Invoke(Component owner, Action action, float delay)
    {
        owner.gameObject.usedRoutines = true;
        // Due in game time, with a negative delay counted as zero: at 10 s, a delay of 2 falls due
        // at 12 s.
        _calls.Add(new DelayedCall(owner, action, _engine.Time.timeExact + Math.Max(0, delay)));
    }

    public void CancelInvokes(Component owner)
    {
        foreach (var c in _calls)
            if (c.owner == owner) c.cancelled = true;
    }

    internal enum Phase { Update, FixedUpdate, EndOfFrame }

    internal void Run(Phase phase)
    {
        // New routines started while running wait for the next pass; index loop tolerates appends.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.isDone) continue;
            if (co.owner.destroyed) { co.isDone = true; continue; }
            bool ready;
            // WaitUntil and WaitWhile run the game's own condition here, and a throw must not keep
            // the other routines from their turn.
            try { ready = IsReady(co, phase); }
            catch (Exception e)
            {
                Fail(co, e);
                continue;
            }
            if (ready) Advance(co);
        }
        _routines.RemoveAll(static c => c.isDone);
    }

    internal void RunDelayedCalls()
    {
        // Calls added by an action wait for the next pass, even with zero delay. Those due
        // together run in the order they were added, not by due time.
        int count = _calls.Count;
        double now = _engine.Time.timeExact;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.cancelled || c.owner.destroyed) { c.cancelled = true; any = true; continue; }
            if (now + TimeEpsilon >= c.due)
            {
                // Marked before it runs, so a call that throws is still removed and not repeated.
                c.cancelled = true;
                any = true;
                try { c.action(); }
                catch (Exception e) { Debug.LogException(e, c.owner); }
            }
        }
        if (any) _calls.RemoveAll(static c => c.cancelled);
    }

    internal void ClearDestroyed()
    {
        _routines.RemoveAll(static c => c.isDone || c.owner.destroyed);
        _calls.RemoveAll(static c => c.cancelled || c.owner.destroyed);
    }

    internal void Clear()
    {
        _routines.Clear();
        _calls.Clear();
    }

    // Frame times are floats summed into doubles; this absorbs their rounding so a 1 s wait at 60 fps takes 60 frames.
    private const double TimeEpsilon = 1e-6;

    private bool IsReady(Coroutine co, Phase phase)
    {
        var t = _engine.Time;
        if (co.wait is WaitForEndOfFrame) return phase == Phase.EndOfFrame;
        if (co.wait is WaitForFixedUpdate) return phase == Phase.FixedUpdate;
        // The remaining waits resume only in the Update phase of a later frame: one made in frame
        // 10 is first looked at in frame 11. The two waits above skip this frame check.
        if (phase != Phase.Update || co.yieldFrame >= t.frameCount) return false;
        return co.wait switch
        {
            WaitForSeconds => t.timeExact + TimeEpsilon >= co.waitUntil,
            WaitForSecondsRealtime => t.unscaledTimeExact + TimeEpsilon >= co.waitUntil,
            WaitUntil w => w.condition(),
            WaitWhile w => !w.condition(),
            Coroutine inner => inner.isDone,
            _ => true,
        };
    }

    private void Fail(Coroutine co, Exception e)
    {
        Debug.LogError($"Routine of '{co.owner.gameObject.name}' failed: {e}");
        co.isDone = true;
    }

    /// <summary>
    /// Runs the innermost enumerator on the stack until it yields a wait. A yielded IEnumerator is
    /// pushed and entered at once, and when it ends its caller continues; a throw at any depth ends
    /// the whole routine.
    /// </summary>
    private void Advance(Coroutine co)
    {
        var t = _engine.Time;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(co, e);
                return;
            }
            // The step just run may have stopped its own routine, so what it yielded is ignored.
            if (co.isDone) return;
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) break;
                continue; // the outer routine goes on in the same frame
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.stack.Push(nested);
                continue;
            }
            // Anything that is not a known wait, null included, resumes on the next frame. A
            // yielded Coroutine is waited for until its isDone is set, which stopping or failing
            // does too.
            co.wait = y;
            co.yieldFrame = t.frameCount;
            co.waitUntil = y switch
            {
                WaitForSeconds w => t.timeExact + w.seconds,
                WaitForSecondsRealtime w => t.unscaledTimeExact + w.seconds,
                _ => 0,
            };
            return;
        }
        co.isDone = true;
    }
}
