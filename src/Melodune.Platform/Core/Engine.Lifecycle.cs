namespace Melodune.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// While a scope is open, Awake and OnEnable wait until it closes, so a template or scene builder can add
    /// components and set their fields before any of them wakes.
    /// </summary>
    public IDisposable DeferAwake()
    {
        // The outermost scope remembers where its components begin in the queue: a scope opened inside an Awake
        // of an outer flush wakes only its own components, before the call that made them returns.
        var scope = new AwakeScope(this, _deferAwake == 0 ? _pendingAwake.Count : -1);
        _deferAwake++;
        return scope;
    }

    private sealed class AwakeScope(Engine engine, int start) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--engine._deferAwake == 0) engine.FlushAwake(Math.Max(0, start));
        }
    }

    // Objects are made and destroyed in bursts (a layout, a scene) soon after start-up. The release build ships this
    // bookkeeping precompiled, optimised from the first call; marking it for optimisation at run time would opt it
    // out of that and compile it again at every start.
    internal void Register(GameObject go)
    {
        _objects.Add(go);
        Scenes.OnCreated(go);
    }

    internal void OnComponentAdded(Component c)
    {
        var h = c.hooks;
        if (h.update) _updaters.Add(c);
        if (h.fixedUpdate) _fixedUpdaters.Add(c);
        if (h.lateUpdate) _lateUpdaters.Add(c);
        Physics.OnComponentAdded(c);
        if (c is Camera camera) cameras.Add(camera);
        if (c is Transform) { c.awoken = true; c.started = true; return; }
        _pendingStart.Add(c);
        _startsDue = true;
        if (_deferAwake > 0) _pendingAwake.Add(c);
        else Wake(c);
    }

    private void FlushAwake(int start)
    {
        // Awake may add components; they wake in the same flush.
        for (int i = start; i < _pendingAwake.Count; i++) Wake(_pendingAwake[i]);
        _pendingAwake.Truncate(start);
    }

    private void Wake(Component c)
    {
        if (c.destroyed || c.awoken || !c.gameObject.activeInHierarchy) return;
        c.awoken = true;
        _startsDue = true;
        try { c.Awake(); }
        catch (Exception e) { Debug.LogException(e, c); }
        if (!c.destroyed && c.isActiveAndEnabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    internal void RefreshActive(GameObject go) => Cascade(go, go.transform.parent?.gameObject.activeInHierarchy ?? true);

    internal void OnReparented(Transform t, bool wasRoot)
    {
        Scenes.OnParentChanged(t.gameObject, wasRoot);
        RefreshActive(t.gameObject);
    }

    private void Cascade(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        bool was = go.activeInHierarchy;
        go.activeInHierarchy = now;
        if (now != was)
        {
            if (!now) Routines.StopAllOn(go);
            // The hooks may add or destroy components: walk a copy, kept on a shared stack.
            int from = PushComponents(go);
            for (int i = from; i < _componentStack.Count; i++)
            {
                var c = _componentStack[i];
                if (c.destroyed) continue;
                if (now)
                {
                    if (!c.awoken) { if (_deferAwake > 0) _pendingAwake.Add(c); else Wake(c); }
                    else RefreshEnabled(c);
                }
                else RefreshEnabled(c);
            }
            PopComponents(from);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Cascade(t.GetChild(i).gameObject, now);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        bool should = c.enabled && c.gameObject.activeInHierarchy;
        // Only a component still waiting for its Start can need a start pass (a pooled row shown again cannot).
        if (should && !c.started) _startsDue = true;
        if (should == c.enabledCalled) return;
        c.enabledCalled = should;
        try
        {
            if (should) c.OnEnable();
            else c.OnDisable();
        }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0) _delayedDestroys.Add((obj, Time.timeExact + delay));
        else if (!obj.destroyQueued)
        {
            obj.destroyQueued = true;
            _endOfFrameDestroys.Add(obj);
        }
    }

    // Copies of component lists being walked while their hooks run; nested walks stack on top.
    private readonly RefList<Component> _componentStack = new();

    /// <summary>Copies the object's components but its transform onto the stack; returns where they begin.</summary>
    private int PushComponents(GameObject go)
    {
        int from = _componentStack.Count;
        int n = go.componentCount;
        for (int i = 1; i < n; i++) _componentStack.Add(go.ComponentAt(i));
        return from;
    }

    private void PopComponents(int from) => _componentStack.Truncate(from);

    internal void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.timeExact;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                if (now + 1e-6 < _delayedDestroys[i].due) continue;
                _endOfFrameDestroys.Add(_delayedDestroys[i].obj);
                _delayedDestroys.RemoveAt(i--);
            }
        }
        if (_endOfFrameDestroys.Count == 0) return;
        for (int i = 0; i < _endOfFrameDestroys.Count; i++)
        {
            var obj = _endOfFrameDestroys[i];
            obj.destroyQueued = false;
            DestroyNow(obj);
        }
        _endOfFrameDestroys.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyTree(go, detach: true); break;
            case Transform t: DestroyTree(t.gameObject, detach: true); break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
        _listsDirty = true;
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        var t = go.transform;
        // Children first, as they depend on their parent.
        for (int i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject, detach: false);
        int from = PushComponents(go);
        for (int i = from; i < _componentStack.Count; i++) DestroyComponent(_componentStack[i]);
        PopComponents(from);
        go.transform.destroyed = true;
        go.destroyed = true;
        _deadObjects++;
        Routines.StopAllOn(go);
        Scenes.OnDestroyed(go);
        if (detach) t.DetachFromParent();
        _listsDirty = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            try { c.OnDisable(); } catch (Exception e) { Debug.LogException(e, c); }
        }
        c.destroyed = true;
        if (c.gameObject.usedRoutines)
        {
            Routines.StopAll(c);
            Routines.CancelInvokes(c);
        }
        Physics.OnComponentRemoved(c);
        if (c is Camera camera) cameras.Remove(camera);
        if (c.awoken)
        {
            try { c.OnDestroy(); } catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    // Runs on every frame that destroyed something. The list of every object is packed only once a good share of
    // it is dead (or when it is read): a cleared tile each frame would otherwise walk thousands of objects.
    private void CompactLists()
    {
        _listsDirty = false;
        Scenes.CompactRoots();
        if (_deadObjects >= Math.Max(256, _objects.Count / 4)) CompactObjects();
        _updaters.RemoveDestroyed();
        _fixedUpdaters.RemoveDestroyed();
        _lateUpdaters.RemoveDestroyed();
        _pendingStart.RemoveDestroyed();
    }

    private void CompactObjects()
    {
        _deadObjects = 0;
        int keep = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.destroyed) _objects[keep++] = go;
        }
        _objects.RemoveRange(keep, _objects.Count - keep);
    }

    /// <summary>Destroys every object not marked to survive scene loads (used by scene loading).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in _objects.ToArray())
            if (!go.destroyed && go.transform.parent is null && !Scenes.IsPersistent(go)) DestroyTree(go, detach: true);
        // Destroys already asked for on the objects that stay still happen.
        _delayedDestroys.RemoveAll(static d => d.obj.destroyed);
        _endOfFrameDestroys.RemoveAll(static o => o.destroyed);
        CompactLists();
        CompactObjects();
    }
}
