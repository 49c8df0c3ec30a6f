
namespace Melodune.Platform.Raylib;

/// <summary>
/// The engine's canvas placement (<see cref="CanvasScaler"/>) for one window, with the flip to raylib's
/// top-left window origin. Canvas and engine screen coordinates both grow upward from the bottom left.
/// </summary>
public readonly record struct CanvasMapping(float scale, float offsetX, float offsetY, int windowHeight)
{
    public static CanvasMapping Fit(Vector2 reference, int windowWidth, int windowHeight)
    {
        var screen = new Vector2(windowWidth, windowHeight);
        var area = CanvasScaler.CanvasArea(screen, reference);
        return new CanvasMapping(CanvasScaler.ScaleFactor(screen, reference), area.x, area.y, windowHeight);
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
