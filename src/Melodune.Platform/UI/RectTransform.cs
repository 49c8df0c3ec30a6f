namespace Melodune.Platform;

/// <summary>
/// A UI rectangle placed by anchors in its parent's rectangle. Units are canvas units (the canvas is
/// 1080×1920 at its reference size); y grows upward, as in the rest of the engine.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = offsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = offsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Changed();
    }

    /// <summary>
    /// Places the rectangle at a point anchor of its parent: <paramref name="anchor"/> (0..1 on each axis) is also
    /// the pivot, so (0,1) with position (20,-20) puts the top-left corner 20 units in from the parent's.
    /// </summary>
    public RectTransform Place(Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        _anchorMin = a;
        _anchorMax = a;
        _pivot = a;
        _anchoredPosition = position;
        _sizeDelta = size;
        Changed();
        return this;
    }

    // Layout writes only real changes, so a settled layout stops bumping the version.
    internal void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (Near(_anchorMin, anchorMin) && Near(_anchorMax, anchorMax) && Near(_anchoredPosition, anchoredPosition)
            && Near(_sizeDelta, sizeDelta)) return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed();
    }

    internal void SetSizeOnAxis(int axis, float sizeDeltaValue)
    {
        var sd = _sizeDelta;
        if (axis == 0) sd.X = sizeDeltaValue; else sd.Y = sizeDeltaValue;
        if (Near(sd, _sizeDelta)) return;
        _sizeDelta = sd;
        Changed();
    }

    internal void SetAnchoredPositionIfChanged(Vector2 p)
    {
        if (Near(p, _anchoredPosition)) return;
        _anchoredPosition = p;
        Changed();
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f;

    /// <summary>Size in canvas units, given the parent's size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>This rectangle in canvas units (before this object's own scale), given the parent's rectangle.</summary>
    public Rect RectIn(Rect parent)
    {
        var ps = new Vector2(parent.width, parent.height);
        var size = SizeIn(ps);
        var anchorRef = new Vector2(parent.x, parent.y) + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var pivotPos = anchorRef + _anchoredPosition;
        return new Rect(pivotPos.X - size.X * _pivot.X, pivotPos.Y - size.Y * _pivot.Y, size.X, size.Y);
    }

    /// <summary>This rectangle in its parent's frame, before its own scale.</summary>
    public Rect layoutRect
    {
        get { Refresh(); return _layoutRect; }
    }

    /// <summary>The rectangle in canvas space, every parent's scale included.</summary>
    public Rect canvasRect
    {
        get
        {
            Refresh();
            var (o, sc) = (_offset, _scale);
            return new Rect(o.X + sc.X * _layoutRect.x, o.Y + sc.Y * _layoutRect.y, sc.X * _layoutRect.width, sc.Y * _layoutRect.height);
        }
    }

    /// <summary>Combined scale from this object's frame to canvas units.</summary>
    public Vector2 canvasScale
    {
        get { Refresh(); return _scale; }
    }

    private Rect _layoutRect;
    private Vector2 _offset, _scale = Vector2.One;
    private int _cacheVersion = -1;

    // Each level maps its own frame to the canvas as offset + scale·point; a child scales about its pivot.
    private void Refresh()
    {
        if (_cacheVersion == layoutVersion) return;
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null || parent is not RectTransform p)
        {
            var size = canvas?.referenceResolution ?? new Vector2(1080, 1920);
            _layoutRect = canvas is not null ? new Rect(0, 0, size.X, size.Y) : RectIn(new Rect(0, 0, size.X, size.Y));
            _offset = Vector2.Zero;
            _scale = canvas is not null ? Vector2.One : new Vector2(localScale.X, localScale.Y);
        }
        else
        {
            _layoutRect = RectIn(p.layoutRect);
            var ls = new Vector2(localScale.X, localScale.Y);
            var pivotPoint = new Vector2(_layoutRect.x + _layoutRect.width * _pivot.X, _layoutRect.y + _layoutRect.height * _pivot.Y);
            var sp = p._scale;
            _scale = sp * ls;
            _offset = p._offset + (sp - _scale) * pivotPoint;
        }
        _cacheVersion = layoutVersion;
    }

    /// <summary>Bumped by any UI change, of any engine; cached rectangles are recomputed after it.</summary>
    internal static int layoutVersion;

    private void Changed() => MarkDirty();

    protected override void OnChanged() => Interlocked.Increment(ref layoutVersion);
}
