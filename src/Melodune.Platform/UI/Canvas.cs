namespace Melodune.Platform;

/// <summary>Root of a UI tree, drawn over the 3D pass and scaled from its reference size to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    /// <summary>Higher orders draw on top and take pointer events first.</summary>
    public int sortingOrder { get; set; }
}
