/*
 * Keeps the window's size, full-screen flag and safe area per engine, with Screen as the static
 * way to reach the current engine's values.
 */
namespace Melodune.Platform;

public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    /// <summary>
    /// All four edges count as inside, so two rectangles that touch both contain a point on their
    /// shared edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

public sealed class ScreenState(int width, int height)
{
    public int width { get; set; } = width;
    public int height { get; set; } = height;
    public bool fullScreen { get; set; }
    public Rect? safeAreaOverride { get; set; }
    /// <summary>
    /// Without an override this is the whole screen, and it follows later changes of width and
    /// height.
    /// </summary>
    public Rect safeArea => safeAreaOverride ?? new Rect(0, 0, width, height);
    public bool sleepTimeoutNever { get; set; }
}

public static class Screen
{
    public static int width => Engine.Current.Screen.width;
    public static int height => Engine.Current.Screen.height;
    public static Rect safeArea => Engine.Current.Screen.safeArea;
    public static bool fullScreen { get => Engine.Current.Screen.fullScreen; set => Engine.Current.Screen.fullScreen = value; }
}
