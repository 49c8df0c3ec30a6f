/*
 * Builds ready-made controls in code. Each control factory makes a UI object through Node, adds
 * the graphic and the control component, then creates the child parts with Image, Label or Panel
 * and hands their references to the control. Default colours come from the static properties and
 * are read at build time, so assigning one affects only controls made later. Start values and
 * options go in before the caller's callback is attached, so building a control does not call it.
 */
namespace Melodune.Platform;

/// <summary>
/// One-line constructors for scene code. Each makes a control with its child objects wired, placed at
/// <c>position</c> from the centre of its parent with <c>size</c> (call <see cref="RectTransform.Place"/> or
/// <see cref="RectTransform.Stretch"/> afterwards for other anchors); inside a layout group the group places it.
/// </summary>
public static class UIBuilder
{
    /// <summary>
    /// Also colours the toggle's checkmark and the slider's fill, so a change here reaches more
    /// than buttons.
    /// </summary>
    public static Color buttonColor { get; set; } = new(0.2f, 0.45f, 0.9f);
    public static Color textColor { get; set; } = Color.white;
    /// <summary>
    /// Shared background of the toggle's box, the slider, the text field and the dropdown;
    /// fieldTextColor has to stay readable on it.
    /// </summary>
    public static Color fieldColor { get; set; } = new(0.95f, 0.95f, 0.97f);
    public static Color fieldTextColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    public static Color placeholderColor { get; set; } = new(0.55f, 0.55f, 0.6f);
    public static Color selectionColor { get; set; } = new(0.55f, 0.75f, 1f, 0.6f);

    /// <summary>A root canvas, plus the scene's event system if it has none yet.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // Called for its effect only: it makes an event system when current is null, and otherwise
        // changes nothing.
        EventSystem();
        var go = new GameObject(name, ui: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>The scene's event system, made if missing.</summary>
    public static EventSystem EventSystem() =>
        Platform.EventSystem.current ?? new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A coloured rectangle filling its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color)
    {
        var img = Node(parent, name).AddComponent<Image>();
        // Node was called without a size, so this call is what gives the panel its rectangle.
        img.rectTransform.Stretch();
        img.color = color;
        return img;
    }

    /// <summary>
    /// Leaves raycastTarget as the component sets it; callers building decoration, such as the
    /// checkmark or the caret, turn it off themselves.
    /// </summary>
    public static Image Image(Transform parent, string name, Color color, Vector2 size, Vector2 position = default, Sprite? sprite = null)
    {
        var img = Node(parent, name, size, position).AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// The Text constructor turns raycastTarget off, so a label ignores the pointer unless the
    /// caller turns it back on, as Toggle does.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Node(parent, name, size, position).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? textColor;
        return t;
    }

    /// <summary>A coloured button with a centred label child named "Label".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position = default,
        Action? onClick = null, Color? color = null, int fontSize = 0)
    {
        var go = Node(parent, name, size, position);
        var bg = go.AddComponent<Image>();
        bg.color = color ?? buttonColor;
        // A fifth of the shorter side, so a 200 by 60 button gets a radius of 12.
        bg.cornerRadius = Math.Min(size.X, size.Y) * 0.2f;
        var b = go.AddComponent<Button>();
        b.targetGraphic = bg;
        // A fontSize of zero or less means one derived from the height: 27 for a button 60 high.
        // The size passed here is provisional, since Stretch then ties the label to the button's
        // rectangle.
        var text = Label(go.transform, "Label", label, fontSize > 0 ? fontSize : DefaultFont(size.Y), size);
        text.rectTransform.Stretch();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A box with a checkmark on the left and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn, Vector2 size, Vector2 position = default,
        Action<bool>? onValueChanged = null)
    {
        var go = Node(parent, name, size, position);
        var toggle = go.AddComponent<Toggle>();
        // The box is a square as high as the row. A 300 by 50 toggle gets a 50 unit box, a 30 unit
        // checkmark and a label starting 70 units from the left.
        float box = size.Y;
        var bg = Image(go.transform, "Background", fieldColor, new Vector2(box, box));
        // Replaces the centred placement made by Image with one anchored to the middle of the
        // row's left edge.
        bg.rectTransform.Place(Vector2.Zero, new Vector2(box, box), new Vector2(0, 0.5f));
        var check = Image(bg.transform, "Checkmark", buttonColor, new Vector2(box * 0.6f, box * 0.6f));
        check.raycastTarget = false;
        var text = Label(go.transform, "Label", label, DefaultFont(size.Y), size, alignment: TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(left: box + 20);
        // The whole row answers, not just the box.
        text.raycastTarget = true;
        toggle.targetGraphic = bg;
        toggle.checkmark = check.gameObject;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged is not null) toggle.onValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A bar with a fill from the left edge to the value.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Vector2 size,
        Vector2 position = default, Action<float>? onValueChanged = null)
    {
        var go = Node(parent, name, size, position);
        var bg = Panel(go.transform, "Background", fieldColor);
        var fill = Panel(go.transform, "Fill", buttonColor);
        // The fill lies over the background, so it must not take pointer hits meant for the
        // slider's target graphic.
        fill.raycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = bg;
        // The range goes in before the value, so the value is set with both limits in place;
        // fillRect follows once all three are known.
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.fillRect = fill.rectTransform;
        if (onValueChanged is not null) slider.onValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>
    /// A vertical scroll view clipped to its rectangle; add items to <see cref="ScrollRect.content"/>, which
    /// stacks them top down at full width (heights from each item's size) and grows with them.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 size, Vector2 position = default,
        float spacing = 12, Color? color = null, RectOffset? padding = null)
    {
        var go = Node(parent, name, size, position);
        // The Image is added even when no colour is given; Color.clear keeps it invisible while
        // the view still has a graphic over its whole area.
        go.AddComponent<Image>().color = color ?? Color.clear;
        go.AddComponent<RectMask>();
        var content = Node(go.transform, "Content");
        // Anchors the content along the view's top edge at full width. With the pivot at top
        // centre, set next, added height extends downwards and the first item keeps its place.
        content.rectTransform.SetLayout(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        content.rectTransform.pivot = new Vector2(0.5f, 1);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding ?? default;
        group.childForceExpandWidth = true;
        // Takes the content's height from its stacked items. UISystem applies fitters before
        // groups in each layout round, so the height is updated before the items are placed.
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = go.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.content = content.rectTransform;
        return scroll;
    }

    /// <summary>A one-line text field: background, a masked text area with placeholder, selection, text and caret.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 size, Vector2 position = default,
        InputField.ContentType contentType = Platform.InputField.ContentType.Standard, int characterLimit = 0)
    {
        var go = Node(parent, name, size, position);
        var bg = go.AddComponent<Image>();
        bg.color = fieldColor;
        bg.cornerRadius = size.Y * 0.15f;
        var field = go.AddComponent<InputField>();
        field.targetGraphic = bg;
        var area = Node(go.transform, "Text Area");
        // The insets keep text off the rounded border: a 400 by 60 field leaves an area of 352 by
        // 48, and the mask clips longer text to it.
        area.rectTransform.Stretch(left: 24, right: 24, top: 6, bottom: 6);
        area.AddComponent<RectMask>();
        int font = DefaultFont(size.Y);
        var ph = Label(area.transform, "Placeholder", placeholder, font, size, alignment: TextAnchor.MiddleLeft, color: placeholderColor);
        ph.rectTransform.Stretch();
        // Made with zero size, like the caret below, so it covers nothing until it is given a
        // rectangle.
        var sel = Image(area.transform, "Selection", selectionColor, Vector2.Zero);
        sel.raycastTarget = false;
        var text = Label(area.transform, "Text", "", font, size, alignment: TextAnchor.MiddleLeft, color: fieldTextColor);
        text.rectTransform.Stretch();
        var caret = Image(area.transform, "Caret", fieldTextColor, Vector2.Zero);
        caret.raycastTarget = false;
        field.textComponent = text;
        field.placeholder = ph;
        field.selectionHighlight = sel;
        field.caret = caret;
        field.contentType = contentType;
        field.characterLimit = characterLimit;
        // Runs last because it needs the parts and settings assigned above. UISystem repeats it
        // before each frame for active fields, so this call only covers the time until then.
        field.RefreshVisuals();
        return field;
    }

    /// <summary>A dropdown showing the chosen option in a left-aligned caption.</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, Vector2 size, Vector2 position = default,
        Action<int>? onValueChanged = null)
    {
        var go = Node(parent, name, size, position);
        var bg = go.AddComponent<Image>();
        bg.color = fieldColor;
        bg.cornerRadius = size.Y * 0.15f;
        var dd = go.AddComponent<Dropdown>();
        dd.targetGraphic = bg;
        var caption = Label(go.transform, "Label", "", DefaultFont(size.Y), size, alignment: TextAnchor.MiddleLeft, color: fieldTextColor);
        caption.rectTransform.Stretch(left: 24, right: 24);
        // Assigned before the options are added, so the dropdown already has its caption, created
        // empty, when they arrive.
        dd.captionText = caption;
        dd.AddOptions(options);
        if (onValueChanged is not null) dd.onValueChanged.AddListener(onValueChanged);
        return dd;
    }

    /// <summary>
    /// Text takes 45% of the control's height, but never less than 12: a height of 60 gives 27,
    /// while 20 would give 9 and is raised to 12.
    /// </summary>
    private static int DefaultFont(float height) => Math.Max(12, (int)MathF.Round(height * 0.45f));

    /// <summary>
    /// Sets no size or position; callers using this overload must lay out the rectangle themselves,
    /// as Panel, the scroll content and the text area do.
    /// </summary>
    private static GameObject Node(Transform parent, string name) => new(name, parent, ui: true);

    private static GameObject Node(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var go = Node(parent, name);
        // Place takes the position first, the reverse of this method's parameters. Both are
        // Vector2, so swapping them would still compile.
        go.rectTransform.Place(position, size);
        return go;
    }
}
