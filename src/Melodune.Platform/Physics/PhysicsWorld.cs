namespace Melodune.Platform;

/// <summary>
/// Trigger pairs and ray casts over box colliders. The game's objects are spread along the depth axis, so pairs
/// are found by sorting on the boxes' depth and sweeping: cost grows with the colliders, not their square.
/// Each collider has a slot in flat arrays (shape, transform, world box); a transform tells the slots of its
/// colliders when it moves, so a step over thousands of resting tiles reads no collider or transform at all,
/// and a moving field reads only the transforms.
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct Box
    {
        public Vector3 min, max;
        public bool trigger;
    }

    private struct Shape
    {
        public Vector3 center, size;
    }

    // Struct entries: a store into them needs no element type check, unlike a Collider[] given BoxColliders.
    private RefList<Collider>.Entry[] _colliders = new RefList<Collider>.Entry[64];
    private Transform?[] _transforms = new Transform?[64];
    private Shape[] _shapes = new Shape[64];
    private Box[] _boxes = new Box[64];
    private bool[] _stale = new bool[64];
    private int[] _nextOnObject = new int[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private int _live;

    // Live slots in order of their boxes' near depth, with that depth alongside for the sweep.
    private int[] _order = new int[64];
    private float[] _keys = new float[64];
    private int _orderCount;
    private int _unsortedAdds;

    // Room for a burst of contacts up front, so a frame in play never grows a collection.
    private const int ContactRoom = 64;
    private readonly List<int> _staleSlots = new(ContactRoom);
    private readonly Dictionary<long, (Collider a, Collider b)> _contacts = new(ContactRoom);
    private readonly HashSet<long> _current = new(ContactRoom);
    private readonly List<(Collider a, Collider b)> _entered = new(ContactRoom);
    private readonly List<(long key, Collider a, Collider b)> _exited = new(ContactRoom);
    private readonly List<Component> _hookBuffer = new();
    private int _nextId;
    private bool _removed;

    internal PhysicsWorld() { }

    /// <summary>Ray casts ignore trigger zones unless told otherwise.</summary>
    public bool queriesHitTriggers { get; set; }

    public int colliderCount => _live;

    internal void OnComponentAdded(Component c)
    {
        AddBody(c);
        if (c is not Collider col) return;
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        if (slot >= _colliders.Length) Grow();
        var t = col.transform;
        col.physicsId = _nextId++;
        col.world = this;
        col.slot = slot;
        _colliders[slot].item = col;
        _transforms[slot] = t;
        _shapes[slot] = new Shape { center = col.center, size = col.size };
        _boxes[slot] = new Box { trigger = col.isTrigger };
        _nextOnObject[slot] = t.colliderSlot;
        t.colliderSlot = slot;
        t.physics = this;
        if (_orderCount == _order.Length)
        {
            Array.Resize(ref _order, _order.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }
        _order[_orderCount++] = slot;
        _unsortedAdds++;
        _live++;
        MarkStale(slot);
    }

    private void Grow()
    {
        int n = _colliders.Length * 2;
        Array.Resize(ref _colliders, n);
        Array.Resize(ref _transforms, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _boxes, n);
        Array.Resize(ref _stale, n);
        Array.Resize(ref _nextOnObject, n);
    }

    internal void OnComponentRemoved(Component c)
    {
        RemoveBody(c);
        if (c is not Collider col || col.world != this) return;
        var t = col.transform;
        int slot = col.slot;
        if (t.colliderSlot == slot) t.colliderSlot = _nextOnObject[slot];
        else
            for (int s = t.colliderSlot; s >= 0; s = _nextOnObject[s])
                if (_nextOnObject[s] == slot) { _nextOnObject[s] = _nextOnObject[slot]; break; }
        col.world = null;
        _removed = true;
    }

    internal void Moved(int firstSlot)
    {
        for (int s = firstSlot; s >= 0; s = _nextOnObject[s]) MarkStale(s);
    }

    private void MarkStale(int slot)
    {
        if (_stale[slot]) return;
        _stale[slot] = true;
        _staleSlots.Add(slot);
    }

    internal void ShapeChanged(Collider c)
    {
        _shapes[c.slot] = new Shape { center = c.center, size = c.size };
        _boxes[c.slot].trigger = c.isTrigger;
        MarkStale(c.slot);
    }

    internal Bounds BoundsOf(Collider c)
    {
        int s = c.slot;
        if (_stale[s]) RefreshSlot(s);
        ref readonly var b = ref _boxes[s];
        return new Bounds(b.min, b.max);
    }

    private void RefreshSlot(int s)
    {
        _stale[s] = false;
        ref readonly var shape = ref _shapes[s];
        var w = Bounds.FromBox(_transforms[s]!.localToWorldMatrix, shape.center, shape.size);
        ref var box = ref _boxes[s];
        box.min = w.min;
        box.max = w.max;
    }

    internal void Step(float dt)
    {
        if (_removed) Compact();
        if (_bodies.Count > 0) MoveBodies(dt);
        for (int i = 0; i < _staleSlots.Count; i++)
        {
            int s = _staleSlots[i];
            if (_stale[s]) RefreshSlot(s);
        }
        _staleSlots.Clear();
        Sort();
        Sweep();
        Report();
    }

    private void Sort()
    {
        int n = _orderCount;
        for (int i = 0; i < n; i++) _keys[i] = _boxes[_order[i]].min.Z;
        // A big batch of new boxes is sorted outright; otherwise the order from the last step is nearly right
        // and an insertion pass is linear.
        if (_unsortedAdds > 64 && _unsortedAdds > n / 8)
        {
            Array.Sort(_keys, _order, 0, n);
            _unsortedAdds = 0;
            return;
        }
        _unsortedAdds = 0;
        for (int i = 1; i < n; i++)
        {
            float z = _keys[i];
            if (_keys[i - 1] <= z) continue;
            int slot = _order[i];
            int j = i - 1;
            while (j >= 0 && _keys[j] > z)
            {
                _keys[j + 1] = _keys[j];
                _order[j + 1] = _order[j];
                j--;
            }
            _keys[j + 1] = z;
            _order[j + 1] = slot;
        }
    }

    // Boxes still open at the sweep position, triggers and solid boxes apart: a solid box is paired only with
    // open triggers, so a crowd of solid boxes at one depth costs no more than their number times the triggers.
    private readonly List<int> _openTriggers = new(ContactRoom);
    private readonly List<int> _openSolids = new(ContactRoom);
    private readonly List<(int first, int second, Collider a, Collider b)> _enteredAt = new(ContactRoom);

    private void Sweep()
    {
        _current.Clear();
        _entered.Clear();
        _enteredAt.Clear();
        _openTriggers.Clear();
        _openSolids.Clear();
        int n = _orderCount;
        for (int j = 0; j < n; j++)
        {
            int sb = _order[j];
            ref readonly var b = ref _boxes[sb];
            float near = _keys[j];
            PairWithOpen(_openTriggers, j, sb, near);
            if (b.trigger) PairWithOpen(_openSolids, j, sb, near);
            (b.trigger ? _openTriggers : _openSolids).Add(j);
        }
        // Pairs are reported in the order of their boxes along the depth axis, earlier box first.
        if (_enteredAt.Count > 1) _enteredAt.Sort((x, y) => x.first != y.first ? x.first.CompareTo(y.first) : x.second.CompareTo(y.second));
        foreach (var e in _enteredAt) _entered.Add((e.a, e.b));
    }

    private void PairWithOpen(List<int> open, int j, int sb, float near)
    {
        ref readonly var b = ref _boxes[sb];
        for (int k = 0; k < open.Count; k++)
        {
            int i = open[k];
            int sa = _order[i];
            ref readonly var a = ref _boxes[sa];
            if (a.max.Z < near)
            {
                // Closed for good: every later box starts deeper still.
                open[k] = open[^1];
                open.RemoveAt(open.Count - 1);
                k--;
                continue;
            }
            if (a.min.X > b.max.X || a.max.X < b.min.X || a.min.Y > b.max.Y || a.max.Y < b.min.Y) continue;
            var ca = _colliders[sa].item;
            var cb = _colliders[sb].item;
            if (!ca.isActiveAndEnabled || !cb.isActiveAndEnabled || ca.gameObject == cb.gameObject) continue;
            if (ca.physicsId > cb.physicsId) (ca, cb) = (cb, ca);
            long key = Key(ca, cb);
            if (_current.Add(key) && !_contacts.ContainsKey(key)) _enteredAt.Add((i, j, ca, cb));
        }
    }

    private void Report()
    {
        _exited.Clear();
        foreach (var (key, pair) in _contacts)
            if (!_current.Contains(key)) _exited.Add((key, pair.a, pair.b));
        foreach (var (key, a, b) in _exited)
        {
            _contacts.Remove(key);
            // A pair that ends because one side was hidden or disabled reports nothing.
            if (a.isActiveAndEnabled && b.isActiveAndEnabled) { Notify(a, b, enter: false); Notify(b, a, enter: false); }
        }
        foreach (var (a, b) in _entered)
        {
            _contacts[Key(a, b)] = (a, b);
            Notify(a, b, enter: true);
            if (!b.destroyed && !a.destroyed) Notify(b, a, enter: true);
        }
    }

    private static long Key(Collider a, Collider b) => (long)a.physicsId << 32 | (uint)b.physicsId;

    private void Notify(Collider self, Collider other, bool enter)
    {
        if (self.destroyed) return;
        _hookBuffer.Clear();
        var go = self.gameObject;
        int n = go.componentCount;
        for (int i = 1; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if (c.hooks.triggers && c.isActiveAndEnabled) _hookBuffer.Add(c);
        }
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
        int keep = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            int slot = _order[i];
            if (_colliders[slot].item.world == this) { _order[keep++] = slot; continue; }
            _colliders[slot] = default;
            _transforms[slot] = null;
            _stale[slot] = false;
            _freeSlots.Push(slot);
            _live--;
        }
        _orderCount = keep;
        _exited.Clear();
        foreach (var (key, pair) in _contacts)
            if (pair.a.world != this || pair.b.world != this) _exited.Add((key, pair.a, pair.b));
        foreach (var e in _exited) _contacts.Remove(e.key);
    }

    /// <summary>Nearest collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.MaxValue)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _orderCount; i++)
        {
            var c = _colliders[_order[i]].item;
            if (c.world != this || !c.isActiveAndEnabled) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            var d = BoundsOf(c).IntersectRay(ray);
            if (d is null || d.Value > best) continue;
            best = d.Value;
            hit = new RaycastHit { collider = c, distance = d.Value, point = ray.GetPoint(d.Value) };
            found = true;
        }
        return found;
    }
}
