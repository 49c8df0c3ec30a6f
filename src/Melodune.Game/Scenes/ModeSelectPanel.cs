/*
 * Builds the hidden card on which a chosen song is started in one of two modes. The picture, name
 * and artist go back to the caller in `Parts` to be filled per song, while the facts lines are
 * given to a `ModeFacts` component on the card. Close and both mode buttons get their actions
 * through `ControllerWiring`, which is passed a selector on `ButtonManager` for each.
 */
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

        // The button is made with a null handler because its action comes from the selector given
        // to `wire.On`.
        wire.On(Ui.Button(c, "Close", "\u2715", Palette.CardRaised, null, 44, radius: 40), bm => bm.CloseSelectGame).At(1, 1, -80, -80, 90, 90);
        // The picture leaves room for the song's facts above the mode buttons, which keep their places.
        var image = Ui.Box(c, "SongImage", Palette.CardRaised, 36).At(0.5f, 1, 0, -250, 320, 320);
        var song = Ui.Label(c, "Song", "", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -470, 820, 80).Cut();
        var artist = Ui.Label(c, "Artist", "", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -535, 820, 56);
        // Fills the gap between the artist's name, ending at -563, and the "Choose" line, starting
        // at -838: the facts line is centred at -595 and its box runs from -635 to -805.
        Facts(c);
        Ui.Label(c, "Choose", "Choose your mode", Palette.Small, Palette.TextFaint).At(0.5f, 1, 0, -860, 820, 44);

        ModeButton(c, "RockstarButton", "ROCKSTAR", "The first part of the song", Palette.Pink, -990, wire, bm => bm.tapToplayGame);
        ModeButton(c, "LegendButton", "LEGEND", "The whole song", Palette.Cyan, -1170, wire, bm => bm.tapToplayChallenge);
        return new Parts(panel, image, song, artist);
    }

    /// <summary>Length and tempo, then a line per mode: its rating, its length, the best and the stars.</summary>
    private static void Facts(Transform card)
    {
        // Lives on the card itself, so it is inactive for as long as the panel is hidden.
        var facts = card.gameObject.AddComponent<ModeFacts>();
        facts.songLine = Ui.Label(card, "SongFacts", "", Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, 0, -595, 820, 44);
        var box = Ui.Box(card, "ModeFacts", Palette.CardRaised, 28).At(0.5f, 1, 0, -720, 820, 170);
        facts.rockstarLine = ModeLine(box.transform, "Rockstar", "ROCKSTAR", Palette.Pink, 40, null);
        // Legend passes its own field layout to the rating tag; Rockstar passes null.
        facts.legendLine = ModeLine(box.transform, "Legend", "LEGEND", Palette.Cyan, -40, Models.FieldLayout.Legend);
    }

    /// <summary>
    /// Places the mode's name, its rating tag and an empty facts text side by side at one height,
    /// and returns only the facts text, the part filled later.
    /// </summary>
    private static Text ModeLine(Transform box, string name, string mode, Color colour, float y, Models.FieldLayout? layout)
    {
        Ui.Label(box, name + "Mode", mode, Palette.Small - 8, colour, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 0.5f, 120, y, 180, 50);
        Rating.Tag(box, ModeFacts.Chosen, 0, 0.5f, 270, y, 90, 44, layout, Palette.Small - 8).gameObject.name = name + "Rating";
        return Ui.Label(box, name + "Facts", "", Palette.Small - 8, Palette.TextMain, TextAnchor.MiddleLeft).At(0, 0.5f, 560, y, 460, 50);
    }

    /// <summary>
    /// Each button is 150 high, so the centres at -990 and -1170 leave a gap of 30 between the two.
    /// </summary>
    private static void ModeButton(Transform card, string name, string mode, string note, Color fill, float y, ControllerWiring wire, Func<ButtonManager, Action> onClick)
    {
        // The mode's label is taken as the button's first child, so the note has to be added after
        // it.
        var b = wire.On(Ui.Button(card, name, mode, fill, null, Palette.Body + 6), onClick).At(0.5f, 1, 0, y, 780, 150);
        ((RectTransform)b.transform.GetChild(0)).Stretch(0, 40, 0, 0);
        // An inset of 95 in a button 150 high leaves the note a band of 55.
        Ui.Label(b.transform, "Note", note, Palette.Small - 4, new Color(1, 1, 1, 0.85f)).Fill(0, 0, 0, 95);
    }
}
