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
    private readonly List<string> _dropped = new();
    private bool _mouseWasDown;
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

    internal void BeginFrame(InputFrame frame, long frameCount)
    {
        _ = frameCount;
        _down.Clear();
        _up.Clear();
        foreach (var k in frame.keysDown) if (!_previous.Contains(k)) _down.Add(k);
        foreach (var k in _previous) if (!frame.keysDown.Contains(k)) _up.Add(k);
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

        _touches.Clear();
        if (frame.touches.Count > 0)
        {
            _touches.AddRange(frame.touches);
        }
        else if (mousePressedThisFrame || mouseReleasedThisFrame || mouseHeld)
        {
            var phase = mousePressedThisFrame ? TouchPhase.Began
                : mouseReleasedThisFrame ? TouchPhase.Ended
                : mousePosition != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch { fingerId = 0, position = mousePosition, deltaPosition = mousePosition - _lastMouse, phase = phase });
        }
        _mouseWasDown = frame.mouseDown;
        _lastMouse = mousePosition;
        frame.Clear();
    }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var a)) return 0;
        float v = 0;
        foreach (var k in a.negative) if (_held.Contains(k)) { v -= 1; break; }
        foreach (var k in a.positive) if (_held.Contains(k)) { v += 1; break; }
        return v;
    }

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
