namespace Melodune.Platform;

public sealed class GameObject : EngineObject
{
    // The components after the transform, held inline: templates make thousands of objects with one or two
    // each, and a list object per object (plus its array) was a good part of what a new object cost. The first
    // has a field of its own, so most objects have no array at all.
    private Component? _first;
    private RefList<Component>.Entry[] _more = Array.Empty<RefList<Component>.Entry>();
    private int _componentCount;
    private ComponentList? _componentView;
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Set once a component of this object starts a routine or a delayed call, so objects that never
    /// did skip the scheduler's scans when they are hidden or destroyed.</summary>
    internal bool usedRoutines;
    internal bool markedPersistent;

    public GameObject(string name = "GameObject", bool ui = false) : this(name, null, ui) { }

    public GameObject(string name, Transform? parent, bool ui = false)
    {
        _name = name;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        // Made directly under its parent: the same end state as a root moved there, without the root list
        // round trip or a cascade (a new object has nothing to wake or hide but its transform).
        if (parent is not null)
        {
            transform.AttachOnCreation(parent);
            activeInHierarchy = parent.gameObject.activeInHierarchy;
        }
        Engine.Current.Register(this);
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
    public IReadOnlyList<Component> components => _componentView ??= new ComponentList(this);

    /// <summary>Number of components, the transform included.</summary>
    internal int componentCount => _componentCount + 1;

    /// <summary>Component <paramref name="index"/> in <see cref="components"/> order, without the view.</summary>
    internal Component ComponentAt(int index) => index switch
    {
        0 => transform,
        1 => _first!,
        _ => _more[index - 2].item,
    };

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        if (_componentCount == 0) _first = component;
        else
        {
            // Objects with more than one usually have three or four.
            int at = _componentCount - 1;
            if (at == _more.Length) Array.Resize(ref _more, Math.Max(3, at * 2));
            _more[at].item = component;
        }
        _componentCount++;
        component.Attach(this);
        Engine.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (transform is T own && !transform.destroyed) return own;
        if (_first is T first && !_first.destroyed) return first;
        var more = _more;
        for (int i = 0; i < _componentCount - 1; i++)
            if (more[i].item is T t && !more[i].item.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        int n = componentCount;
        for (int i = 0; i < n; i++)
            if (ComponentAt(i) is T t && !ComponentAt(i).destroyed) results.Add(t);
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

    internal void RemoveComponent(Component c)
    {
        int n = componentCount, i = 1;
        while (i < n && ComponentAt(i) != c) i++;
        if (i == n) return;
        // Everything after it moves up one place; the first of the array may move into the field.
        for (int k = i; k < n - 1; k++)
        {
            var next = ComponentAt(k + 1);
            if (k == 1) _first = next;
            else _more[k - 2].item = next;
        }
        if (n - 1 == 1) _first = null;
        else _more[n - 3] = default;
        _componentCount--;
    }

    public override string ToString() => name;

    /// <summary>Read-only view of an object's components, made when first asked for.</summary>
    private sealed class ComponentList(GameObject owner) : IReadOnlyList<Component>
    {
        public Component this[int index] =>
            (uint)index < (uint)Count ? owner.ComponentAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => owner.componentCount;

        public IEnumerator<Component> GetEnumerator()
        {
            // Like a list's enumerator, a change while enumerating is an error rather than a skipped entry.
            int count = Count;
            for (int i = 0; i < count; i++)
            {
                if (Count != count) throw new InvalidOperationException("Components changed during enumeration");
                yield return owner.ComponentAt(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
