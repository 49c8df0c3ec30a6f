namespace Melodune.Platform;

/// <summary>
/// A template: a builder that makes a fresh object tree each time it is instantiated. Awake of the new components
/// runs once the tree is built and placed, so the builder can set fields first and Awake sees the final pose.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    public GameObject Instantiate(Transform? parent = null) => Build(parent, null);

    /// <summary>Creates the tree under <paramref name="parent"/> at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(parent, (position, rotation));

    private GameObject Build(Transform? parent, (Vector3 position, Quaternion rotation)? pose)
    {
        using (Engine.Current.DeferAwake())
        {
            var go = _build(parent);
            if (parent is not null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            if (pose is { } p) go.transform.SetPositionAndRotation(p.position, p.rotation);
            return go;
        }
    }
}
