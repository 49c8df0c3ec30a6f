namespace Melodune.Platform;

/// <summary>
/// A choice among strings. Clicking it opens a list of option buttons as the last children of its root canvas
/// (over everything else there), with a transparent full-canvas blocker beneath the list: picking an option or
/// clicking anywhere else closes it. <see cref="captionText"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private GameObject? _blocker;

    public List<string> options { get; } = new();
    public Text? captionText { get; set; }
    public UIEvent<int> onValueChanged { get; } = new();
    /// <summary>Enter pressed while it has keyboard focus and its list is closed.</summary>
    public UIEvent<int> onSubmit { get; } = new();

    /// <summary>Height of one option row; 0 uses the dropdown's own height.</summary>
    public float itemHeight { get; set; }
    public int maxVisibleItems { get; set; } = 6;
    public Color listColor { get; set; } = new(0.12f, 0.12f, 0.16f);
    public Color itemColor { get; set; } = new(0.2f, 0.2f, 0.26f);
    public Color selectedItemColor { get; set; } = new(0.25f, 0.45f, 0.85f);
    public Color itemTextColor { get; set; } = Color.white;

    /// <summary>The open list (a scroll view under the canvas), or null while closed.</summary>
    public ScrollRect? list { get; private set; }
    public bool isExpanded => list is not null;

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    // --- keyboard: typing jumps to the first option that starts with what was typed ---

    private const float TypeAheadSeconds = 1f;
    private string _typed = "";
    private float _typedAt = float.NegativeInfinity;

    protected internal override bool takesKeyboardFocus => true;
    protected internal override bool isSelectedState => EventSystem.current?.currentSelected == this;

    internal override void ProcessKeyboard()
    {
        float now = Engine.Current.Time.unscaledTime;
        foreach (var c in Engine.Current.Input.typedThisFrame)
        {
            if (char.IsControl(c)) continue;
            if (c == ' ' && _typed.Length == 0) { if (isExpanded) Hide(); else Show(); continue; }
            _typed = now - _typedAt > TypeAheadSeconds ? c.ToString() : _typed + c;
            _typedAt = now;
            JumpTo(_typed);
        }
        if (Input.GetKeyDown(KeyCode.DownArrow)) Move(1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) Move(-1);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Enter closes an open list; on a closed one it submits the form, as in a text field.
            if (isExpanded) Hide(); else onSubmit.Invoke(_value);
        }
        if (Input.GetKeyDown(KeyCode.Escape)) Hide();
    }

    /// <summary>Chooses the first option that starts with <paramref name="prefix"/> (ignoring case); false when none does.</summary>
    public bool JumpTo(string prefix)
    {
        int found = options.FindIndex(o => o.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
        if (found < 0) return false;
        Move(found - _value);
        return true;
    }

    private void Move(int by)
    {
        int was = _value;
        value = _value + by;
        // An open list is built again so that it shows and scrolls to the new choice.
        if (isExpanded && was != _value) { Hide(); Show(); }
    }

    public void AddOptions(IEnumerable<string> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = _value < options.Count ? options[_value] : "";
    }

    public override void OnPointerClick(Vector2 canvasPoint)
    {
        if (!interactable) return;
        if (isExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled || options.Count == 0) return;
        var canvas = RootCanvas();
        if (canvas is null) return;
        var host = canvas.transform;
        var own = (RectTransform)transform;
        // The list lives in the canvas's frame, so place it from this control's rectangle there.
        var r = own.canvasRect;
        float row = itemHeight > 0 ? itemHeight : r.height;
        int font = captionText?.fontSize ?? (int)(row * 0.45f);

        _blocker = new GameObject("Dropdown Blocker", host, ui: true);
        _blocker.rectTransform.Stretch();
        _blocker.AddComponent<Image>().color = Color.clear;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        float pad = 6;
        float height = Math.Min(options.Count, Math.Max(1, maxVisibleItems)) * row + 2 * pad;
        var scroll = UIBuilder.ScrollList(host, "Dropdown List", new Vector2(r.width, height), spacing: 0, color: listColor,
            padding: RectOffset.All(pad));
        scroll.scrollSensitivity = row;
        bool below = r.y - height >= 0;
        scroll.GetComponent<RectTransform>()!.Place(new Vector2(r.x, below ? r.y - height : r.yMax), new Vector2(r.width, height), Vector2.Zero);
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = UIBuilder.Button(scroll.content!, $"Item {i}: {options[i]}", options[i], new Vector2(r.width, row),
                onClick: () => Choose(index), color: i == _value ? selectedItemColor : itemColor, fontSize: font);
            var label = item.GetComponentInChildren<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.color = itemTextColor;
            label.rectTransform.Stretch(left: 24, right: 12);
        }
        list = scroll;
        Canvas.ForceUpdateCanvases();
        if (options.Count > maxVisibleItems && options.Count > 1)
            scroll.verticalNormalizedPosition = 1 - (float)_value / (options.Count - 1);
    }

    public void Hide()
    {
        if (_blocker is not null) { _blocker.SetActive(false); Destroy(_blocker); _blocker = null; }
        if (list is not null) { list.gameObject.SetActive(false); Destroy(list.gameObject); list = null; }
    }

    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
