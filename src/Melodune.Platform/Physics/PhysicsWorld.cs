namespace Melodune.Platform;

/// <summary>
/// Trigger pairs and ray casts over box colliders. The game's objects are spread along the depth axis, so pairs
/// are found by sorting on the boxes' depth and sweeping: cost grows with the colliders, not their square.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<(Collider, Collider)> _contacts = new(ContactComparer.Instance);
    private readonly HashSet<(Collider, Collider)> _current = new(ContactComparer.Instance);
    private readonly List<(Collider, Collider)> _events = new();
    private readonly List<Component> _hookBuffer = new();
    private int _nextIndex;
    private float[] _minZ = Array.Empty<float>();
    private bool _removed;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>Ray casts ignore trigger zones unless told otherwise.</summary>
    public bool queriesHitTriggers { get; set; }

    public int colliderCount => _colliders.Count;

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider col)
        {
            col.physicsIndex = _nextIndex++;
            _colliders.Add(col);
        }
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Collider) _removed = true;
    }

    internal void Step()
    {
        if (_removed) Compact();
        int n = _colliders.Count;
        if (_minZ.Length < n) _minZ = new float[n * 2];
        for (int i = 0; i < n; i++) _minZ[i] = _colliders[i].bounds.min.Z;
        // The list stays sorted between steps, so this is linear when little moved.
        for (int i = 1; i < n; i++)
        {
            var c = _colliders[i];
            float z = _minZ[i];
            int j = i - 1;
            while (j >= 0 && _minZ[j] > z)
            {
                _colliders[j + 1] = _colliders[j];
                _minZ[j + 1] = _minZ[j];
                j--;
            }
            _colliders[j + 1] = c;
            _minZ[j + 1] = z;
        }

        _current.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.isActiveAndEnabled) continue;
            var ba = a.bounds;
            for (int j = i + 1; j < n && _minZ[j] <= ba.max.Z; j++)
            {
                var b = _colliders[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!b.isActiveAndEnabled || a.gameObject == b.gameObject) continue;
                if (!ba.Intersects(b.bounds)) continue;
                _current.Add(a.physicsIndex < b.physicsIndex ? (a, b) : (b, a));
            }
        }

        _events.Clear();
        foreach (var p in _contacts)
            if (!_current.Contains(p)) _events.Add(p);
        foreach (var (a, b) in _events)
        {
            _contacts.Remove((a, b));
            if (a.isActiveAndEnabled && b.isActiveAndEnabled) { Notify(a, b, enter: false); Notify(b, a, enter: false); }
        }
        _events.Clear();
        foreach (var p in _current)
            if (_contacts.Add(p)) _events.Add(p);
        foreach (var (a, b) in _events)
        {
            Notify(a, b, enter: true);
            if (!b.destroyed && !a.destroyed) Notify(b, a, enter: true);
        }
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        if (self.destroyed) return;
        _hookBuffer.Clear();
        var comps = self.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].hooks.triggers && comps[i].isActiveAndEnabled) _hookBuffer.Add(comps[i]);
        foreach (var c in _hookBuffer)
        {
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    private void Compact()
    {
        _removed = false;
        _colliders.RemoveAll(static c => c.destroyed);
        _contacts.RemoveWhere(static p => p.Item1.destroyed || p.Item2.destroyed);
    }

    /// <summary>Nearest collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.MaxValue)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            var d = c.bounds.IntersectRay(ray);
            if (d is null || d.Value > best) continue;
            best = d.Value;
            hit = new RaycastHit { collider = c, distance = d.Value, point = ray.GetPoint(d.Value) };
            found = true;
        }
        return found;
    }

    private sealed class ContactComparer : IEqualityComparer<(Collider, Collider)>
    {
        public static readonly ContactComparer Instance = new();
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Collider, Collider) p) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Item1),
                System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Item2));
    }
}
