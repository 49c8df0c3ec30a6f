namespace Melodune.Game.Scenes;

/// <summary>The home panel: the game's title, the settings button and the scrolling list of every song.</summary>
internal static class HomePanel
{
    public const float RowHeight = 170, RowGap = 18;

    public static GameObject Build(Transform canvas, IReadOnlyList<SongEntry> songs, Action<SongEntry> open, Action openSettings,
        Action<Transform>? header = null)
    {
        var home = Ui.Group(canvas, "Home");
        Ui.Gradient(home.transform, "Background", Palette.SkyTop, Palette.SkyBottom);

        Ui.Label(home.transform, "Logo", "Melodune", Palette.Title + 20, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -150, 900, 130);
        Ui.Label(home.transform, "Tagline", "Play the words. Feel the beat.", Palette.Small, Palette.Pink).At(0.5f, 1, 0, -240, 900, 50);
        Ui.Button(home.transform, "SettingsButton", "\u2699", Palette.CardRaised, openSettings, 56, radius: 50).At(1, 1, -100, -110, 100, 100);
        Ui.Label(home.transform, "ListHeading", "All songs", Palette.Heading - 12, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold)
            .At(0.5f, 1, 0, -350, 960, 70);
        header?.Invoke(home.transform);

        var list = UIBuilder.ScrollList(home.transform, "SongList", new Vector2(960, 1400), spacing: RowGap);
        list.Fill(60, 40, 60, 400);
        var content = list.content!;
        for (int i = 0; i < songs.Count; i++) Row(content, songs[i], open);
        return home;
    }

    private static void Row(Transform content, SongEntry entry, Action<SongEntry> open)
    {
        var row = Ui.Box(content, "SongRow " + entry.title, Palette.Row, 30);
        row.rectTransform.sizeDelta = new Vector2(960, RowHeight);

        var cover = Ui.Box(row.transform, "Picture", Palette.CardRaised, 22).At(0, 0.5f, 95, 0, 140, 140);
        cover.sprite = entry.picture;
        // A picture shows in its own colours; the card colour is only its stand-in.
        if (entry.picture is not null) cover.color = Color.white;
        Ui.Label(row.transform, "Title", entry.title, Palette.Body, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold)
            .At(0, 0.5f, 480, 26, 600, 56);
        Ui.Label(row.transform, "Artist", entry.artist, Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft)
            .At(0, 0.5f, 480, -32, 600, 44);
        var play = Ui.Box(row.transform, "Play", Palette.Pink, 40).At(1, 0.5f, -80, 0, 80, 80);
        Ui.Label(play.transform, "Glyph", "\u25B6", 36, Palette.TextMain).Fill();

        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        button.onClick.AddListener(() => open(entry));
    }
}
