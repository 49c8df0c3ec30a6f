/*
 * Edits one line of text with a caret, a selection, clipboard keys and horizontal scrolling. The
 * event system calls BeginEdit when the field gains focus, ProcessKeyboard while it holds it, and
 * EndEdit when it loses it; pointer calls turn a canvas point into a character index through
 * IndexAt. Edits by key or paste go through Insert or DeleteSelection to SetText, which applies
 * the limit and raises onValueChanged. Those steps change only the text, the two selection indices
 * and the blink start; RefreshVisuals later derives the scroll offset and the child objects from
 * them.
 */
namespace Melodune.Platform;

/// <summary>
/// A one-line text field made of plain child objects, so a renderer only ever draws images and texts:
/// <see cref="textComponent"/> fills its parent (the text area, which should carry a <see cref="RectMask"/>)
/// and slides left when the text is longer than the area; <see cref="placeholder"/> shows while the text is
/// empty; <see cref="selectionHighlight"/> (drawn before the text) and <see cref="caret"/> (after it) are its
/// siblings, placed with <see cref="TextMetrics"/>. Keys reach it through the <see cref="EventSystem"/> while
/// it has focus. A password's text is never put on the clipboard.
/// </summary>
public sealed class InputField : Selectable
{
    public enum ContentType { Standard, Email, Password }

    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";

    private string _text = "";
    /// <summary>
    /// Both indices stay within 0 and _text.Length, because the slices of the text are cut with
    /// them unchecked. Equal values mean there is no selection.
    /// </summary>
    private int _anchor, _focus;
    private int _characterLimit;
    /// <summary>
    /// How far the text is shifted left. It is kept between frames so that the view moves only when
    /// the caret would leave it.
    /// </summary>
    private float _scroll;
    private float _blinkStart;
    private KeyCode _repeatKey;
    private float _repeatTimer;

    public Text? textComponent { get; set; }
    public Text? placeholder { get; set; }
    public Image? caret { get; set; }
    public Image? selectionHighlight { get; set; }

    public ContentType contentType { get; set; }
    public char asteriskChar { get; set; } = '*';
    /// <summary>Seconds of one caret on/off cycle.</summary>
    public float caretBlinkPeriod { get; set; } = 1.06f;
    public float caretWidth { get; set; } = 4f;

    public UIEvent<string> onValueChanged { get; } = new();
    /// <summary>Editing ended: Enter, Escape, focus moved or the field was hidden.</summary>
    public UIEvent<string> onEndEdit { get; } = new();
    /// <summary>Enter pressed; followed by <see cref="onEndEdit"/>.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Going through the text property also pulls the caret back into range and raises
            // onValueChanged.
            if (_characterLimit > 0 && _text.Length > _characterLimit) text = _text[.._characterLimit];
        }
    }

    public int caretPosition
    {
        get => _focus;
        set { _focus = _anchor = Math.Clamp(value, 0, _text.Length); Moved(); }
    }

    /// <summary>The fixed end of the selection; the caret is the moving end.</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, _text.Length); Moved(); }
    }

    public int selectionFocusPosition
    {
        get => _focus;
        set { _focus = Math.Clamp(value, 0, _text.Length); Moved(); }
    }

    public bool hasSelection => _anchor != _focus;
    private int selStart => Math.Min(_anchor, _focus);
    private int selEnd => Math.Max(_anchor, _focus);
    public string selectedText => _text[selStart..selEnd];

    /// <summary>The text as shown: masked for passwords.</summary>
    public string displayText => contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;

    /// <summary>
    /// A drag that starts here selects text, so the event system does not hand it to a surrounding
    /// scroll view.
    /// </summary>
    protected internal override bool capturesDrag => true;
    protected internal override bool isSelectedState => isFocused;

    /// <summary>Takes keyboard focus with the whole text selected.</summary>
    public void ActivateInputField()
    {
        if (!interactable || !isActiveAndEnabled) return;
        // SetSelected calls back into BeginEdit, which keeps currentSelected and isFocused in
        // step; the direct call below serves a scene with no event system.
        if (EventSystem.current is { } es) es.SetSelected(this, selectAll: true);
        else BeginEdit(selectAll: true);
    }

    public void DeactivateInputField()
    {
        if (EventSystem.current is { } es && es.currentSelected == this) es.SetSelected(null);
        else EndEdit();
    }

    internal void BeginEdit(bool selectAll)
    {
        if (isFocused) return;
        isFocused = true;
        _focus = _text.Length;
        _anchor = selectAll ? 0 : _focus;
        Moved();
        ApplyTint();
    }

    internal void EndEdit()
    {
        // This guard makes onEndEdit fire once per edit: isFocused is cleared before the event, so
        // a handler that deactivates the field again stops here.
        if (!isFocused) return;
        isFocused = false;
        _anchor = _focus;
        _repeatKey = KeyCode.None;
        ApplyTint();
        RefreshVisuals();
        onEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Null becomes the empty text, and an unchanged value returns without an event. The indices
    /// are clamped before onValueChanged fires, so a handler sees a valid caret and selection.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        _focus = Math.Min(_focus, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Moved();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Restarting the blink cycle keeps the caret visible straight after a move or an edit.
    /// </summary>
    private void Moved() => _blinkStart = Engine.HasCurrent ? Engine.Current.Time.unscaledTime : 0;

    // --- editing ---

    private bool Accepts(char c)
    {
        // Refusing control characters drops line breaks and tabs from pasted text, which keeps the
        // field to one line. This filter covers typing and pasting; text set by code does not pass
        // through it.
        if (char.IsControl(c)) return false;
        return contentType != ContentType.Email || (c < 128 && (char.IsAsciiLetterOrDigit(c) || EmailSymbols.Contains(c)));
    }

    /// <summary>Replaces the selection with <paramref name="s"/>, keeping only what the field accepts and what fits the limit.</summary>
    private void Insert(string s)
    {
        var keep = new System.Text.StringBuilder(s.Length);
        foreach (var c in s) if (Accepts(c)) keep.Append(c);
        int remaining = _text.Length - (selEnd - selStart);
        // The selected characters are about to go, so they do not count against the limit. With a
        // limit of 10, 8 characters and 3 of them selected, remaining is 5 and up to 5 new ones
        // fit.
        if (_characterLimit > 0) keep.Length = Math.Min(keep.Length, Math.Max(0, _characterLimit - remaining));
        if (keep.Length == 0 && !hasSelection) return;
        int at = selStart;
        var next = _text[..at] + keep + _text[selEnd..];
        // The caret is set before SetText raises its event, so handlers read the new position.
        // Replacing 1..3 of "hello" with "XY" gives "hXYlo" and caret 3.
        _focus = _anchor = at + keep.Length;
        SetText(next, notify: true);
        Moved();
    }

    private void DeleteSelection()
    {
        int at = selStart;
        var next = _text[..at] + _text[selEnd..];
        _focus = _anchor = at;
        SetText(next, notify: true);
        Moved();
    }

    protected internal override bool takesKeyboardFocus => true;

    internal override void ProcessKeyboard()
    {
        if (!isFocused || !interactable) return;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        var typed = Engine.Current.Input.typedThisFrame;
        // Typed characters go in before Enter is checked, so onSubmit includes those of the same
        // frame. With Ctrl held they are ignored, or a shortcut could also insert its letter.
        if (!ctrl && typed.Count > 0) Insert(string.Concat(typed));

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }

        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _focus = _text.Length; Moved(); }
            if (Input.GetKeyDown(KeyCode.C)) Copy();
            // Copy returns false for a password or an empty selection, so cut deletes only what
            // has reached the clipboard call.
            if (Input.GetKeyDown(KeyCode.X) && Copy()) DeleteSelection();
            if (Input.GetKeyDown(KeyCode.V)) Insert(Engine.Current.Backend.GetClipboard() ?? "");
        }

        if (Pressed(KeyCode.Backspace))
        {
            if (hasSelection) DeleteSelection();
            else if (_focus > 0) { _anchor = _focus - 1; DeleteSelection(); }
        }
        if (Pressed(KeyCode.Delete))
        {
            if (hasSelection) DeleteSelection();
            else if (_focus < _text.Length) { _anchor = _focus + 1; DeleteSelection(); }
        }
        // Without Shift, an arrow key collapses a selection to its edge on that side instead of
        // stepping one character; MoveCaret clamps a step past either end.
        if (Pressed(KeyCode.LeftArrow)) MoveCaret(shift, hasSelection && !shift ? selStart : _focus - 1);
        if (Pressed(KeyCode.RightArrow)) MoveCaret(shift, hasSelection && !shift ? selEnd : _focus + 1);
        if (Input.GetKeyDown(KeyCode.Home)) MoveCaret(shift, 0);
        if (Input.GetKeyDown(KeyCode.End)) MoveCaret(shift, _text.Length);
    }

    private void MoveCaret(bool extend, int to)
    {
        _focus = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _focus;
        Moved();
    }

    private bool Copy()
    {
        if (contentType == ContentType.Password || !hasSelection) return false;
        Engine.Current.Backend.SetClipboard(selectedText);
        return true;
    }

    // A held key repeats after a short pause, like a desktop text box.
    private bool Pressed(KeyCode k)
    {
        if (Input.GetKeyDown(k))
        {
            _repeatKey = k;
            _repeatTimer = 0.45f;
            return true;
        }
        // Only the key pressed last repeats; pressing another one takes over _repeatKey.
        if (_repeatKey != k || !Input.GetKey(k)) return false;
        _repeatTimer -= Engine.Current.Time.unscaledDeltaTime;
        if (_repeatTimer > 0) return false;
        // Adding to the timer instead of resetting it carries the overshoot into the next
        // interval: at 0.01 left, a frame of 0.016 gives -0.006, then 0.034. A call reports at
        // most one press, so slow frames limit the rate.
        _repeatTimer += 0.04f;
        return true;
    }

    // --- pointer ---

    public override void OnPointerDown(Vector2 canvasPoint)
    {
        if (!interactable) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // Focus is given before this call, so the caret that BeginEdit put at the end is replaced
        // by the pressed place. With Shift the anchor stays and the selection extends to that
        // place.
        MoveCaret(shift && isFocused, IndexAt(canvasPoint));
    }

    public override void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta)
    {
        if (!interactable || !isFocused) return;
        // The anchor stays where the press left it, so the selection grows from there.
        _focus = IndexAt(canvasPoint);
        Moved();
    }

    /// <summary>The character boundary nearest a canvas point.</summary>
    public int IndexAt(Vector2 canvasPoint)
    {
        if (textComponent is null) return _text.Length;
        var r = textComponent.rectTransform.canvasRect;
        float scale = textComponent.rectTransform.canvasScale.X;
        // RefreshVisuals shifts the text's rectangle by _scroll, so measuring from its left edge
        // needs no scroll term. Dividing by the scale gives the units that Width uses.
        float x = (canvasPoint.X - r.x) / (scale == 0 ? 1 : scale) - StartX();
        var shown = displayText;
        int best = 0;
        float bestDist = float.MaxValue;
        // The loop includes shown.Length, the place after the last character. With prefix widths
        // 0, 10 and 20, x = 14 picks index 1; on a tie the lower index wins.
        for (int i = 0; i <= shown.Length; i++)
        {
            float d = MathF.Abs(Width(shown[..i]) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    // --- visuals ---

    private float Width(string s) => textComponent is null ? 0 : TextMetrics.Measure(s, textComponent.fontSize, textComponent.fontStyle).X;

    /// <summary>
    /// Measured on the parent, since the text's own rectangle slides while the parent is the fixed
    /// window.
    /// </summary>
    private float areaWidth => textComponent?.transform.parent is RectTransform p ? p.layoutRect.width : 0;

    // Where the first glyph starts inside the text's rectangle: aligned while the text fits, at the left edge once it scrolls.
    private float StartX()
    {
        if (textComponent is null) return 0;
        float slack = areaWidth - Width(displayText);
        if (slack <= 0) return 0;
        return textComponent.alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => slack / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => slack,
            _ => 0,
        };
    }

    /// <summary>Brings the child objects in line with the text, caret and selection; runs before each frame is drawn.</summary>
    internal void RefreshVisuals()
    {
        // The masked text has the same length as _text, so _focus, selStart and selEnd index both
        // alike.
        var shown = displayText;
        placeholder?.gameObject.SetActive(_text.Length == 0);
        if (textComponent is null) return;
        textComponent.supportRichText = false;
        textComponent.wrap = false;
        textComponent.text = shown;

        float view = areaWidth, total = Width(shown), caretX = Width(shown[.._focus]);
        if (total <= view) _scroll = 0;
        else
        {
            // Scrolls just far enough to show the caret with room for its width. With view 100,
            // caretWidth 4 and the caret at the end of 150, _scroll becomes 54; moving to the
            // start then brings it to 0. The clamp pulls the text back after deletions shorten it.
            if (caretX - _scroll > view - caretWidth) _scroll = caretX - view + caretWidth;
            if (caretX - _scroll < 0) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0, total - view + caretWidth);
        }
        textComponent.rectTransform.SetLayout(Vector2.Zero, Vector2.One, new Vector2(-_scroll, 0), Vector2.Zero);

        // At most one term is nonzero: text that fits has no scroll, and text that overflows has
        // no alignment offset.
        float start = StartX() - _scroll;
        float lineHeight = TextMetrics.Measure("", textComponent.fontSize, textComponent.fontStyle).Y;
        if (caret is not null)
        {
            // The lower bound of 0.01 avoids a remainder by zero when the period is 0.
            float phase = (Engine.Current.Time.unscaledTime - _blinkStart) % MathF.Max(0.01f, caretBlinkPeriod);
            bool on = isFocused && !hasSelection && phase < caretBlinkPeriod / 2;
            caret.raycastTarget = false;
            caret.gameObject.SetActive(on);
            if (on) PlaceBar(caret.rectTransform, start + caretX - caretWidth / 2, caretWidth, lineHeight);
        }
        if (selectionHighlight is not null)
        {
            bool on = isFocused && hasSelection;
            selectionHighlight.raycastTarget = false;
            selectionHighlight.gameObject.SetActive(on);
            if (on)
            {
                float x0 = Width(shown[..selStart]), x1 = Width(shown[..selEnd]);
                PlaceBar(selectionHighlight.rectTransform, start + x0, x1 - x0, lineHeight);
            }
        }
    }

    /// <summary>
    /// Anchors and pivot sit at the left middle, so x runs from the parent's left edge. That
    /// matches start only while the bar shares the text's parent.
    /// </summary>
    private static void PlaceBar(RectTransform rt, float x, float width, float height)
    {
        if (rt.pivot != new Vector2(0, 0.5f)) rt.pivot = new Vector2(0, 0.5f);
        rt.SetLayout(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, height));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UISystem.For(Engine.Current).inputFields.Add(this);
    }

    protected internal override void OnDisable()
    {
        // Ending the edit first keeps a hidden field from holding keyboard focus; onEndEdit fires
        // from here if the field was being edited.
        DeactivateInputField();
        UISystem.For(Engine.Current).inputFields.Remove(this);
        base.OnDisable();
    }
}
