namespace Melodune.Platform;

/// <summary>Axis-aligned box in the object's space; world bounds follow the transform (rotation is boxed).</summary>
public class Collider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private int _boundsVersion = -1;
    private Bounds _bounds;

    public bool isTrigger { get; set; }
    public Vector3 center { get => _center; set { _center = value; _boundsVersion = -1; } }
    public Vector3 size { get => _size; set { _size = value; _boundsVersion = -1; } }

    internal int physicsIndex = -1;

    public Bounds bounds
    {
        get
        {
            var t = transform;
            if (_boundsVersion != t.version || _boundsVersion == -1)
            {
                _bounds = Bounds.FromBox(t.localToWorldMatrix, _center, _size);
                _boundsVersion = t.version;
            }
            return _bounds;
        }
    }
}

public sealed class BoxCollider : Collider;
