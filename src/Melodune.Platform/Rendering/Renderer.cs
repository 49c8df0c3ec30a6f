namespace Melodune.Platform;

/// <summary>Colours of a renderer's surface; a value kept inside its renderer, so making a renderer allocates none.</summary>
public struct Material
{
    public Material() { }

    public Color color { get; set; } = Color.white;
    /// <summary>Light the material gives off itself (glowing tiles), added to the lit colour.</summary>
    public Color emission { get; set; } = Color.clear;
}

/// <summary>Something the 3D pass draws.</summary>
public abstract class Renderer : Component
{
    private Material _material = new();
    private Material[]? _materials;

    /// <summary>The first material, changed in place (<c>box.material.color = …</c>).</summary>
    public ref Material material => ref _materials is null ? ref _material : ref _materials[0];

    /// <summary>Every material; asking for it makes the array, which from then on holds the first material too.</summary>
    public Material[] materials
    {
        get => _materials ??= new[] { _material };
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
