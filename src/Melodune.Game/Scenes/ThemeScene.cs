using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The three looks of the menus (purple night, golden hour, red stage): each a sky, a pattern that follows the
/// lists at half their pace, a decor layer and a frame, drawn by the content tool; and the picker that chooses one.
/// </summary>
internal static class ThemeScene
{
    private const float ScreenH = 1920;
    // Copies of the pattern stacked down the background: enough for the longest list scrolled to its end at half pace.
    private const int PatternCopies = 4;

    private static readonly (string name, string about)[] Looks =
    [
        ("Purple night", "Violet skies, neon dunes and a pink moon."),
        ("Golden hour", "Warm light over the dunes as the sun goes down."),
        ("Red stage", "Spotlights, crimson haze and a beating equaliser."),
    ];

    public static readonly Color Purple = Palette.Pink, Yellow = Palette.Gold, Red = Palette.Red;

    /// <param name="homeList">The home list's rows; the backgrounds go into its scroll view.</param>
    /// <param name="listPanels">Other full-screen list panels that take the theme's sky and pattern.</param>
    public static ChangeTheme Build(Transform canvas, ButtonManager bm, Transform homeList, params GameObject[] listPanels)
    {
        var ct = new GameObject("ChangeTheme").AddComponent<ChangeTheme>();
        ct.c = Purple;
        ct.c1 = Yellow;
        ct.c2 = Red;

        var view = homeList.GetComponentInParent<ScrollRect>()!.transform;
        var home = bm.Home.transform;
        var bg = new GameObject[3];
        var pl = new GameObject[3];
        for (int t = 0; t < 3; t++)
        {
            bg[t] = Background(view, "BG" + Suffix(t), t);
            bg[t].transform.SetSiblingIndex(t);
        }
        for (int t = 0; t < 3; t++)
        {
            pl[t] = Picture(view, "PL" + Suffix(t), "Themes/decor" + t).gameObject;
            pl[t].transform.SetSiblingIndex(3 + t);
        }
        (ct.BG, ct.BG1, ct.BG2) = (bg[0], bg[1], bg[2]);
        (ct.PL, ct.PL1, ct.PL2) = (pl[0], pl[1], pl[2]);

        // Tinted decor: a glow behind the title, a stroke under the list's heading, a glow behind the bottom bar.
        int behindTitle = view.GetSiblingIndex() + 1;
        ct.e = Glow(home, "e").At(0.5f, 1, 0, -190, 1000, 420).gameObject;
        ct.e1 = Glow(home, "e1").At(0, 1, 130, -392, 180, 14).gameObject;
        ct.e2 = Glow(home, "e2").At(0.5f, 0, 0, 90, 1200, 300).gameObject;
        foreach (var decor in new[] { ct.e2, ct.e1, ct.e }) decor.transform.SetSiblingIndex(behindTitle);

        ct.F = Picture(home, "F", "Themes/frame0").gameObject;
        ct.F1 = Picture(home, "F1", "Themes/frame1").gameObject;

        foreach (var panel in listPanels) PanelBackgrounds(ct, panel);
        (bm.Theme, ct.Theme1, ct.Theme2) = Picker(canvas, bm, ct);
        ct.ThemePanel = bm.Theme;

        // Until the stored theme is applied at the first frame, the scene's own look is the purple one.
        foreach (var go in new[] { ct.BG1, ct.BG2, ct.PL1, ct.PL2, ct.F1 }) go!.SetActive(false);
        for (int t = 1; t < 3; t++) foreach (var go in ct.panelBackgrounds[t]) go.SetActive(false);
        return ct;
    }

    private static string Suffix(int theme) => theme == 0 ? "" : theme.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Image Picture(Transform parent, string name, string sprite)
    {
        var image = Ui.Box(parent, name, Color.white).Fill();
        image.sprite = Resources.Load<Sprite>(sprite);
        image.raycastTarget = false;
        return image;
    }

    private static Image Glow(Transform parent, string name)
    {
        var glow = Ui.Box(parent, name, Color.white);
        glow.sprite = Resources.Load<Sprite>("Themes/glow");
        glow.raycastTarget = false;
        return glow;
    }

    /// <summary>A theme's background: its sky fills the screen, its pattern scrolls over the sky with the list.</summary>
    private static GameObject Background(Transform view, string name, int theme)
    {
        var root = Ui.Group(view, name);
        Picture(root.transform, "Sky", "Themes/sky" + theme);
        Pattern(root.transform, theme);
        return root;
    }

    private static GameObject Pattern(Transform parent, int theme)
    {
        var pattern = Ui.Node(parent, "Pattern");
        var rt = pattern.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, ScreenH * PatternCopies);
        rt.anchoredPosition = Vector2.Zero;
        var sprite = Resources.Load<Sprite>("Themes/pattern" + theme);
        for (int i = 0; i < PatternCopies; i++)
        {
            var copy = Ui.Box(pattern.transform, "Copy" + i, Color.white);
            copy.sprite = sprite;
            copy.raycastTarget = false;
            var c = copy.rectTransform;
            c.anchorMin = new Vector2(0, 1);
            c.anchorMax = new Vector2(1, 1);
            c.pivot = new Vector2(0.5f, 1);
            c.sizeDelta = new Vector2(0, ScreenH);
            c.anchoredPosition = new Vector2(0, -ScreenH * i);
        }
        pattern.AddComponent<ParallaxScroll>();
        return pattern;
    }

    // A list panel keeps its own gradient for a theme value the scene does not know; the theme's sky lies over it.
    private static void PanelBackgrounds(ChangeTheme ct, GameObject panel)
    {
        var view = panel.GetComponentInChildren<ScrollRect>(true)!.transform;
        for (int t = 0; t < 3; t++)
        {
            var sky = Picture(panel.transform, "Sky" + t, "Themes/sky" + t).gameObject;
            sky.transform.SetSiblingIndex(1 + t);
            var pattern = Pattern(view, t);
            pattern.transform.SetSiblingIndex(t);
            ct.panelBackgrounds[t].Add(sky);
            ct.panelBackgrounds[t].Add(pattern);
        }
    }

    /// <summary>The theme picker: one card per theme with its preview; entries 1 and 2 carry two lock marks first.</summary>
    private static (GameObject panel, GameObject theme1, GameObject theme2) Picker(Transform canvas, ButtonManager bm, ChangeTheme ct)
    {
        var (panel, card) = RewardCards.Popup(canvas, "Theme", 960, 1460);
        Ui.Label(card, "Heading", "Themes", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 700, 90);
        Ui.Label(card, "Hint", "Pick the look of your menus", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -180, 800, 50);
        Ui.Button(card, "Close", "\u2715", Palette.CardRaised, bm.closeThemePanel, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        Action[] choose = [ct.theme, ct.theme1, ct.theme2];
        Color[] accents = [Purple, Yellow, Red];
        var entries = new GameObject[3];
        for (int t = 0; t < 3; t++)
        {
            var entry = Ui.Box(card, "Theme" + Suffix(t), Palette.CardRaised, 40).At(0.5f, 1, 0, -390 - 410 * t, 860, 380);
            var e = entry.transform;
            // The lock marks come first: the picker hides the first two children when it opens.
            if (t > 0)
            {
                Ui.Box(e, "LockShade", Palette.Dim, 40).Fill().raycastTarget = false;
                Ui.Label(e, "LockMark", "Locked", Palette.Small, Palette.TextSoft, style: FontStyle.Bold).At(1, 0, -150, 60, 220, 60);
            }
            var preview = Ui.Box(e, "Preview", Color.white, 24).At(0, 0.5f, 130, 0, 190, 338);
            preview.sprite = Resources.Load<Sprite>("Themes/sky" + t);
            preview.raycastTarget = false;
            var decor = Ui.Box(preview.transform, "Decor", Color.white).Fill();
            decor.sprite = Resources.Load<Sprite>("Themes/decor" + t);
            decor.raycastTarget = false;
            Ui.Label(e, "Name", Looks[t].name, Palette.Body + 4, accents[t], TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 1, 570, -110, 560, 70);
            Ui.Label(e, "About", Looks[t].about, Palette.Small - 4, Palette.TextSoft, TextAnchor.UpperLeft).At(0, 1, 570, -220, 560, 110);
            Ui.Box(e, "Accent", accents[t], 6).At(0, 1, 260, -160, 12, 150).raycastTarget = false;
            var inUse = Ui.Box(e, "InUse", accents[t].WithAlpha(0.2f), 28).At(1, 0, -130, 60, 200, 56);
            inUse.raycastTarget = false;
            Ui.Label(inUse.transform, "Caption", "\u2713 In use", Palette.Small - 6, accents[t], style: FontStyle.Bold).Fill();
            inUse.gameObject.SetActive(t == 0);
            ct.inUseMarks[t] = inUse.gameObject;
            var button = entry.gameObject.AddComponent<Button>();
            button.targetGraphic = entry;
            button.onClick.AddListener(choose[t]);
            entries[t] = entry.gameObject;
        }
        return (panel, entries[1], entries[2]);
    }
}
