namespace Melodune.Platform.Tests.UI;

/// <summary>A headless game with one canvas and an event system; presses land on UI objects by their rectangles.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int screenWidth = 540, int screenHeight = 960)
    {
        host = new HeadlessHost(new EngineOptions { screenWidth = screenWidth, screenHeight = screenHeight });
        canvas = UIBuilder.Canvas();
    }

    public HeadlessHost host { get; }
    public HeadlessBackend backend => host.backend;
    public Canvas canvas { get; }
    public Transform root => canvas.transform;
    public EventSystem events => EventSystem.current!;

    public UiScene Step(int frames = 1)
    {
        host.Step(frames);
        return this;
    }

    /// <summary>The screen pixel over a canvas point of <paramref name="c"/> (the scene's canvas by default).</summary>
    public Vector2 Screen(Vector2 canvasPoint, Canvas? c = null) => (c ?? canvas).CanvasToScreen(canvasPoint);

    public Vector2 ScreenOf(Component c) => Screen(((RectTransform)c.transform).canvasRect.center, c.GetComponentInParent<Canvas>());

    public UiScene Tap(Vector2 screen)
    {
        host.Tap(screen);
        return this;
    }

    public UiScene Click(Component c) => Tap(ScreenOf(c));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, releases there.</summary>
    public UiScene Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        backend.MouseDown(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            backend.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        backend.MouseUp();
        host.Step();
        return this;
    }

    public UiScene Keys(params KeyCode[] chord)
    {
        foreach (var k in chord) backend.KeyDown(k);
        host.Step();
        foreach (var k in chord) backend.KeyUp(k);
        host.Step();
        return this;
    }

    public UiScene Type(string text)
    {
        backend.Type(text);
        host.Step();
        return this;
    }

    public void Dispose() => host.Dispose();
}
