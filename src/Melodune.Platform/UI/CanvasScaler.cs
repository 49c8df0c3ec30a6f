namespace Melodune.Platform;

/// <summary>
/// The one mapping between screen pixels and canvas units. A canvas keeps its aspect: it is scaled by the
/// smaller of the two window/reference ratios and centred, leaving bars on the axis that does not fit.
/// Both spaces have their origin at the bottom left with y growing upward; a backend whose window origin is
/// the top left flips y itself (windowY = screenHeight − screenY).
/// </summary>
public static class CanvasScaler
{
    public static readonly Vector2 defaultReferenceResolution = new(1080, 1920);

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactor(Vector2 screenSize, Vector2 referenceResolution)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float s = MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
        return s > 0 ? s : 1e-6f;
    }

    /// <summary>Where the canvas lies on the screen, in screen pixels.</summary>
    public static Rect CanvasArea(Vector2 screenSize, Vector2 referenceResolution)
    {
        float s = ScaleFactor(screenSize, referenceResolution);
        float w = referenceResolution.X * s, h = referenceResolution.Y * s;
        return new Rect((screenSize.X - w) / 2, (screenSize.Y - h) / 2, w, h);
    }

    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize, Vector2 referenceResolution)
    {
        var area = CanvasArea(screenSize, referenceResolution);
        float s = ScaleFactor(screenSize, referenceResolution);
        return new Vector2((screenPoint.X - area.x) / s, (screenPoint.Y - area.y) / s);
    }

    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screenSize, Vector2 referenceResolution)
    {
        var area = CanvasArea(screenSize, referenceResolution);
        float s = ScaleFactor(screenSize, referenceResolution);
        return new Vector2(area.x + canvasPoint.X * s, area.y + canvasPoint.Y * s);
    }

    /// <summary>A canvas rectangle in screen pixels (bottom-left origin).</summary>
    public static Rect CanvasToScreen(Rect canvasRect, Vector2 screenSize, Vector2 referenceResolution)
    {
        var min = CanvasToScreen(new Vector2(canvasRect.x, canvasRect.y), screenSize, referenceResolution);
        float s = ScaleFactor(screenSize, referenceResolution);
        return new Rect(min.X, min.Y, canvasRect.width * s, canvasRect.height * s);
    }

    /// <summary>The current engine's screen size.</summary>
    public static Vector2 screenSize => new(Engine.Current.Screen.width, Engine.Current.Screen.height);

    public static Vector2 ScreenToCanvas(Vector2 screenPoint) => ScreenToCanvas(screenPoint, screenSize, defaultReferenceResolution);
    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => CanvasToScreen(canvasPoint, screenSize, defaultReferenceResolution);
}
