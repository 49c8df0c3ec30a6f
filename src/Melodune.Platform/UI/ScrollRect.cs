namespace Melodune.Platform;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (give the viewport a <see cref="RectMask"/> to
/// clip) by wheel and drag, clamped to the content's edges. Positions are normalized 0..1: horizontal 0 is the
/// left edge, vertical 1 is the top.
/// </summary>
public sealed class ScrollRect : Component
{
    private RectTransform? _viewport;
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content { get; set; }
    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform viewport { get => _viewport ?? (RectTransform)transform; set => _viewport = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 80f;
    /// <summary>The arrow keys move a focus over the list's rows (the game's), not the list itself.</summary>
    public bool arrowKeysMoveFocus { get; set; }
    public UIEvent<Vector2> onValueChanged { get; } = new();
    public bool isDragging { get; private set; }

    /// <summary>How far the content reaches past the viewport on each axis (0 when it fits).</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (v, c) = (viewport.layoutRect, content.layoutRect);
            return new Vector2(MathF.Max(0, c.width - v.width), MathF.Max(0, c.height - v.height));
        }
    }

    // Offsets in the viewport's unscaled frame: x how far the content is moved left, y how far up.
    private Vector2 offset
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (v, c) = (viewport.layoutRect, content.layoutRect);
            return new Vector2(v.xMin - c.xMin, c.yMax - v.yMax);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetOffset(new Vector2(value.X * scrollRange.X, (1 - value.Y) * scrollRange.Y)); }
    }

    public float horizontalNormalizedPosition
    {
        get => scrollRange.X > 0 ? Math.Clamp(offset.X / scrollRange.X, 0, 1) : 0;
        set => normalizedPosition = new Vector2(value, verticalNormalizedPosition);
    }

    public float verticalNormalizedPosition
    {
        get => scrollRange.Y > 0 ? Math.Clamp(1 - offset.Y / scrollRange.Y, 0, 1) : 1;
        set => normalizedPosition = new Vector2(horizontalNormalizedPosition, value);
    }

    /// <summary>Wheel input: positive y scrolls toward the top (wheel turned away from the user), positive x toward the right.</summary>
    public void OnScroll(Vector2 wheelDelta)
    {
        if (!isActiveAndEnabled) return;
        var d = wheelDelta;
        // A view that only scrolls sideways takes the ordinary wheel too.
        if (horizontal && !vertical && d.X == 0) d.X = -d.Y;
        MoveBy(new Vector2(d.X * scrollSensitivity, -d.Y * scrollSensitivity));
    }

    /// <summary>Moves by whole viewports (less an overlap that keeps a row in sight): positive scrolls down.</summary>
    public void ScrollPages(float pages) => MoveBy(new Vector2(0, pages * viewport.layoutRect.height * PageOverlap));

    private const float PageOverlap = 0.9f;

    internal void OnBeginDrag() => isDragging = true;

    /// <summary>The content follows the pointer: <paramref name="canvasDelta"/> in canvas units.</summary>
    internal void OnDrag(Vector2 canvasDelta)
    {
        var s = viewport.canvasScale;
        MoveBy(new Vector2(-canvasDelta.X / (s.X == 0 ? 1 : s.X), canvasDelta.Y / (s.Y == 0 ? 1 : s.Y)));
    }

    internal void OnEndDrag() => isDragging = false;

    private void MoveBy(Vector2 delta) => SetOffset(offset + new Vector2(horizontal ? delta.X : 0, vertical ? delta.Y : 0));

    private void SetOffset(Vector2 target)
    {
        if (content is null) return;
        var range = scrollRange;
        var now = offset;
        var t = new Vector2(horizontal ? Math.Clamp(target.X, 0, range.X) : now.X, vertical ? Math.Clamp(target.Y, 0, range.Y) : now.Y);
        var move = new Vector2(-(t.X - now.X), t.Y - now.Y);
        if (move != Vector2.Zero) content.SetAnchoredPositionIfChanged(content.anchoredPosition + move);
        NotifyIfMoved();
    }

    /// <summary>Keeps the content inside its range after it changed size.</summary>
    internal void ClampAfterLayout()
    {
        if (content is null) return;
        SetOffset(offset);
    }

    private void NotifyIfMoved()
    {
        var n = normalizedPosition;
        if (n == _lastNormalized) return;
        bool first = float.IsNaN(_lastNormalized.X);
        _lastNormalized = n;
        if (!first) onValueChanged.Invoke(n);
    }

    protected internal override void OnEnable() => UISystem.For(Engine.Current).scrollRects.Add(this);

    protected internal override void OnDisable()
    {
        UISystem.For(Engine.Current).scrollRects.Remove(this);
        isDragging = false;
    }
}
