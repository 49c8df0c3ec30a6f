using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// The three looks of the menus. The chosen one is the preference "Theme" (0 purple, 1 yellow, 2 red), applied at
/// every start of the scene; the tile layouts read the same preference for their tile set.
/// </summary>
public sealed class ChangeTheme : Component
{
    public static ChangeTheme? instance { get => RunState.Current.instances.changeTheme; set => RunState.Current.instances.changeTheme = value; }

    public GameObject? ThemePanel;
    public GameObject? BG, BG1, BG2;
    public GameObject? PL, PL1, PL2;
    public GameObject? F, F1;
    public GameObject? Theme1, Theme2;
    /// <summary>Decor drawn with a sprite, tinted with the theme's colour.</summary>
    public GameObject? e, e1, e2;
    public Color c = Color.white, c1 = Color.white, c2 = Color.white;
    /// <summary>The picker's "in use" mark of each theme, by theme.</summary>
    public readonly GameObject?[] inUseMarks = new GameObject?[3];
    /// <summary>Each theme's copy of the background on the other full-screen panels (My Music, the shop), by theme.</summary>
    public readonly List<GameObject>[] panelBackgrounds = [new(), new(), new()];

    protected override void Awake() => instance = this;

    protected override void Start() => Apply(PlayerPrefs.GetInt(TileManager.ThemeKey, 0));

    /// <summary>The picker opens: all three themes are available, so the lock marks go.</summary>
    public void CheckTheme()
    {
        foreach (var entry in new[] { Theme1, Theme2 })
        {
            if (entry is null) continue;
            for (int i = 0; i < Math.Min(2, entry.transform.childCount); i++) entry.transform.GetChild(i).gameObject.SetActive(false);
        }
    }

    public void theme() => Choose(0, "Purple_theme_clicked");

    public void theme1() => Choose(1, "yellow_theme_clicked");

    public void theme2() => Choose(2, "red_theme_clicked");

    private void Choose(int value, string analyticsEvent)
    {
        GameManager.instance.TapSound();
        PlayerPrefs.SetInt(TileManager.ThemeKey, value);
        Apply(value);
        ThemePanel?.SetActive(false);
        Analytics.LogEvent(analyticsEvent);
    }

    // A stored value outside 0..2 leaves the scene's own look.
    private void Apply(int value)
    {
        if (value is < 0 or > 2) return;
        SetShown(value == 0, BG, PL, F);
        SetShown(value == 1, BG1, PL1);
        SetShown(value == 2, BG2, PL2);
        SetShown(value != 0, F1);
        for (int t = 0; t < panelBackgrounds.Length; t++)
        {
            SetShown(t == value, [.. panelBackgrounds[t]]);
            SetShown(t == value, inUseMarks[t]);
        }
        var tint = value switch { 0 => c, 1 => c1, _ => c2 };
        foreach (var decor in new[] { e, e1, e2 })
            if (decor?.GetComponent<Image>() is { } image) image.color = tint;
    }

    private static void SetShown(bool shown, params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(shown);
    }
}
