namespace Melodune.Platform;

public sealed class Material
{
    public Color color { get; set; } = Color.white;
    /// <summary>Light the material gives off itself (glowing tiles), added to the lit colour.</summary>
    public Color emission { get; set; } = Color.clear;
}

/// <summary>Something the 3D pass draws.</summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private Material[]? _materials;

    /// <summary>The first material; most renderers have only this one, so the array is made only when asked for.</summary>
    public Material material => _materials?[0] ?? (_material ??= new Material());

    public Material[] materials
    {
        get => _materials ??= new[] { material };
        set
        {
            if (value.Length == 0) throw new ArgumentException("A renderer needs at least one material", nameof(value));
            _materials = value;
        }
    }
}

/// <summary>A solid box of the given size around the object's origin.</summary>
public sealed class BoxRenderer : Renderer
{
    public Vector3 size { get; set; } = Vector3.One;
    public Vector3 center { get; set; }
    /// <summary>Drawn unshaded, e.g. for glowing strips.</summary>
    public bool unlit { get; set; }
}
