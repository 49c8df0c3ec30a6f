namespace Melodune.Platform;

/// <summary>Named scenes built by code, loading one at a time; objects marked persistent survive loads.</summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action> _builders = new();
    private readonly HashSet<GameObject> _persistent = new();
    private readonly List<GameObject> _roots = new();
    private bool _rootsDirty;
    private string? _pending;
    private AsyncOperation? _pendingAsync;

    internal SceneRegistry(Engine engine) => _engine = engine;

    public string activeScene { get; private set; } = "";
    public int loadCount { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' is not registered");
            return;
        }
        _pending = name;
    }

    /// <summary>Builds a scene now (used by hosts at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        _pending = null;
        _engine.DestroySceneObjects();
        _engine.Routines.ClearDestroyed();
        activeScene = name;
        loadCount++;
        using (_engine.DeferAwake()) build();
        // A copy that destroyed itself in Awake (a second instance of a kept service) goes before anything starts.
        _engine.ProcessDestroys();
        SceneLoaded?.Invoke(name);
    }

    public AsyncOperation LoadAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!_builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' is not registered");
            op.isDone = true;
            return op;
        }
        _pendingAsync = op;
        return op;
    }

    /// <summary>Builds the scene asked for, if any; true when one was built.</summary>
    internal bool ProcessPendingLoad()
    {
        if (_pendingAsync is { } op)
        {
            // Loading is instant here, but the operation still reports progress and waits to be allowed.
            op.progress = Math.Min(0.9f, op.progress + 0.3f);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                _pendingAsync = null;
                LoadNow(op.sceneName);
                op.progress = 1f;
                op.isDone = true;
                return true;
            }
        }
        if (_pending is not { } name) return false;
        LoadNow(name);
        return true;
    }

    internal void MarkPersistent(GameObject root)
    {
        _persistent.Add(root);
        root.markedPersistent = true;
    }
    internal bool IsPersistent(GameObject go) => _persistent.Contains(go);

    // The list holds roots only, in sibling order. Destroyed roots are dropped lazily.
    internal void OnCreated(GameObject go)
    {
        if (go.transform.parent is null) _roots.Add(go);
    }

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.transform.parent is null;
        if (wasRoot == isRoot) return;
        if (isRoot) _roots.Add(go);
        else
        {
            int i = _roots.LastIndexOf(go);
            if (i >= 0) _roots.RemoveAt(i);
        }
    }

    internal void OnDestroyed(GameObject go)
    {
        // Most destroyed objects are children never marked: no hashing, and the root list stays clean.
        if (go.markedPersistent) _persistent.Remove(go);
        if (go.transform.parent is null) _rootsDirty = true;
    }

    internal void CompactRoots()
    {
        if (!_rootsDirty) return;
        _rootsDirty = false;
        _roots.RemoveAll(static r => r.destroyed);
    }

    internal int RootIndex(Transform t)
    {
        CompactRoots();
        return _roots.IndexOf(t.gameObject);
    }

    internal void SetRootIndex(Transform t, int index)
    {
        CompactRoots();
        if (!_roots.Remove(t.gameObject)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t.gameObject);
    }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> roots
    {
        get
        {
            CompactRoots();
            return _roots;
        }
    }
}
