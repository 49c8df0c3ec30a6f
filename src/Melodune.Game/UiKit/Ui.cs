namespace Melodune.Game.UiKit;

/// <summary>
/// The few building blocks the panels are made of. Positions are canvas units: an anchor point in the parent
/// (0..1 each way, y up), an offset of the element's centre from it, and a size.
/// </summary>
internal static class Ui
{
    public static GameObject Node(Transform parent, string name) => new(name, parent, ui: true);

    /// <summary>A full-size group under <paramref name="parent"/>, hidden or shown as a whole.</summary>
    public static GameObject Group(Transform parent, string name, bool active = true)
    {
        var go = Node(parent, name);
        go.rectTransform.Stretch();
        go.SetActive(active);
        return go;
    }

    public static Image Box(Transform parent, string name, Color color, float radius = 0)
    {
        var image = Node(parent, name).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>
    /// A label for text that players typed (their names): drawn as written, its markup shown rather than
    /// obeyed, so that no name can hide itself or restyle a list.
    /// </summary>
    public static Text Verbatim(this Text label)
    {
        label.supportRichText = false;
        return label;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = Node(parent, name).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.fontStyle = style;
        return label;
    }

    /// <summary>A rounded button with a centred caption; the caption is the first child.</summary>
    /// <param name="onClick">Null when the caller wires the button once its component exists.</param>
    public static Button Button(Transform parent, string name, string caption, Color fill, Action? onClick,
        int fontSize = Palette.Body, Color? captionColor = null, float radius = 36)
    {
        var image = Box(parent, name, fill, radius);
        Label(image.transform, "Caption", caption, fontSize, captionColor ?? Palette.TextMain, style: FontStyle.Bold).Fill();
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    public static Toggle Switch(Transform parent, string name, string caption, Action onClick)
    {
        var image = Box(parent, name, Palette.CardRaised, 40);
        Label(image.transform, "Caption", caption, Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).Fill(36, 0, 140, 0);
        var track = Box(image.transform, "Track", Palette.Track, 26).At(1, 0.5f, -80, 0, 104, 52);
        // Off: a grey knob on the left of a dark track; on: the track fills pink with a white knob on the right.
        Box(track.transform, "OffKnob", Palette.TextFaint, 20).At(0, 0.5f, 26, 0, 40, 40);
        var knob = Box(track.transform, "On", Palette.Pink, 26).Fill(4, 4, 4, 4);
        Box(knob.transform, "Knob", Color.white, 20).At(1, 0.5f, -22, 0, 40, 40);
        var toggle = image.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = image;
        toggle.checkmark = knob.gameObject;
        toggle.SetIsOnWithoutNotify(true);
        toggle.onValueChanged.AddListener(_ => onClick());
        return toggle;
    }

    /// <summary>A horizontal bar whose fill follows its value (0..1).</summary>
    public static Slider Progress(Transform parent, string name, Color fill, float height)
    {
        var back = Box(parent, name, Palette.Track, height / 2);
        var fillImage = Box(back.transform, "Fill", fill, height / 2);
        fillImage.rectTransform.Stretch();
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fillImage.rectTransform;
        slider.targetGraphic = back;
        slider.interactable = false;
        return slider;
    }

    /// <summary>A vertical gradient made of thin bands, from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static GameObject Gradient(Transform parent, string name, Color top, Color bottom, int bands = 24)
    {
        var root = Group(parent, name);
        for (int i = 0; i < bands; i++)
        {
            var band = Box(root.transform, "Band" + i, Color.Lerp(top, bottom, i / (float)(bands - 1)));
            band.raycastTarget = false;
            var rt = band.rectTransform;
            rt.anchorMin = new Vector2(0, 1 - (i + 1) / (float)bands);
            rt.anchorMax = new Vector2(1, 1 - i / (float)bands);
            rt.sizeDelta = new Vector2(0, 1);
            rt.anchoredPosition = Vector2.Zero;
        }
        return root;
    }

    /// <summary>Places the element's centre at an offset from an anchor point of its parent.</summary>
    public static T At<T>(this T c, float anchorX, float anchorY, float x, float y, float width, float height) where T : Component
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(anchorX, anchorY);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return c;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public static T Fill<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        ((RectTransform)c.transform).Stretch(left, bottom, right, top);
        return c;
    }

    /// <summary>One line, cut with an ellipsis when the text is wider than the label: for titles and names.</summary>
    public static Text Cut(this Text t)
    {
        t.ellipsis = true;
        return t;
    }

    public static Sprite SolidSprite(string name, Color color)
    {
        byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            px[i * 4] = B(color.r);
            px[i * 4 + 1] = B(color.g);
            px[i * 4 + 2] = B(color.b);
            px[i * 4 + 3] = B(color.a);
        }
        return new Sprite(new Texture2D(name, null, 4, 4) { pixels = px });
    }
}
