namespace Melodune.Platform;

/// <summary>Overrides the size a layout group gives its object, or keeps the object out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1, _preferredHeight = -1;
    private bool _ignoreLayout;

    /// <summary>Negative: use the object's own size.</summary>
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; UISystem.ContentChanged(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; UISystem.ContentChanged(); } }
    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UISystem.ContentChanged(); } }
}
