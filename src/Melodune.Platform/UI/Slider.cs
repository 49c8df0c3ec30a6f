/*
 * Turns a horizontal pointer position into a number in a range and shows it by widening a fill
 * rectangle. Presses and drags become a fraction of the control's width, which normalizedValue
 * maps onto the range. Pointer input, assignments and range edits all end in Set, which limits,
 * stores and announces the value.
 */
namespace Melodune.Platform;

/// <summary>A horizontal value bar, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private RectTransform? _fillRect;

    public float minValue { get => _minValue; set { _minValue = value; Reclamp(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Reclamp(); } }
    /// <summary>Values snap to integers.</summary>
    public bool wholeNumbers { get; set; }

    /// <summary>The fill graphic stretched from the left edge to the value.</summary>
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateFill(); } }
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => _maxValue == _minValue ? 0 : (_value - _minValue) / (_maxValue - _minValue);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0, 1);
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are sorted
        // first.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // Midpoints round to the even integer: 2.5 gives 2, 3.5 gives 4.
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        // Stored before the event fires, so handlers read the new value.
        _value = v;
        UpdateFill();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>
    /// Lowering maxValue to 5 while the value is 8 sets 5 and raises onValueChanged.
    /// </summary>
    private void Reclamp() => Set(_value, notify: true);

    private void UpdateFill()
    {
        if (_fillRect is null) return;
        _fillRect.anchorMin = Vector2.Zero;
        _fillRect.anchorMax = new Vector2(normalizedValue, 1);
    }

    protected internal override void Start() => UpdateFill();

    protected internal override bool capturesDrag => true;

    public override void OnPointerDown(Vector2 canvasPoint) => SetFromPoint(canvasPoint);
    public override void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) => SetFromPoint(canvasPoint);

    private void SetFromPoint(Vector2 p)
    {
        if (!interactable) return;
        var r = ownRect;
        if (r.width <= 0) return;
        // With r.x 100 and width 400, a press at 200 gives 0.25.
        normalizedValue = Math.Clamp((p.X - r.x) / r.width, 0, 1);
    }
}
