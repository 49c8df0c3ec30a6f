namespace Melodune.Platform;

/// <summary>Something visible on a canvas.</summary>
public abstract class Graphic : Component
{
    /// <summary>The colour the scene gives it.</summary>
    public Color color { get; set; } = Color.white;
    /// <summary>State tint a control multiplies in (pressed, disabled, …); white when untouched.</summary>
    public Color tint { get; internal set; } = Color.white;
    /// <summary>What the renderer draws: <see cref="color"/> times <see cref="tint"/>.</summary>
    public Color drawColor => ColorBlock.Multiply(color, tint);
    /// <summary>Receives pointer events (and blocks those below it).</summary>
    public bool raycastTarget { get; set; } = true;
    public RectTransform rectTransform => (RectTransform)transform;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    private float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Corner radius in canvas units for rounded panels and buttons.</summary>
    public float cornerRadius { get; set; }
    public bool preserveAspect { get; set; }
}

/// <summary>Clips the drawing and the pointer events of its children to its rectangle.</summary>
public sealed class RectMask : Component;
