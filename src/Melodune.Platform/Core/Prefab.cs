namespace Melodune.Platform;

/// <summary>A template: a builder that makes a fresh object tree each time it is instantiated.</summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var go = _build(parent);
        if (parent is not null && go.transform.parent != parent) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates the tree under <paramref name="parent"/> at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
