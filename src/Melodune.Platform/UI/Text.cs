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
    public string text { get; set; } = "";
    public int fontSize { get; set; } = 40;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle fontStyle { get; set; }
    /// <summary>Honours &lt;b&gt; and &lt;color=…&gt; tags.</summary>
    public bool supportRichText { get; set; } = true;
    /// <summary>Long lines wrap within the rectangle; otherwise they run past it.</summary>
    public bool wrap { get; set; } = true;
    /// <summary>Shrinks the text (down to half size) until it fits its rectangle.</summary>
    public bool bestFit { get; set; }
    public Color? outlineColor { get; set; }

    public Text() => raycastTarget = false;
}
