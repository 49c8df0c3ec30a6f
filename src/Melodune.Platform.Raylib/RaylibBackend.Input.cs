using System.Diagnostics;
using Raylib_cs;

namespace Melodune.Platform.Raylib;

public sealed partial class RaylibBackend
{
    private readonly InputFrame _frame = new();
    private readonly DeviceEdges _edges = new();
    private readonly HashSet<KeyCode> _reading = new();
    private readonly List<KeyCode> _pressedBetween = new();
    private readonly List<char> _typedBetween = new();
    private Vector2 _wheelBetween;
    private static readonly Dictionary<KeyboardKey, KeyCode> EngineKeys = KeyMap.Keys.ToDictionary(k => k.raylib, k => k.key);
    private bool _focused = true;
    private bool _fullscreen;
    private bool _scriptF11;

    /// <summary>Where the window last stood and how large it was while not fullscreen.</summary>
    public (int x, int y, int width, int height)? windowPlacement { get; private set; }

    /// <summary>Moves and sizes the window, kept within the desktop it opens on.</summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        if (!_open) return;
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            // The size is limited first so that the range left for the position is not negative:
            // 2500 wide at x 100 on a 1920 desktop becomes 1920 wide at x 0.
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
            x = Math.Clamp(x, 0, Math.Max(0, mw - width));
            y = Math.Clamp(y, 0, Math.Max(0, mh - height));
        }
        RL.SetWindowSize(width, height);
        RL.SetWindowPosition(x, y);
    }

    private bool _minimised;

    /// <summary>
    /// Reads the devices and notes what changed since the last reading, with the moment of the change. Each
    /// poll of the window library forgets the typed text, the wheel and the queue of presses of the poll
    /// before, so they are taken here after every one.
    /// </summary>
    private void ReadDevices(bool poll)
    {
        if (poll) RL.PollInputEvents();
        _reading.Clear();
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Count; i++)
            if (RL.IsKeyDown(keys[i].raylib)) _reading.Add(keys[i].key);
        _pressedBetween.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (EngineKeys.TryGetValue((KeyboardKey)k, out var key)) _pressedBetween.Add(key);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 0x20) continue;
            _typedBetween.AddRange(char.ConvertFromUtf32(c));
        }
        _wheelBetween += RL.GetMouseWheelMoveV();
        _edges.Read(Stopwatch.GetTimestamp(), _reading, RL.IsMouseButtonDown(MouseButton.Left), _pressedBetween);
    }

    /// <summary>A device moment (Stopwatch ticks) on the engine's unscaled clock, within the frame being read.</summary>
    private double EngineTimeOf(long ticks, long frameTicks)
    {
        var t = _engine!.Time;
        double now = t.unscaledTimeAsDouble;
        double age = Math.Max(0, (frameTicks - ticks) / (double)Stopwatch.Frequency) * t.speed;
        return Math.Clamp(now - age, now - t.unscaledDeltaTime, now);
    }

    private static unsafe void ReadDropped(List<string> into)
    {
        var files = RL.LoadDroppedFiles();
        for (int i = 0; i < files.Count; i++)
            if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { } path) into.Add(path);
        RL.UnloadDroppedFiles(files);
    }

    public InputFrame PollInput()
    {
        var e = _engine!;
        ReadDevices(poll: true);
        if (RL.WindowShouldClose()) closeRequested = true;
        // A scripted F11 toggles as the keyboard's does, once as it goes down.
        bool scriptF11 = script.keys.Contains(KeyCode.F11);
        if (_edges.keyDown.ContainsKey(KeyCode.F11) || (scriptF11 && !_scriptF11)) e.Screen.fullScreen = !e.Screen.fullScreen;
        _scriptF11 = scriptF11;
        // The game's switch and F11 both only change the wish; the window follows it here.
        if (e.Screen.fullScreen != _fullscreen)
        {
            RL.ToggleBorderlessWindowed();
            _fullscreen = e.Screen.fullScreen;
        }
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (!_fullscreen)
        {
            var at = RL.GetWindowPosition();
            windowPlacement = ((int)at.X, (int)at.Y, w, h);
        }
        e.Screen.width = w;
        e.Screen.height = h;

        bool focused = RL.IsWindowFocused(), minimised = RL.IsWindowMinimized();
        if (focused != _focused || minimised != _minimised)
        {
            _focused = focused;
            _minimised = minimised;
            e.App.ReportWindow(focused, minimised);
        }

        var f = _frame;
        f.keysDown.Clear();
        // The set's own enumerator: an interface enumerator would be an allocation every frame.
        foreach (var key in (HashSet<KeyCode>)_edges.held) f.keysDown.Add(key);
        foreach (var key in script.keys) f.keysDown.Add(key);
        f.typed.AddRange(_typedBetween);
        _typedBetween.Clear();
        f.typed.AddRange(script.typed);
        script.typed.Clear();
        if (RL.IsFileDropped()) ReadDropped(f.dropped);
        f.dropped.AddRange(script.dropped);
        script.dropped.Clear();

        long frameTicks = frameTimestamp != 0 ? frameTimestamp : Stopwatch.GetTimestamp();
        _edges.Take(f, ticks => EngineTimeOf(ticks, frameTicks));
        // Scripted presses carry their moments on the engine's clock already.
        foreach (var (k, t) in script.keyDownTimes) f.keyDownTimes[k] = t;
        foreach (var (k, t) in script.keyUpTimes) f.keyUpTimes[k] = t;
        script.keyDownTimes.Clear();
        script.keyUpTimes.Clear();

        var mouse = RL.GetMousePosition();
        bool down = _edges.mouseHeld;
        if (script.pointer is { } sp)
        {
            mouse = sp;
            down = script.pointerDown;
            f.mouseDownTime = script.pointerDownTime;
            f.mouseUpTime = script.pointerUpTime;
        }
        script.pointerDownTime = script.pointerUpTime = null;
        f.mousePosition = ToScreen(mouse, h);
        f.mouseDown = down;
        f.scrollDelta += _wheelBetween + script.wheel;
        _wheelBetween = Vector2.Zero;
        script.wheel = Vector2.Zero;

        int touches = RL.GetTouchPointCount();
        // Under a plain mouse, raylib reports the pressed mouse as a touch point; only several points are real touches.
        if (touches > 1 || touches == 1 && !down)
        {
            for (int i = 0; i < touches; i++)
                f.touches.Add(TouchTracker(RL.GetTouchPointId(i), ToScreen(RL.GetTouchPosition(i), h)));
            EndLostTouches();
        }
        else EndLostTouches();
        return f;
    }

    /// <summary>
    /// Raylib measures y down from the top, the frame up from the bottom: y 20 in a window 720 high
    /// becomes 700.
    /// </summary>
    private static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - window.Y);

    private readonly Dictionary<int, Vector2> _touchLast = new();
    private readonly HashSet<int> _touchSeen = new();

    private Touch TouchTracker(int id, Vector2 pos)
    {
        _touchSeen.Add(id);
        var phase = !_touchLast.TryGetValue(id, out var last) ? TouchPhase.Began : last != pos ? TouchPhase.Moved : TouchPhase.Stationary;
        _touchLast[id] = pos;
        // A new finger has no last position, so its delta is zero rather than a jump from the
        // origin.
        return new Touch { fingerId = id, position = pos, deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : pos - last, phase = phase };
    }

    private void EndLostTouches()
    {
        if (_touchLast.Count == 0) { _touchSeen.Clear(); return; }
        // Walks a copy of the keys, since the loop removes entries.
        foreach (var id in _touchLast.Keys.ToList())
        {
            if (_touchSeen.Contains(id)) continue;
            _frame.touches.Add(new Touch { fingerId = id, position = _touchLast[id], phase = TouchPhase.Ended });
            _touchLast.Remove(id);
        }
        _touchSeen.Clear();
    }
}
