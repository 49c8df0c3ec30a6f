/*
 * Gives the platform tests a game they can step frame by frame and a component that writes down
 * what the engine calls on it. TestGame owns the host and one shared list, and each Probe it makes
 * records its hooks there, so the order across several objects can be compared. A test creates
 * objects, steps, and then reads the counters, Take or Errors; disposing ends the host and removes
 * a data folder made here.
 */
namespace Melodune.Platform.Tests;

/// <summary>A headless game at 60 frames per second with its own data folder, torn down with the test.</summary>
internal sealed class TestGame : IDisposable
{
    /// <summary>
    /// True only for a folder named here; one passed in stays on disk for the caller.
    /// </summary>
    private readonly bool _ownsData;

    public TestGame(string? dataPath = null)
    {
        _ownsData = dataPath is null;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "melodune-tests", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { dataPath = this.dataPath });
    }

    public HeadlessHost host { get; }
    public Engine engine => host.engine;
    public string dataPath { get; }

    /// <summary>Hook calls of every probe, in the order they happened: "name.Hook".</summary>
    public List<string> calls { get; } = new();

    public TestGame Step(int frames = 1)
    {
        host.Step(frames);
        return this;
    }

    public GameObject Object(string name, GameObject? parent = null) => new(name, parent?.transform);

    public Probe Probe(string name, GameObject? parent = null) => Probe(Object(name, parent));

    public Probe Probe(GameObject go)
    {
        // The shared list is set before the component is added, so a hook that runs during
        // AddComponent is already recorded in it.
        var p = go.AddComponent(new Probe { calls = calls });
        return p;
    }

    /// <summary>Calls recorded since the last <see cref="Take"/>, then forgotten.</summary>
    public string[] Take()
    {
        var r = calls.ToArray();
        calls.Clear();
        return r;
    }

    public IEnumerable<string> Errors => host.LogLines(LogLevel.Error);

    public void Dispose()
    {
        // The host goes before its folder, which it may still be using. It is only disposed while
        // its engine is the current one.
        if (Engine.HasCurrent && Engine.Current == engine) host.Dispose();
        if (_ownsData && Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true);
    }
}

/// <summary>Records each engine hook it receives; optional actions let a test act from inside a hook.</summary>
internal sealed class Probe : Component
{
    public List<string> calls = new();
    /// <summary>
    /// Run after the hook is counted and recorded, so an action sees its own call included.
    /// </summary>
    public Action<Probe>? onAwake, onUpdate, onLateUpdate, onFixedUpdate;
    public int updates, fixedUpdates, lateUpdates, starts;
    public readonly List<float> fixedDeltas = new();
    public readonly List<string> triggers = new();

    private void Rec(string hook) => calls.Add($"{gameObject.name}.{hook}");

    protected override void Awake() { Rec("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() { starts++; Rec("Start"); }
    protected override void FixedUpdate()
    {
        fixedUpdates++;
        fixedDeltas.Add(Time.deltaTime);
        Rec("FixedUpdate");
        onFixedUpdate?.Invoke(this);
    }
    protected override void Update() { updates++; Rec("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() { lateUpdates++; Rec("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
    /// <summary>
    /// Kept apart from calls, so trigger events don't appear in what Take returns.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => triggers.Add($"enter {other.tag}");
    protected override void OnTriggerExit(Collider other) => triggers.Add($"exit {other.tag}");
}
