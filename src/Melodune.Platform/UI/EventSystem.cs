namespace Melodune.Platform;

/// <summary>
/// Routes the pointer (finger 0: the mouse or the first touch) to the UI, one per scene. Each frame it maps the
/// pointer to canvas units, finds the topmost target and sends it down, up and click; a move past
/// <see cref="pixelDragThreshold"/> hands the gesture to the scroll view under the press. The wheel goes to
/// the scroll view under the pointer, keys to the focused text field or dropdown (Tab moves focus). Game code keeps
/// reading <see cref="Input"/> itself; nothing here consumes touches.
/// </summary>
public sealed class EventSystem : Component
{
    private Selectable? _press;
    private ScrollRect? _scrollCandidate, _dragScroll;
    private Canvas? _pressCanvas;
    private Vector2 _pressScreen, _lastScreen;
    private bool _down, _pastThreshold;
    private Selectable? _hovered;

    /// <summary>The event system of the running scene.</summary>
    public static EventSystem? current => Engine.HasCurrent ? UISystem.For(Engine.Current).eventSystem : null;

    /// <summary>Movement in screen pixels after which a press becomes a drag and no longer clicks.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The control with keyboard focus (a text field being edited), or null.</summary>
    public Selectable? currentSelected { get; private set; }

    public bool isEditingText => currentSelected is InputField { isFocused: true };

    /// <summary>True while the pointer is over a UI graphic that takes pointer events.</summary>
    public bool IsPointerOverUI() => Raycast(PointerPosition()).graphic is not null;

    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint).graphic is not null;

    /// <summary>Gives keyboard focus to <paramref name="s"/> (null clears it); a text field starts or ends editing.</summary>
    public void SetSelected(Selectable? s, bool selectAll = false)
    {
        if (s == currentSelected) return;
        var old = currentSelected;
        currentSelected = s;
        if (old is InputField f) f.EndEdit();
        if (s is InputField n && currentSelected == n) n.BeginEdit(selectAll);
        old?.ApplyTint();
        s?.ApplyTint();
    }

    protected internal override void OnEnable() => UISystem.For(Engine.Current).eventSystems.Add(this);

    protected internal override void OnDisable()
    {
        UISystem.For(Engine.Current).eventSystems.Remove(this);
        CancelPress();
        SetSelected(null);
    }

    protected internal override void Update()
    {
        var ui = UISystem.For(Engine.Current);
        ui.UpdateLayout(force: false);
        ProcessPointer();
        ProcessHover();
        ProcessWheel();
        ProcessKeyboard();
        ProcessScrollKeys();
    }

    // --- pointer ---

    private static Touch? FingerZero()
    {
        var touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == 0) return touches[i];
        return null;
    }

    private static Vector2 PointerPosition() => FingerZero()?.position ?? Input.mousePosition;

    private void ProcessPointer()
    {
        if (FingerZero() is not { } t)
        {
            if (_down) CancelPress();
            return;
        }
        switch (t.phase)
        {
            case TouchPhase.Began:
                if (_down) CancelPress();
                PointerDown(t.position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_down) PointerMove(t.position);
                break;
            case TouchPhase.Ended:
                if (_down) { PointerMove(t.position); PointerUp(t.position); }
                break;
            case TouchPhase.Canceled:
                CancelPress();
                break;
        }
    }

    private void PointerDown(Vector2 screen)
    {
        _down = true;
        _pastThreshold = false;
        _pressScreen = _lastScreen = screen;
        _dragScroll = null;
        var (graphic, canvas) = Raycast(screen);
        _pressCanvas = canvas;
        var target = graphic is null ? null : TargetOf(graphic);
        _scrollCandidate = graphic is null ? null : ScrollRectOf(graphic);

        // Pressing anywhere but the focused field ends its edit.
        if (currentSelected is not null && currentSelected != target) SetSelected(null);
        if (target is { takesKeyboardFocus: true }) SetSelected(target);

        _press = target;
        if (target is null || canvas is null) return;
        target.isPressed = true;
        target.ApplyTint();
        target.OnPointerDown(canvas.ScreenToCanvas(screen));
    }

    private void PointerMove(Vector2 screen)
    {
        if (screen == _lastScreen) return;
        var canvas = _pressCanvas;
        Vector2 ToCanvas(Vector2 p) => canvas?.ScreenToCanvas(p) ?? CanvasScaler.ScreenToCanvas(p);
        var delta = ToCanvas(screen) - ToCanvas(_lastScreen);
        _lastScreen = screen;

        if (_dragScroll is not null) { _dragScroll.OnDrag(delta); return; }
        if (!_pastThreshold && Vector2.Distance(screen, _pressScreen) >= pixelDragThreshold)
        {
            _pastThreshold = true;
            if (_scrollCandidate is { isActiveAndEnabled: true } && _press is not { capturesDrag: true })
            {
                ReleasePress(ToCanvas(screen));
                _dragScroll = _scrollCandidate;
                _dragScroll.OnBeginDrag();
                // The content follows the finger from where it went down, not from the threshold.
                _dragScroll.OnDrag(ToCanvas(screen) - ToCanvas(_pressScreen));
                return;
            }
        }
        if (_press is { capturesDrag: true } p && Alive(p)) p.OnDrag(ToCanvas(screen), delta);
    }

    private void PointerUp(Vector2 screen)
    {
        _down = false;
        if (_dragScroll is not null) { _dragScroll.OnEndDrag(); _dragScroll = null; }
        var press = _press;
        if (press is null || !Alive(press)) { _press = null; return; }
        var point = _pressCanvas?.ScreenToCanvas(screen) ?? CanvasScaler.ScreenToCanvas(screen);
        ReleasePress(point);
        var (graphic, _) = Raycast(screen);
        if (!_pastThreshold && graphic is not null && TargetOf(graphic) == press) press.OnPointerClick(point);
    }

    private void ReleasePress(Vector2 canvasPoint)
    {
        var p = _press;
        _press = null;
        if (p is null) return;
        p.isPressed = false;
        p.ApplyTint();
        if (Alive(p)) p.OnPointerUp(canvasPoint);
    }

    private void CancelPress()
    {
        _down = false;
        if (_dragScroll is not null) { _dragScroll.OnEndDrag(); _dragScroll = null; }
        if (_press is { } p) { p.isPressed = false; p.ApplyTint(); }
        _press = null;
    }

    private void ProcessHover()
    {
        // With no pointer on the screen nothing is under it: a headless run skips a walk of every canvas a frame.
        var (graphic, _) = FingerZero() is { } t ? Raycast(t.position)
            : Engine.Current.Input.mousePresent ? Raycast(Input.mousePosition) : default;
        var now = graphic is null ? null : TargetOf(graphic);
        if (now == _hovered) return;
        if (_hovered is not null) { _hovered.isPointerInside = false; _hovered.ApplyTint(); }
        _hovered = now;
        if (now is not null) { now.isPointerInside = true; now.ApplyTint(); }
    }

    private static void ProcessWheel()
    {
        var d = Input.mouseScrollDelta;
        if (d == Vector2.Zero) return;
        var (graphic, _) = Raycast(Input.mousePosition);
        if (graphic is not null && ScrollRectOf(graphic) is { } s) s.OnScroll(d);
    }

    // --- keyboard ---

    // Page keys, Home/End and the arrows scroll the list under the pointer, else the list shown last; a focused
    // field keeps those keys for itself.
    private void ProcessScrollKeys()
    {
        if (currentSelected is not null) return;
        int pages = Input.GetKeyDown(KeyCode.PageDown) ? 1 : Input.GetKeyDown(KeyCode.PageUp) ? -1 : 0;
        int notches = Input.GetKeyDown(KeyCode.UpArrow) ? 1 : Input.GetKeyDown(KeyCode.DownArrow) ? -1 : 0;
        bool home = Input.GetKeyDown(KeyCode.Home), end = Input.GetKeyDown(KeyCode.End);
        if (pages == 0 && notches == 0 && !home && !end) return;
        if (KeyboardScrollTarget() is not { } s) return;
        if (notches != 0 && pages == 0 && !home && !end && s.arrowKeysMoveFocus) return;
        if (home) s.verticalNormalizedPosition = 1;
        else if (end) s.verticalNormalizedPosition = 0;
        else if (pages != 0) s.ScrollPages(pages);
        else s.OnScroll(new Vector2(0, notches));
    }

    private static ScrollRect? KeyboardScrollTarget()
    {
        var (graphic, _) = Raycast(Input.mousePosition);
        if (graphic is not null && ScrollRectOf(graphic) is { vertical: true } under) return under;
        var shown = UISystem.For(Engine.Current).scrollRects;
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i] is { vertical: true, isActiveAndEnabled: true } s && s.scrollRange.Y > 0) return s;
        return null;
    }

    private void ProcessKeyboard()
    {
        if (currentSelected is not { } field) return;
        if (!Alive(field) || !field.interactable) { SetSelected(null); return; }
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            var next = NextField(field, back ? -1 : 1);
            if (next is not null && next != field) SetSelected(next, selectAll: true);
            return;
        }
        field.ProcessKeyboard();
    }

    private static Selectable? NextField(Selectable from, int step)
    {
        var order = new List<Selectable>();
        foreach (var c in Canvas.activeCanvases) Collect(c.transform, order);
        int i = order.IndexOf(from);
        if (order.Count == 0) return null;
        return order[((i < 0 ? 0 : i + step) % order.Count + order.Count) % order.Count];

        static void Collect(Transform t, List<Selectable> into)
        {
            if (!t.gameObject.activeInHierarchy) return;
            if (t.gameObject.GetComponent<Selectable>() is { takesKeyboardFocus: true, isActiveAndEnabled: true, interactable: true } f) into.Add(f);
            for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
        }
    }

    // --- hit testing ---

    private static bool Alive(Component c) => !c.destroyed && c.isActiveAndEnabled;

    /// <summary>
    /// The topmost graphic under a screen point that takes pointer events, and its canvas: canvases from the
    /// highest sorting order down, each tree from the last-drawn object back; masks clip their subtrees.
    /// </summary>
    public static (Graphic? graphic, Canvas? canvas) Raycast(Vector2 screenPoint)
    {
        if (!Engine.HasCurrent) return (null, null);
        var canvases = Canvas.activeCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            var p = c.ScreenToCanvas(screenPoint);
            var hit = HitTree(c.transform, p, Unclipped);
            if (hit is not null) return (hit, c);
        }
        return (null, null);
    }

    private static readonly Rect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private static Graphic? HitTree(Transform t, Vector2 p, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || t is not RectTransform rt) return null;
        bool inside = false, measured = false;
        if (go.GetComponent<RectMask>() is { enabled: true })
        {
            var r = rt.canvasRect;
            measured = true;
            inside = r.Contains(p);
            if (!inside) return null;
            clip = Intersect(clip, r);
        }
        if (!clip.Contains(p)) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = HitTree(t.GetChild(i), p, clip);
            if (hit is not null) return hit;
        }
        var components = go.components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { raycastTarget: true } g || !g.isActiveAndEnabled) continue;
            if (!measured) { inside = rt.canvasRect.Contains(p); measured = true; }
            if (inside) return g;
        }
        return null;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The control a hit graphic belongs to: the nearest enabled one on it or above it; null when that one is not interactable.</summary>
    public static Selectable? TargetOf(Graphic g)
    {
        for (var t = g.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.isActiveAndEnabled) return s.interactable ? s : null;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static ScrollRect? ScrollRectOf(Graphic g)
    {
        for (var t = g.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } s) return s;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }
}
