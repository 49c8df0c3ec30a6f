using System.Collections;

namespace Melodune.Platform;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The engine calls the virtual hooks in its frame order;
/// routines and delayed calls belong to the component and end with it.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private Transform? _transform;
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => _transform ?? throw new InvalidOperationException("Component is not attached");
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components get their per-frame hooks while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Current.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is { activeInHierarchy: true } && !destroyed;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.transform;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => Engine.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Engine.Current.Routines.Invoke(this, action, delay);
    public void CancelInvoke() => Engine.Current.Routines.CancelInvokes(this);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    // Lifecycle hooks, in the order the engine calls them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Which hooks a subclass overrides, so the engine only iterates components that do work.</summary>
    internal HookMask hooks => _hooks ??= HookMask.Of(GetType());
    private HookMask? _hooks;
}
