namespace Melodune.Platform;

/// <summary>Position, rotation and scale relative to a parent, with ordered children.</summary>
public class Transform : Component
{
    // Children inline rather than in a List: a moving parent walks them every step, one indirection fewer.
    private Transform[] _children = Array.Empty<Transform>();
    private int _childCount;
    // Last known position among the parent's children, so leaving a parent with many children rarely searches.
    private int _siblingIndex;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private long _stamp;
    private static long _lastStamp;

    /// <summary>First physics slot of this object's colliders, told when the world pose changes.</summary>
    internal int colliderSlot = -1;
    internal PhysicsWorld? physics;

    /// <summary>Grows on every change of this transform or an ancestor, so caches can tell.</summary>
    public long version
    {
        get
        {
            long v = _stamp;
            for (var p = parent; p is not null; p = p.parent)
                if (p._stamp > v) v = p._stamp;
            return v;
        }
    }

    public Transform? parent { get; private set; }
    public int childCount => _childCount;

    /// <summary>Changes whenever a child joins, leaves or moves anywhere below this transform, so a walk over a
    /// large subtree can keep what it found until then.</summary>
    public int hierarchyVersion => _hierarchyVersion;
    private int _hierarchyVersion;

    private void ChildrenChanged()
    {
        for (var t = this; t is not null; t = t.parent) t._hierarchyVersion++;
    }
    public Transform root => parent is null ? this : parent.root;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) ComputeWorld();
            return _localToWorld;
        }
    }

    private void ComputeWorld()
    {
        var lp = _localPosition;
        if (_localRotation.IsIdentity && _localScale == Vector3.One)
        {
            // Most objects (rows, tiles, zones) are only offset from their parent: the parent's matrix, moved.
            if (parent is null) _localToWorld = Matrix4x4.CreateTranslation(lp);
            else
            {
                var p = parent.localToWorldMatrix;
                p.M41 += lp.X * p.M11 + lp.Y * p.M21 + lp.Z * p.M31;
                p.M42 += lp.X * p.M12 + lp.Y * p.M22 + lp.Z * p.M32;
                p.M43 += lp.X * p.M13 + lp.Y * p.M23 + lp.Z * p.M33;
                _localToWorld = p;
            }
        }
        else
        {
            // Scale, then rotate, then move, composed directly: rows of the rotation scaled, translation below.
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = lp.X; m.M42 = lp.Y; m.M43 = lp.Z;
            _localToWorld = parent is null ? m : m * parent.localToWorldMatrix;
        }
        _worldDirty = false;
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : parent.rotation * _localRotation;
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 lossyScale => parent is null ? _localScale : _localScale * parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void Translate(Vector3 delta) => localPosition += delta;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_childCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _children[index];
    }

    public int GetSiblingIndex() => parent?.IndexOfChild(this) ?? Engine.Current.Scenes.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            Engine.Current.Scenes.SetRootIndex(this, index);
            return;
        }
        var p = parent;
        p.RemoveChild(this);
        p.InsertChild(Math.Clamp(index, 0, p._childCount), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name; a "a/b" path walks down.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t._childCount; i++)
                if (t._children[i].gameObject.name == part) { next = t._children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{gameObject.name}' cannot be parented under its own descendant");
        bool wasRoot = parent is null;
        if (worldPositionStays)
        {
            var worldPos = position;
            var worldRot = rotation;
            var worldScale = lossyScale;
            parent?.RemoveChild(this);
            parent = newParent;
            newParent?.InsertChild(newParent._childCount, this);
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            rotation = worldRot;
            position = worldPos;
        }
        else
        {
            parent?.RemoveChild(this);
            parent = newParent;
            newParent?.InsertChild(newParent._childCount, this);
        }
        MarkDirty();
        Engine.Current.OnReparented(this, wasRoot);
    }

    /// <summary>Places a transform that is being made under its parent, as its last child.</summary>
    internal void AttachOnCreation(Transform newParent)
    {
        parent = newParent;
        newParent.InsertChild(newParent._childCount, this);
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private int IndexOfChild(Transform child)
    {
        // The remembered index holds until an earlier sibling leaves; children mostly leave from either end, so
        // the search from the front is short when it does not.
        int i = child._siblingIndex;
        if ((uint)i < (uint)_childCount && _children[i] == child) return i;
        var children = _children;
        for (i = 0; i < _childCount; i++)
            if (children[i] == child)
            {
                child._siblingIndex = i;
                return i;
            }
        return -1;
    }

    private void RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0) return;
        _childCount--;
        Array.Copy(_children, i + 1, _children, i, _childCount - i);
        _children[_childCount] = null!;
        ChildrenChanged();
    }

    private void InsertChild(int index, Transform child)
    {
        if (_childCount == _children.Length) Array.Resize(ref _children, Math.Max(4, _childCount * 2));
        Array.Copy(_children, index, _children, index + 1, _childCount - index);
        _children[index] = child;
        child._siblingIndex = index;
        _childCount++;
        ChildrenChanged();
    }

    internal void DetachFromParent()
    {
        parent?.RemoveChild(this);
        parent = null;
    }

    protected void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref _lastStamp);
        if (!_worldDirty) Invalidate();
        OnChanged();
    }

    // A world matrix is only computed after its parent's, so a dirty transform always has a dirty subtree
    // (with its colliders told): a second move of a parent stops at the first dirty child.
    private void Invalidate()
    {
        _worldDirty = true;
        if (colliderSlot >= 0) physics!.Moved(colliderSlot);
        var children = _children;
        for (int i = 0; i < _childCount; i++)
        {
            var child = children[i];
            if (child._worldDirty) continue;
            child.Invalidate();
            child.OnChanged();
        }
    }

    protected virtual void OnChanged() { }
}
