namespace Melodune.Platform;

/// <summary>A control that reacts to the pointer; the event system calls these when it is the topmost target.</summary>
public abstract class Selectable : Component
{
    public bool interactable { get; set; } = true;
    /// <summary>The graphic tinted by the control's state; also the control's hit area.</summary>
    public Graphic? targetGraphic { get; set; }
    public Image? image => targetGraphic as Image;
    public bool isPointerInside { get; internal set; }
    public bool isPressed { get; internal set; }

    public virtual void OnPointerDown(Vector2 canvasPoint) { }
    public virtual void OnPointerUp(Vector2 canvasPoint) { }
    public virtual void OnPointerClick(Vector2 canvasPoint) { }
    public virtual void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) { }
}

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    public override void OnPointerClick(Vector2 canvasPoint)
    {
        if (interactable) onClick.Invoke();
    }
}

public sealed class Toggle : Selectable
{
    private bool _isOn;
    public UIEvent<bool> onValueChanged { get; } = new();
    /// <summary>Shown while the toggle is on.</summary>
    public GameObject? checkmark { get; set; }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            checkmark?.SetActive(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        checkmark?.SetActive(value);
    }

    public override void OnPointerClick(Vector2 canvasPoint)
    {
        if (interactable) isOn = !isOn;
    }
}

public sealed class Slider : Selectable
{
    private float _value;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    /// <summary>The fill graphic stretched from the left edge to the value.</summary>
    public RectTransform? fillRect { get; set; }
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            UpdateFill();
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    private void UpdateFill()
    {
        if (fillRect is null) return;
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(normalizedValue, 1);
    }

    protected internal override void Start() => UpdateFill();

    public override void OnPointerDown(Vector2 canvasPoint) => SetFromPoint(canvasPoint);
    public override void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) => SetFromPoint(canvasPoint);

    private void SetFromPoint(Vector2 p)
    {
        if (!interactable) return;
        var r = ((RectTransform)transform).canvasRect;
        if (r.width <= 0) return;
        value = minValue + (maxValue - minValue) * Math.Clamp((p.X - r.x) / r.width, 0, 1);
    }
}
