using Raylib_cs;

namespace Melodune.Platform.Raylib;

public sealed partial class RaylibBackend
{
    private readonly InputFrame _frame = new();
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
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
            x = Math.Clamp(x, 0, Math.Max(0, mw - width));
            y = Math.Clamp(y, 0, Math.Max(0, mh - height));
        }
        RL.SetWindowSize(width, height);
        RL.SetWindowPosition(x, y);
    }

    private bool _minimised;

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
        if (RL.WindowShouldClose()) closeRequested = true;
        // A scripted F11 toggles as the keyboard's does, once as it goes down.
        bool scriptF11 = script.keys.Contains(KeyCode.F11);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (scriptF11 && !_scriptF11)) e.Screen.fullScreen = !e.Screen.fullScreen;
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
        // By index and by the set's own enumerator: interface enumerators would be allocations every frame.
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Count; i++)
            if (RL.IsKeyDown(keys[i].raylib)) f.keysDown.Add(keys[i].key);
        foreach (var key in script.keys) f.keysDown.Add(key);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 0x20) continue;
            f.typed.AddRange(char.ConvertFromUtf32(c));
        }
        f.typed.AddRange(script.typed);
        script.typed.Clear();
        if (RL.IsFileDropped()) ReadDropped(f.dropped);
        f.dropped.AddRange(script.dropped);
        script.dropped.Clear();

        var mouse = RL.GetMousePosition();
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (script.pointer is { } sp) { mouse = sp; down = script.pointerDown; }
        f.mousePosition = ToScreen(mouse, h);
        f.mouseDown = down;
        f.scrollDelta += RL.GetMouseWheelMoveV() + script.wheel;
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

    private static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - window.Y);

    private readonly Dictionary<int, Vector2> _touchLast = new();
    private readonly HashSet<int> _touchSeen = new();

    private Touch TouchTracker(int id, Vector2 pos)
    {
        _touchSeen.Add(id);
        var phase = !_touchLast.TryGetValue(id, out var last) ? TouchPhase.Began : last != pos ? TouchPhase.Moved : TouchPhase.Stationary;
        _touchLast[id] = pos;
        return new Touch { fingerId = id, position = pos, deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : pos - last, phase = phase };
    }

    private void EndLostTouches()
    {
        if (_touchLast.Count == 0) { _touchSeen.Clear(); return; }
        foreach (var id in _touchLast.Keys.ToList())
        {
            if (_touchSeen.Contains(id)) continue;
            _frame.touches.Add(new Touch { fingerId = id, position = _touchLast[id], phase = TouchPhase.Ended });
            _touchLast.Remove(id);
        }
        _touchSeen.Clear();
    }
}
