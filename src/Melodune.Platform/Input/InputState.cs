namespace Melodune.Platform;

/// <summary>
/// Input as game code reads it for one frame: touches with phases (the mouse button is finger 0 when no touch
/// screen is used), keys with down/up edges, named axes and buttons.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<KeyCode> _previous = new();
    private readonly List<char> _typed = new();
    private readonly Dictionary<KeyCode, double> _downTimes = new(), _upTimes = new();
    private readonly List<string> _dropped = new();
    private bool _mouseWasDown;
    private double _frameTime;
    private Vector2 _lastMouse;

    public IReadOnlyList<Touch> touches => _touches;
    public int touchCount => _touches.Count;
    public Vector2 mousePosition { get; private set; }
    /// <summary>False while no mouse pointer is on the screen (a headless run that has not moved one).</summary>
    public bool mousePresent { get; private set; } = true;
    public Vector2 mouseScrollDelta { get; private set; }
    public bool mouseHeld { get; private set; }
    public bool mousePressedThisFrame { get; private set; }
    public bool mouseReleasedThisFrame { get; private set; }
    public IReadOnlyList<char> typedThisFrame => _typed;
    /// <summary>When the mouse button went down or up this frame (unscaled engine seconds).</summary>
    public double mousePressedTime { get; private set; }
    public double mouseReleasedTime { get; private set; }
    /// <summary>Files dropped on the window this frame.</summary>
    public IReadOnlyList<string> droppedThisFrame => _dropped;

    /// <summary>Axis bindings: name → (negative keys, positive keys).</summary>
    public Dictionary<string, (KeyCode[] negative, KeyCode[] positive)> axes { get; } = new()
    {
        ["Horizontal"] = (new[] { KeyCode.A, KeyCode.LeftArrow }, new[] { KeyCode.D, KeyCode.RightArrow }),
        ["Vertical"] = (new[] { KeyCode.S, KeyCode.DownArrow }, new[] { KeyCode.W, KeyCode.UpArrow }),
    };

    public Dictionary<string, KeyCode[]> buttons { get; } = new()
    {
        ["Jump"] = new[] { KeyCode.Space },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter },
        ["Cancel"] = new[] { KeyCode.Escape },
    };

    /// <param name="now">The frame's time on the engine's unscaled clock.</param>
    internal void BeginFrame(InputFrame frame, double now)
    {
        _frameTime = now;
        _down.Clear();
        _up.Clear();
        _downTimes.Clear();
        _upTimes.Clear();
        foreach (var k in frame.keysDown) if (!_previous.Contains(k)) _down.Add(k);
        foreach (var k in _previous) if (!frame.keysDown.Contains(k)) _up.Add(k);
        // A tap within one frame is a press and a release in it, not nothing.
        foreach (var k in frame.keysTapped)
            if (!_previous.Contains(k) && !frame.keysDown.Contains(k))
            {
                _down.Add(k);
                _up.Add(k);
            }
        foreach (var k in _down) _downTimes[k] = Within(frame.keyDownTimes.TryGetValue(k, out var t) ? t : now);
        foreach (var k in _up) _upTimes[k] = Within(frame.keyUpTimes.TryGetValue(k, out var t) ? t : now);
        _held.Clear();
        _previous.Clear();
        // The set's own enumerator: UnionWith takes any sequence and would box one every frame.
        foreach (var k in frame.keysDown)
        {
            _held.Add(k);
            _previous.Add(k);
        }
        _typed.Clear();
        _typed.AddRange(frame.typed);
        _dropped.Clear();
        _dropped.AddRange(frame.dropped);

        mousePosition = frame.mousePosition;
        mousePresent = frame.hasMouse;
        mouseScrollDelta = frame.scrollDelta;
        mousePressedThisFrame = frame.mouseDown && !_mouseWasDown;
        mouseReleasedThisFrame = !frame.mouseDown && _mouseWasDown;
        mouseHeld = frame.mouseDown;
        mousePressedTime = Within(frame.mouseDownTime ?? now);
        mouseReleasedTime = Within(frame.mouseUpTime ?? now);

        _touches.Clear();
        if (frame.touches.Count > 0)
        {
            foreach (var touch in frame.touches) _touches.Add(touch with { time = Within(touch.time > 0 ? touch.time : now) });
        }
        else if (mousePressedThisFrame || mouseReleasedThisFrame || mouseHeld)
        {
            var phase = mousePressedThisFrame ? TouchPhase.Began
                : mouseReleasedThisFrame ? TouchPhase.Ended
                : mousePosition != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            double time = phase == TouchPhase.Began ? mousePressedTime : phase == TouchPhase.Ended ? mouseReleasedTime : now;
            _touches.Add(new Touch { fingerId = 0, position = mousePosition, deltaPosition = mousePosition - _lastMouse, phase = phase, time = time });
        }
        _mouseWasDown = frame.mouseDown;
        _lastMouse = mousePosition;
        frame.Clear();
    }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    /// <summary>When <paramref name="k"/> went down this frame (unscaled engine seconds); the frame's time if it did not.</summary>
    public double GetKeyDownTime(KeyCode k) => _downTimes.TryGetValue(k, out var t) ? t : _frameTime;
    public double GetKeyUpTime(KeyCode k) => _upTimes.TryGetValue(k, out var t) ? t : _frameTime;

    // A change read now happened by now; it may lie before the last frame (a scripted press read a frame late).
    private double Within(double t) => double.IsFinite(t) ? Math.Min(t, _frameTime) : _frameTime;

    /// <summary>
    /// Yields -1, 0 or 1. Each side counts once however many of its keys are held: A with LeftArrow
    /// gives -1, A with D gives 0. An unknown name gives 0.
    /// </summary>
    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var a)) return 0;
        float v = 0;
        foreach (var k in a.negative) if (_held.Contains(k)) { v -= 1; break; }
        foreach (var k in a.positive) if (_held.Contains(k)) { v += 1; break; }
        return v;
    }

    /// <summary>
    /// True when any bound key went down this frame, even if another key of the same button was
    /// already held.
    /// </summary>
    public bool GetButtonDown(string name)
    {
        if (!buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (_down.Contains(k)) return true;
        return false;
    }

    public bool GetButton(string name)
    {
        if (!buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (_held.Contains(k)) return true;
        return false;
    }
}
