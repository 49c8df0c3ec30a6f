namespace Melodune.Platform;

/// <summary>Position, rotation and scale relative to a parent, with ordered children.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor, so caches (colliders) can tell.</summary>
    public int version { get; private set; }

    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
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
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = parent is null ? local : local * parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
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

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? Engine.Current.Scenes.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            Engine.Current.Scenes.SetRootIndex(this, index);
            return;
        }
        var list = parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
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
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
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
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasRoot = parent is null;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            rotation = worldRot;
            position = worldPos;
        }
        MarkDirty();
        Engine.Current.OnReparented(this, wasRoot);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    internal void DetachFromParent()
    {
        parent?._children.Remove(this);
        parent = null;
    }

    protected void MarkDirty()
    {
        version++;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        OnChanged();
    }

    protected virtual void OnChanged() { }
}
