using System.Collections;

namespace Melodune.Platform;

/// <summary>Runs routines and delayed calls in frame order, in game or real time.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _routines = new();
    private readonly List<DelayedCall> _calls = new();

    private sealed class DelayedCall(Component owner, Action action, float due)
    {
        public readonly Component owner = owner;
        public readonly Action action = action;
        public readonly float due = due;
        public bool cancelled;
    }

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int runningCount => _routines.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{owner.gameObject.name}' is inactive");
            co.isDone = true;
            return co;
        }
        // A routine runs up to its first yield at once, as callers expect.
        Advance(co, Phase.Update);
        if (!co.isDone) _routines.Add(co);
        return co;
    }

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
        foreach (var co in _routines)
            if (co.owner.gameObject == go) co.isDone = true;
    }

    public void Invoke(Component owner, Action action, float delay) =>
        _calls.Add(new DelayedCall(owner, action, _engine.Time.time + Math.Max(0, delay)));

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
            if (IsReady(co, phase)) Advance(co, phase);
        }
        _routines.RemoveAll(static c => c.isDone);
    }

    internal void RunDelayedCalls()
    {
        int count = _calls.Count;
        float now = _engine.Time.time;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.cancelled || c.owner.destroyed) { c.cancelled = true; any = true; continue; }
            if (now + 1e-6f >= c.due)
            {
                c.cancelled = true;
                any = true;
                c.action();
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

    private bool IsReady(Coroutine co, Phase phase)
    {
        var t = _engine.Time;
        switch (co.wait)
        {
            case null: return phase == Phase.Update;
            case WaitForSeconds: return phase == Phase.Update && t.time + 1e-6f >= co.waitUntil;
            case WaitForSecondsRealtime: return phase == Phase.Update && t.unscaledTime + 1e-6f >= co.waitUntil;
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate: return phase == Phase.FixedUpdate;
            case WaitUntil w: return phase == Phase.Update && w.condition();
            case WaitWhile w: return phase == Phase.Update && !w.condition();
            case Coroutine inner: return phase == Phase.Update && inner.isDone;
            default: return phase == Phase.Update;
        }
    }

    private void Advance(Coroutine co, Phase phase)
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
                Debug.LogError($"Routine of '{co.owner.gameObject.name}' failed: {e}");
                co.isDone = true;
                return;
            }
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
            co.wait = y;
            co.waitUntil = y switch
            {
                WaitForSeconds w => t.time + w.seconds,
                WaitForSecondsRealtime w => t.unscaledTime + w.seconds,
                _ => 0,
            };
            // A condition that already holds still waits for the next frame, like a plain yield.
            return;
        }
        co.isDone = true;
        _ = phase;
    }
}
