namespace Melodune.Game.Scenes;

/// <summary>The home panel: the game's title, the settings button and the scrolling list of every song.</summary>
internal static class HomePanel
{
    public const float RowHeight = 170, RowGap = 18;

    /// <summary>The home panel and the container of its song list, which the catalogue fills.</summary>
    public static (GameObject home, Transform list) Build(Transform canvas, Action openSettings, Action openMyMusic, Action openBrowse,
        Action<Transform>? header = null)
    {
        var home = Ui.Group(canvas, "Home");
        Ui.Gradient(home.transform, "Background", Palette.SkyTop, Palette.SkyBottom);

        Ui.Label(home.transform, "Logo", "Melodune", Palette.Title + 20, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -150, 900, 130);
        Ui.Label(home.transform, "Tagline", "Play the words. Feel the beat.", Palette.Small, Palette.Pink).At(0.5f, 1, 0, -240, 900, 50);
        Ui.Button(home.transform, "SettingsButton", "\u2699", Palette.CardRaised, openSettings, 56, radius: 50).At(1, 1, -100, -110, 100, 100);
        Ui.Label(home.transform, "ListHeading", "Songs", Palette.Heading - 12, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold)
            .At(0.5f, 1, 0, -350, 960, 70);
        // The way to the player's own songs and to the shop, as a bar under the list.
        Ui.Button(home.transform, "MyMusicButton", "\u266B  My Music", Palette.CardRaised, openMyMusic, Palette.Body - 4, radius: 44).At(0.5f, 0, -245, 90, 470, 120);
        Ui.Button(home.transform, "BrowseButton", "\u25C6  Shop", Palette.Pink, openBrowse, Palette.Body - 4, radius: 44).At(0.5f, 0, 245, 90, 470, 120);
        header?.Invoke(home.transform);

        var list = UIBuilder.ScrollList(home.transform, "SongList", new Vector2(960, 1400), spacing: RowGap);
        list.Fill(60, 180, 60, 400);
        return (home, list.content!);
    }
}
