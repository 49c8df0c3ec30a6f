namespace Melodune.Platform;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label. Under a canvas it is drawn in the UI pass; elsewhere it is a label on a 3D object, drawn
/// facing the camera at the object's position with <see cref="fontSize"/> in world units × 100.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private int _fontSize = 40;
    private FontStyle _fontStyle;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            UISystem.ContentChanged();
        }
    }

    public int fontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; UISystem.ContentChanged(); } } }
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle fontStyle { get => _fontStyle; set { if (value != _fontStyle) { _fontStyle = value; UISystem.ContentChanged(); } } }
    /// <summary>Honours &lt;b&gt; and &lt;color=…&gt; tags.</summary>
    public bool supportRichText { get; set; } = true;
    /// <summary>Long lines wrap within the rectangle; otherwise they run past it.</summary>
    public bool wrap { get; set; } = true;
    /// <summary>Shrinks the text (down to half size) until it fits its rectangle.</summary>
    public bool bestFit { get; set; }
    /// <summary>One line of plain text: text wider than the rectangle is cut and ends with an ellipsis.</summary>
    public bool ellipsis { get; set; }
    public Color? outlineColor { get; set; }

    /// <summary>
    /// For a label on a 3D object's face: within this distance of the camera it is drawn at its full size (its font
    /// size in hundredths of a unit), wrapped to the face's width and spilling past the face's depth as it needs;
    /// a little further it shrinks into the face, as every such label does at 0.
    /// </summary>
    public float fullSizeWithin { get; set; }

    /// <summary>A 3D label that no other label covers: drawn after all the others and kept clear of its own kind, the nearer first.</summary>
    public bool keepClear { get; set; }

    public Text() => raycastTarget = false;
}
