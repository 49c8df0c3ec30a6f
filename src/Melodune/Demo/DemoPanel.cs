/*
 * Builds the demo's canvas from nested rectangles and wires up its two moving parts. Rect places
 * each element against its parent, so a parent is made before its children. The button's listener
 * rewrites the status line, and a DemoProgress component on the canvas drives the fill image from
 * then on. DemoScene calls Build last, and nothing is returned because the scene objects keep the
 * panel going.
 */
using Melodune.Platform;

namespace Melodune.Demo;

/// <summary>The demo's UI: a rounded panel with a title, a status line, a progress bar and a button.</summary>
public static class DemoPanel
{
    public static void Build()
    {
        var canvasGo = new GameObject("Canvas", ui: true);
        canvasGo.AddComponent<Canvas>();

        // Anchor and pivot are both the middle of the top edge, so the panel hangs 40 units below
        // the top of the canvas. Its children stack inside the 420 units of height: title 30 to
        // 130, status 140 to 210, bar 230 to 254, button 270 to 380.
        var panel = Rect("Panel", canvasGo.transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(960, 420), new Vector2(0.5f, 1));
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(0.08f, 0.07f, 0.18f, 0.85f);
        bg.cornerRadius = 40;

        var title = Rect("Title", panel.transform, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 100), new Vector2(0.5f, 1)).AddComponent<Text>();
        title.text = "<b>Melodune</b> <color=#FFD25A>♫ 𝄞</color>";
        title.fontSize = 72;
        title.alignment = TextAnchor.MiddleCenter;

        var status = Rect("Status", panel.transform, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(900, 70), new Vector2(0.5f, 1)).AddComponent<Text>();
        status.text = "Press the button";
        status.fontSize = 44;
        status.color = new Color(0.85f, 0.85f, 1f);

        var track = Rect("Progress", panel.transform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(840, 24), new Vector2(0.5f, 1));
        track.AddComponent<Image>().color = new Color(1, 1, 1, 0.15f);
        // As large as the track and centred on it, so a fill amount of 1 covers the track exactly.
        var fill = Rect("Fill", track.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 24), new Vector2(0.5f, 0.5f)).AddComponent<Image>();
        fill.color = new Color(0.45f, 0.85f, 1f);
        // DemoProgress changes only fillAmount, so the image has to be of the filled type for the
        // bar to move.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;

        // Placed from the bottom edge, unlike the rows above: 420 - 40 - 110 puts its top 270
        // units down the panel.
        var buttonGo = Rect("Button", panel.transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 110), new Vector2(0.5f, 0));
        var face = buttonGo.AddComponent<Image>();
        face.color = new Color(1f, 0.45f, 0.55f);
        // Half of the height of 110, which makes the ends full half circles.
        face.cornerRadius = 55;
        var button = buttonGo.AddComponent<Button>();
        button.targetGraphic = face;
        var caption = Rect("Caption", buttonGo.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 110), new Vector2(0.5f, 0.5f)).AddComponent<Text>();
        caption.text = "Press me";
        caption.fontSize = 50;
        caption.fontStyle = FontStyle.Bold;

        // The listener captures this local, so the count lasts as long as the button does. The
        // increment runs before the plural test: the first press gives "1 time", the second "2
        // times".
        int presses = 0;
        button.onClick.AddListener(() => status.text = $"Pressed {++presses} time{(presses == 1 ? "" : "s")} — ça marche!");
        canvasGo.AddComponent<DemoProgress>().fill = fill;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject(name, parent, ui: true);
        var rt = go.rectTransform;
        // With both anchors on one point the rectangle does not stretch with its parent, and
        // sizeDelta is its actual size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }
}
