namespace Melodune.Platform.Raylib;

/// <summary>
/// When keys and the mouse button changed, read from device states taken at known moments. The window library
/// gives events no times of their own: a change first seen at one reading happened after the reading before it,
/// so it is stamped with the middle of the two (never more than half the gap off). Readings come often while
/// the backend waits for the next frame, so a press then is placed within about half a millisecond.
/// </summary>
public sealed class DeviceEdges
{
    private readonly HashSet<KeyCode> _held = new();
    private bool _mouseHeld;
    private long _lastReading;

    /// <summary>Stopwatch ticks of each change since <see cref="Take"/>.</summary>
    public readonly Dictionary<KeyCode, long> keyDown = new(), keyUp = new();
    public readonly HashSet<KeyCode> tapped = new();
    public long? mouseDown, mouseUp;

    /// <summary>One reading at <paramref name="now"/> (Stopwatch ticks): the keys down, the button, and keys pressed and let go since the last.</summary>
    public void Read(long now, IReadOnlySet<KeyCode> down, bool mouse, IEnumerable<KeyCode>? pressedBetween = null)
    {
        long stamp = _lastReading == 0 || now <= _lastReading ? now : _lastReading + (now - _lastReading) / 2;
        _lastReading = now;
        foreach (var k in down)
            if (_held.Add(k)) keyDown[k] = stamp;
        _held.RemoveWhere(k =>
        {
            if (down.Contains(k)) return false;
            keyUp[k] = stamp;
            if (keyDown.ContainsKey(k)) tapped.Add(k);
            return true;
        });
        // Down and up again between two readings: only the library's queue of presses saw it.
        if (pressedBetween is not null)
            foreach (var k in pressedBetween)
                if (!down.Contains(k) && !keyDown.ContainsKey(k))
                {
                    keyDown[k] = keyUp[k] = stamp;
                    tapped.Add(k);
                }
        if (mouse != _mouseHeld)
        {
            _mouseHeld = mouse;
            if (mouse) mouseDown = stamp;
            else mouseUp = stamp;
        }
    }

    /// <summary>Keys held as of the last reading.</summary>
    public IReadOnlySet<KeyCode> held => _held;
    public bool mouseHeld => _mouseHeld;

    /// <summary>Hands the changes to a frame, on the engine's clock, and forgets them.</summary>
    /// <param name="toEngine">Maps Stopwatch ticks to the engine's unscaled clock.</param>
    public void Take(InputFrame frame, Func<long, double> toEngine)
    {
        foreach (var (k, t) in keyDown) frame.keyDownTimes[k] = toEngine(t);
        foreach (var (k, t) in keyUp) frame.keyUpTimes[k] = toEngine(t);
        frame.keysTapped.UnionWith(tapped);
        if (mouseDown is { } d) frame.mouseDownTime = toEngine(d);
        if (mouseUp is { } u) frame.mouseUpTime = toEngine(u);
        keyDown.Clear();
        keyUp.Clear();
        tapped.Clear();
        mouseDown = mouseUp = null;
    }
}
