namespace Melodune.Game.Session;

/// <summary>Showing, hiding and filling the scene objects the controller's parts hold; absent ones are skipped.</summary>
internal static class Widgets
{
    public static void Show(GameObject? go) => go?.SetActive(true);

    public static void Hide(GameObject? go) => go?.SetActive(false);

    public static void SetText(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }

    /// <summary>Destroys every child of <paramref name="parent"/>, last first.</summary>
    public static void Clear(Transform parent)
    {
        for (int i = parent.childCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).gameObject);
    }
}
