/*
 * Builds the hidden card on which the player picks a mode, and stores the panel, the picture and
 * the two name labels on the ButtonManager. The picture and names start blank, since no song is
 * known at this point. Each mode button goes straight to its own ButtonManager method, so the
 * choice is carried by which method runs.
 */
using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>The mode-select panel of a chosen song: its picture and names, Rockstar, Legend and close.</summary>
internal static class ModeSelectPanel
{
    public static void Build(Transform canvas, ButtonManager bm)
    {
        var panel = Ui.Group(canvas, "TapToPlay", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 920, 1340);
        var c = card.transform;

        Ui.Button(c, "Close", "\u2715", Palette.CardRaised, bm.CloseSelectGame, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        bm.S_SongImage = Ui.Box(c, "SongImage", Palette.CardRaised, 36).At(0.5f, 1, 0, -360, 540, 540);
        bm.S_Song = Ui.Label(c, "Song", "", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -700, 820, 80);
        bm.S_Artist = Ui.Label(c, "Artist", "", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -770, 820, 56);
        Ui.Label(c, "Choose", "Choose your mode", Palette.Small, Palette.TextFaint).At(0.5f, 1, 0, -860, 820, 44);

        ModeButton(c, "RockstarButton", "ROCKSTAR", "The first part of the song", Palette.Pink, bm.tapToplayGame, -990);
        ModeButton(c, "LegendButton", "LEGEND", "The whole song", Palette.Cyan, bm.tapToplayChallenge, -1170);
        bm.TapToPlay = panel;
    }

    /// <summary>
    /// y is measured from the card's top edge: at -990 and -1170, buttons 150 high leave a gap of
    /// 30.
    /// </summary>
    private static void ModeButton(Transform card, string name, string mode, string note, Color fill, Action onClick, float y)
    {
        // The next line relies on the caption being the button's first child; it lifts the caption
        // 40 from the bottom to make room for the note.
        var b = Ui.Button(card, name, mode, fill, onClick, Palette.Body + 6).At(0.5f, 1, 0, y, 780, 150);
        ((RectTransform)b.transform.GetChild(0)).Stretch(0, 40, 0, 0);
        // The inset of 95 leaves the note a strip 55 high in the 150 high button.
        Ui.Label(b.transform, "Note", note, Palette.Small - 4, new Color(1, 1, 1, 0.85f)).Fill(0, 0, 0, 95);
    }
}
