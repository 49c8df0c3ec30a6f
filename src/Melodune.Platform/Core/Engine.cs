namespace Melodune.Platform;

/// <summary>
/// One running game: its objects, clock, routines, scenes and services. Everything is driven from
/// <see cref="Tick"/> on one thread. Static façades (<see cref="Time"/>, <see cref="Input"/>, …) reach the
/// current engine: the one made in, or ticking on, the flow of control that asks, so several engines can run
/// side by side on their own threads (tests, tool runs).
/// </summary>
public sealed partial class Engine
{
    // The engine of this flow of control (a thread and the tasks and threads it starts): set when an engine is
    // made and while it ticks, so two engines on two threads never see each other. A flow no engine was made in
    // sees none.
    private static readonly AsyncLocal<Engine?> Flow = new();
    // The engine ticking on this thread: the façades' usual question, answered without a flow look-up.
    [ThreadStatic] private static Engine? _ticking;
    private bool _ended;

    // Set by a process that runs its engines one at a time (the game, a tool run): there the engine made last is
    // current on every thread, with no look-up on the way.
    private static bool _oneAtATime;
    private static Engine? _last;

    /// <summary>The running engine of the caller's flow of control. Creating an engine makes it current.</summary>
    public static Engine Current => Find() ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => Find() is not null;

    /// <summary>
    /// Declares that this process runs one engine at a time: the engine made last is then current on every thread,
    /// its own or not. The executable calls it first thing; tests, which run engines side by side, do not.
    /// </summary>
    public static void OneAtATime() => _oneAtATime = true;

    private static Engine? Find()
    {
        if (_oneAtATime) return _last is { _ended: false } last ? last : null;
        return _ticking ?? (Flow.Value is { _ended: false } flow ? flow : null);
    }

    private readonly List<GameObject> _objects = new();
    /// <summary>Every live camera, in order of creation: what <see cref="Camera.main"/> looks through.</summary>
    internal readonly List<Camera> cameras = new();
    private readonly RefList<Component> _updaters = new();
    private readonly RefList<Component> _fixedUpdaters = new();
    private readonly RefList<Component> _lateUpdaters = new();
    private readonly RefList<Component> _pendingStart = new();
    private readonly RefList<Component> _pendingAwake = new();
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    private readonly List<EngineObject> _endOfFrameDestroys = new();
    private readonly Dictionary<Type, object> _state = new();
    private int _deferAwake;
    private bool _listsDirty;
    // Destroyed objects still in _objects.
    private int _deadObjects;
    // Set whenever a queued component may have become able to start; a pass over a queue of parked components
    // (pooled tiles, hidden panels) would otherwise run twice every frame and find nothing.
    private bool _startsDue;
    // A scene built in a frame of its own starts in the next (see EngineOptions.buildScenesInOwnFrame).
    private bool _sceneToStart;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Flow.Value = this;
        Volatile.Write(ref _last, this);
        Options = options;
        Time = new GameTime();
        Random = new System.Random(options.randomSeed ?? Environment.TickCount);
        WallClock = options.wallClock ?? new SystemWallClock();
        Log = new LogHub(options.logDirectory, options.echoLogToConsole);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Physics = new PhysicsWorld();
        Input = new InputState();
        Audio = new AudioSystem();
        Analytics = new AnalyticsLog(options.dataPath);
        // What writes cut short by a kill left anywhere in the data folder (cloud/, server/, cache/, ...).
        if (options.dataPath is not null) AtomicFile.RemoveLeftovers(options.dataPath, subfolders: true);
        Prefs = new PreferencesStore(options.dataPath is null ? null : Path.Combine(options.dataPath, "prefs.json"), Log);
        Resources = new ResourceStore(options.contentRoot, Log);
        App = new ApplicationState(options);
        Screen = new ScreenState(options.screenWidth, options.screenHeight);
        Backend = options.backend ?? new HeadlessBackend();
        Backend.Attach(this);
    }

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public System.Random Random { get; set; }
    public IWallClock WallClock { get; set; }
    public LogHub Log { get; }
    public RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public AnalyticsLog Analytics { get; }
    public PreferencesStore Prefs { get; }
    public ResourceStore Resources { get; }
    public ApplicationState App { get; }
    public ScreenState Screen { get; }
    public IBackend Backend { get; }
    /// <summary>Completions of background work, delivered on this engine's thread each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Every live object, in order of creation.</summary>
    public IReadOnlyList<GameObject> objects
    {
        get
        {
            if (_deadObjects > 0) CompactObjects();
            return _objects;
        }
    }

    /// <summary>Measures text as the backend draws it; the backend sets it when it attaches.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = TextMetrics.Estimate;

    /// <summary>
    /// This engine's one object of type <typeparamref name="T"/>, made the first time it is asked for: state a
    /// game keeps for as long as the engine runs, so a new engine starts clean.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        // Read on every row every frame (the run's flags): the last engine's object of each type is kept beside
        // the table, so the usual call is one comparison rather than a lookup by type.
        if (StateSlot<T>.held is { } held && held.engine == this) return held.value;
        if (!_state.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            _state.Add(typeof(T), state);
        }
        StateSlot<T>.held = new HeldState<T>(this, (T)state);
        return (T)state;
    }

    // One object holds both halves, so an engine on another thread never reads one engine's state for another's.
    private sealed class HeldState<T>(Engine engine, T value)
    {
        public readonly Engine engine = engine;
        public readonly T value = value;
    }

    private static class StateSlot<T>
    {
        public static HeldState<T>? held;
    }

    /// <summary>Raised after the scene pass of each frame, before the frame is drawn (UI layout hooks in here).</summary>
    public event Action? BeforeRender;

    /// <summary>Ends this engine: quit hooks, preferences saved, services closed.</summary>
    public void Shutdown()
    {
        var outer = _ticking;
        _ticking = this;
        try
        {
            ForEachComponent(c => c.OnApplicationQuit());
            Prefs.Flush();
            Backend.Detach();
            Log.Dispose();
        }
        finally
        {
            _ticking = outer == this ? null : outer;
            _ended = true;
        }
    }

    /// <summary>Whether the last <see cref="Tick"/> ran the frame through to drawing it (see <see cref="EngineOptions.buildScenesInOwnFrame"/>).</summary>
    public bool frameDrawn { get; private set; }

    /// <summary>Advances the game by one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Tick(double realSeconds)
    {
        // The frame runs as this engine's, whichever engine the caller's flow made last, and so does the work
        // the frame starts on other threads.
        var outer = _ticking;
        var outerFlow = Flow.Value;
        bool otherFlow = outerFlow != this;
        _ticking = this;
        if (otherFlow) Flow.Value = this;
        try { Frame(realSeconds); }
        finally
        {
            _ticking = outer;
            if (otherFlow) Flow.Value = outerFlow;
        }
    }

    private void Frame(double realSeconds)
    {
        var t = Time;
        // A slowed game (practice) lives as if real time ran slower: the field, its timers and the song alike.
        float real = (float)Math.Clamp(realSeconds, 0, t.maximumDeltaTime) * t.speed;
        if (Audio.lead is { } song) real = FollowSong(song, real, Math.Max(realSeconds, 0) * t.speed);
        t.frameCount++;
        t.unscaledDeltaTime = real;
        t.unscaledTimeExact += real;
        t.deltaTime = real * t.timeScale;
        t.timeExact += t.deltaTime;

        frameDrawn = false;
        if (Options.buildScenesInOwnFrame)
        {
            if (Scenes.ProcessPendingLoad())
            {
                _sceneToStart = true;
                return;
            }
            if (_sceneToStart)
            {
                _sceneToStart = false;
                RunPendingStarts();
                return;
            }
        }
        else Scenes.ProcessPendingLoad();
        frameDrawn = true;
        Input.BeginFrame(Backend.PollInput(), t.unscaledTimeExact);
        App.ProcessEvents(this);
        MainThread.Deliver();
        Audio.Advance(real);
        App.TickShake(real);

        RunPendingStarts();
        t.fixedAccumulator += t.deltaTime;
        int steps = 0;
        // The cap keeps a long frame at high time scale from spiralling; leftover time carries over.
        while (t.fixedAccumulator >= t.fixedDeltaTime - 1e-7 && steps < 64)
        {
            t.fixedAccumulator -= t.fixedDeltaTime;
            t.fixedTimeExact += t.fixedDeltaTime;
            t.inFixedTimeStep = true;
            try
            {
                Call<FixedUpdateHook>(_fixedUpdaters);
                Physics.Step(t.fixedDeltaTime);
                Routines.Run(RoutineScheduler.Phase.FixedUpdate);
            }
            finally { t.inFixedTimeStep = false; }
            steps++;
        }

        RunPendingStarts();
        Call<UpdateHook>(_updaters);
        Routines.Run(RoutineScheduler.Phase.Update);
        Routines.RunDelayedCalls();
        Call<LateUpdateHook>(_lateUpdaters);
        BeforeRender?.Invoke();
        Backend.Render();
        Routines.Run(RoutineScheduler.Phase.EndOfFrame);
        ProcessDestroys();
        Prefs.SaveIfDirty();
        if (_listsDirty) CompactLists();
    }

    private interface IHook { void Run(Component c); }
    private struct UpdateHook : IHook { public void Run(Component c) => c.Update(); }
    private struct FixedUpdateHook : IHook { public void Run(Component c) => c.FixedUpdate(); }
    private struct LateUpdateHook : IHook { public void Run(Component c) => c.LateUpdate(); }

    // One loop per hook through a struct type argument: a direct virtual call each, no delegate in between.
    private static void Call<THook>(RefList<Component> list) where THook : struct, IHook
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // enabledCalled is kept equal to "active and enabled", so the loop need not read the object.
            if (!c.started || !c.enabledCalled) continue;
            try { default(THook).Run(c); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0 || !_startsDue) return;
        _startsDue = false;
        // Start may create components; they join the queue and start on this pass or the next. Components that
        // cannot start yet are packed to the front, so a large batch costs one pass, not one shift per start.
        int keep = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.destroyed) continue;
            if (!c.awoken || !c.isActiveAndEnabled)
            {
                _pendingStart[keep++] = c;
                continue;
            }
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        _pendingStart.Truncate(keep);
    }

    private void ForEachComponent(Action<Component> action)
    {
        foreach (var go in _objects.ToArray())
            foreach (var c in go.components.ToArray())
                if (!c.destroyed && c.awoken)
                {
                    try { action(c); }
                    catch (Exception e) { Debug.LogException(e, c); }
                }
    }

    internal void BroadcastFocus(bool focus) => ForEachComponent(c => { if (c.isActiveAndEnabled) c.OnApplicationFocus(focus); });
    internal void BroadcastPause(bool pause) => ForEachComponent(c => { if (c.isActiveAndEnabled) c.OnApplicationPause(pause); });

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in _objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }
}
