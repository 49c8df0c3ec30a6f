namespace Melodune.Platform;

/// <summary>A control that reacts to the pointer; the event system calls these when it is the topmost target.</summary>
public abstract class Selectable : Component
{
    public enum Transition { None, ColorTint }

    private bool _interactable = true;
    private Graphic? _targetGraphic;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>The graphic tinted by the control's state.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.tint = Color.white;
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Image? image => targetGraphic as Image;
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public bool isPointerInside { get; internal set; }
    public bool isPressed { get; internal set; }

    /// <summary>True for controls that follow the pointer while pressed (slider, text field) instead of letting a scroll view take the drag.</summary>
    protected internal virtual bool capturesDrag => false;

    /// <summary>True while this control holds keyboard focus.</summary>
    protected internal virtual bool isSelectedState => false;

    /// <summary>True for controls that take keyboard focus (by a click or Tab) and read keys while they have it.</summary>
    protected internal virtual bool takesKeyboardFocus => false;

    /// <summary>Reads this frame's keys; called by the event system while this control has keyboard focus.</summary>
    internal virtual void ProcessKeyboard() { }

    public virtual void OnPointerDown(Vector2 canvasPoint) { }
    public virtual void OnPointerUp(Vector2 canvasPoint) { }
    public virtual void OnPointerClick(Vector2 canvasPoint) { }
    public virtual void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) { }

    protected internal override void OnEnable()
    {
        UISystem.For(Engine.Current).selectables.Add(this);
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        UISystem.For(Engine.Current).selectables.Remove(this);
        isPressed = false;
        isPointerInside = false;
        ApplyTint();
    }

    internal void ApplyTint()
    {
        if (_targetGraphic is null) return;
        if (transition == Transition.None) { _targetGraphic.tint = Color.white; return; }
        var c = !_interactable ? colors.disabledColor
            : isPressed ? colors.pressedColor
            : isSelectedState ? colors.selectedColor
            : isPointerInside ? colors.highlightedColor
            : colors.normalColor;
        var m = colors.colorMultiplier;
        _targetGraphic.tint = new Color(Math.Clamp(c.r * m, 0, 1), Math.Clamp(c.g * m, 0, 1), Math.Clamp(c.b * m, 0, 1), Math.Clamp(c.a * m, 0, 1));
    }

    /// <summary>The canvas rectangle of this control's own RectTransform.</summary>
    protected Rect ownRect => ((RectTransform)transform).canvasRect;
}
