
namespace Melodune.Platform.Raylib;

/// <summary>
/// Places a canvas in the window: one uniform scale that fits the reference size, centred, with bars on the
/// sides that do not fit. Canvas and engine screen coordinates both grow upward from the bottom left.
/// </summary>
public readonly record struct CanvasMapping(float scale, float offsetX, float offsetY, int windowHeight)
{
    public static CanvasMapping Fit(Vector2 reference, int windowWidth, int windowHeight)
    {
        float s = MathF.Min(windowWidth / reference.X, windowHeight / reference.Y);
        return new CanvasMapping(s, (windowWidth - reference.X * s) / 2, (windowHeight - reference.Y * s) / 2, windowHeight);
    }

    public Vector2 CanvasToScreen(Vector2 canvas) => new(offsetX + canvas.X * scale, offsetY + canvas.Y * scale);

    public Vector2 ScreenToCanvas(Vector2 screen) => new((screen.X - offsetX) / scale, (screen.Y - offsetY) / scale);

    /// <summary>A canvas rectangle as a raylib window rectangle (origin top left).</summary>
    public Raylib_cs.Rectangle ToWindow(Rect r)
    {
        var min = CanvasToScreen(new Vector2(r.x, r.y));
        float w = r.width * scale, h = r.height * scale;
        return new Raylib_cs.Rectangle(min.X, windowHeight - min.Y - h, w, h);
    }
}
