using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The mode-select panel of a chosen song: its picture and names, Rockstar, Legend and close.</summary>
internal static class ModeSelectPanel
{
    /// <summary>The panel (`TapToPlay`) and the song's picture and names on it.</summary>
    public sealed record Parts(GameObject panel, Image songImage, Text song, Text artist);

    public static Parts Build(Transform canvas, ControllerWiring wire)
    {
        var panel = Ui.Group(canvas, "TapToPlay", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 920, 1340);
        var c = card.transform;

        wire.On(Ui.Button(c, "Close", "\u2715", Palette.CardRaised, null, 44, radius: 40), bm => bm.CloseSelectGame).At(1, 1, -80, -80, 90, 90);
        var image = Ui.Box(c, "SongImage", Palette.CardRaised, 36).At(0.5f, 1, 0, -360, 540, 540);
        var song = Ui.Label(c, "Song", "", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -700, 820, 80).Cut();
        var artist = Ui.Label(c, "Artist", "", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -770, 820, 56);
        Ui.Label(c, "Choose", "Choose your mode", Palette.Small, Palette.TextFaint).At(0.5f, 1, 0, -860, 820, 44);

        ModeButton(c, "RockstarButton", "ROCKSTAR", "The first part of the song", Palette.Pink, -990, wire, bm => bm.tapToplayGame);
        ModeButton(c, "LegendButton", "LEGEND", "The whole song", Palette.Cyan, -1170, wire, bm => bm.tapToplayChallenge);
        return new Parts(panel, image, song, artist);
    }

    private static void ModeButton(Transform card, string name, string mode, string note, Color fill, float y, ControllerWiring wire, Func<ButtonManager, Action> onClick)
    {
        var b = wire.On(Ui.Button(card, name, mode, fill, null, Palette.Body + 6), onClick).At(0.5f, 1, 0, y, 780, 150);
        ((RectTransform)b.transform.GetChild(0)).Stretch(0, 40, 0, 0);
        Ui.Label(b.transform, "Note", note, Palette.Small - 4, new Color(1, 1, 1, 0.85f)).Fill(0, 0, 0, 95);
    }
}
