namespace Melodune.Platform;

/// <summary>What a backend read from its devices since the last frame.</summary>
public sealed class InputFrame
{
    /// <summary>Raw touch points (real touch screens); empty when there are none.</summary>
    public readonly List<Touch> touches = new();
    public Vector2 mousePosition;
    public bool mouseDown;
    public Vector2 scrollDelta;
    public readonly HashSet<KeyCode> keysDown = new();
    /// <summary>Typed text, in order (for input fields).</summary>
    public readonly List<char> typed = new();
    /// <summary>Paths of files dropped on the window.</summary>
    public readonly List<string> dropped = new();
    /// <summary>A mouse pointer is on the screen; a headless run has none until it moves or presses one.</summary>
    public bool hasMouse = true;

    /// <summary>
    /// When keys went down or up since the last frame, on the engine's unscaled clock. A key missing here changed
    /// at the frame itself (a backend that cannot tell when).
    /// </summary>
    public readonly Dictionary<KeyCode, double> keyDownTimes = new(), keyUpTimes = new();
    /// <summary>Keys that went down and up again between two frames: pressed and released in the same frame.</summary>
    public readonly HashSet<KeyCode> keysTapped = new();
    /// <summary>When the mouse button went down or up since the last frame; null: at the frame itself.</summary>
    public double? mouseDownTime, mouseUpTime;

    public void Clear()
    {
        touches.Clear();
        scrollDelta = Vector2.Zero;
        typed.Clear();
        keyDownTimes.Clear();
        keyUpTimes.Clear();
        keysTapped.Clear();
        mouseDownTime = mouseUpTime = null;
        dropped.Clear();
    }
}
