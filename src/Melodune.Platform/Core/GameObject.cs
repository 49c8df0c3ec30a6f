namespace Melodune.Platform;

public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    public GameObject(string name = "GameObject", bool ui = false)
    {
        _name = name;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Engine.Current.Register(this);
    }

    public GameObject(string name, Transform? parent, bool ui = false) : this(name, ui)
    {
        if (parent is not null) transform.SetParent(parent, false);
    }

    public override string name { get => _name; set => _name = value; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' is not a UI object");
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy { get; internal set; } = true;
    public int layer { get; set; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        _components.Add(component);
        component.Attach(this);
        Engine.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        Engine.Current.RefreshActive(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => name;
}
