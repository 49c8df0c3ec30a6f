using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>Shown once, at the end of the tutorial run; its song list is filled by the catalogue.</summary>
internal static class TutorialRewardPanel
{
    public static (GameObject panel, Transform songs) Build(Transform canvas)
    {
        var panel = Ui.Group(canvas, "TutorialRewadPanal", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        // Tall enough for most of the list at once; the rest scrolls.
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 920, 1680);
        var c = card.transform;
        Ui.Label(c, "Star", "\u2605", 160, Palette.Gold).At(0.5f, 1, 0, -170, 300, 200);
        Ui.Label(c, "Heading", "Tutorial complete!", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -340, 820, 90);
        Ui.Label(c, "Body", "You're ready to play. Pick a song to play next.", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -450, 760, 120);
        var songs = UIBuilder.ScrollList(c, "Songs", new Vector2(800, 920), spacing: 14);
        songs.Fill(60, 220, 60, 540);
        Ui.Button(c, "Close", "Let's go", Palette.Pink, () => panel.SetActive(false), Palette.Body + 4).At(0.5f, 0, 0, 120, 600, 130);
        return (panel, songs.content!);
    }
}
