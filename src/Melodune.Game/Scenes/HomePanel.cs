using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The home panel: the game's title, the settings button and the scrolling list of every song.</summary>
internal static class HomePanel
{
    public const float RowHeight = 170, RowGap = 18;

    /// <summary>The home panel, the container of its song list (which the catalogue fills) and its three buttons.</summary>
    public sealed record Parts(GameObject home, Transform list, Button settings, Button myMusic, Button browse);

    /// <remarks>
    /// The list's scroll view covers the whole panel and clips its rows to an inner viewport: the theme's
    /// backgrounds lie inside the scroll view, behind the viewport, and follow the list at their own pace.
    /// </remarks>
    public static Parts Build(Transform canvas, Action<Transform>? header = null)
    {
        var home = Ui.Group(canvas, "Home");
        var list = ScrollView(home.transform, "SongList", 60, 250, 60, 400);

        Ui.Label(home.transform, "Logo", "Melodune", Palette.Title + 20, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -150, 900, 130);
        // A dark pill under the tagline: the themes' suns and spotlights sit right behind it.
        var taglineBack = Ui.Box(home.transform, "TaglineBack", Palette.Card.WithAlpha(0.72f), 29).At(0.5f, 1, 0, -240, 600, 58);
        taglineBack.raycastTarget = false;
        Ui.Label(home.transform, "Tagline", "Play the words. Feel the beat.", Palette.Small, Palette.Pink).At(0.5f, 1, 0, -240, 900, 50);
        var settings = Ui.Button(home.transform, "SettingsButton", "\u2699", Palette.CardRaised, null, 56, radius: 50).At(1, 1, -100, -110, 100, 100);
        Ui.Label(home.transform, "ListHeading", "Songs", Palette.Heading - 12, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold)
            .At(0.5f, 1, 0, -350, 960, 70);
        // The way to the player's own songs and to the shop, as a bar under the list.
        var myMusic = Ui.Button(home.transform, "MyMusicButton", "\u266B  My Music", Palette.CardRaised, null, Palette.Body - 4, radius: 44).At(0.5f, 0, -245, 90, 470, 120);
        var browse = Ui.Button(home.transform, "BrowseButton", "\u25C6  Shop", Palette.Pink, null, Palette.Body - 4, radius: 44).At(0.5f, 0, 245, 90, 470, 120);
        header?.Invoke(home.transform);
        return new Parts(home, list, settings, myMusic, browse);
    }

    /// <summary>A vertical list whose scroll view fills <paramref name="parent"/>; the rows show inside the margins.</summary>
    public static Transform ScrollView(Transform parent, string name, float left, float bottom, float right, float top, float spacing = RowGap)
    {
        var view = Ui.Node(parent, name);
        view.rectTransform.Stretch();
        view.AddComponent<Image>().color = Color.clear;
        var viewport = Ui.Node(view.transform, "Viewport");
        viewport.rectTransform.Stretch(left, bottom, right, top);
        viewport.AddComponent<RectMask>();
        var content = Ui.Node(viewport.transform, "Content");
        var rt = content.rectTransform;
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        (rt.anchoredPosition, rt.sizeDelta) = (Vector2.Zero, Vector2.Zero);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.childForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.content = content.rectTransform;
        scroll.viewport = viewport.rectTransform;
        return content.transform;
    }
}
