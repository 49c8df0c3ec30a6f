namespace Melodune.Platform;

/// <summary>Axis-aligned box in the object's space; world bounds follow the transform (rotation is boxed).</summary>
public class Collider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;

    internal PhysicsWorld? world;
    /// <summary>Order of creation: identifies the collider in contact pairs.</summary>
    internal int physicsId = -1;
    internal int slot = -1;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            world?.ShapeChanged(this);
        }
    }

    public Vector3 center { get => _center; set { _center = value; world?.ShapeChanged(this); } }
    public Vector3 size { get => _size; set { _size = value; world?.ShapeChanged(this); } }

    public Bounds bounds => world is { } w ? w.BoundsOf(this) : Bounds.FromBox(transform.localToWorldMatrix, _center, _size);
}

public sealed class BoxCollider : Collider;
