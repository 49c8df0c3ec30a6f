/*
 * Builds the hidden game-over card and returns the pieces the scene copies into the component it
 * adds to the panel. The buttons exist before the session controller does, so Revive and No thanks
 * are made without an action and their clicks wait in the wiring until it is applied.
 */
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The game-over panel of a failed run: the free revive and its five-second countdown.</summary>
internal static class GameOverPanel
{
    /// <summary>
    /// The price and adBtn objects come back inactive, so whoever holds these parts must activate
    /// them before they show.
    /// </summary>
    public sealed record Parts(GameObject panel, Text timer, Image filler, GameObject continueButton, GameObject price, GameObject adBtn);

    public static Parts Build(Transform canvas, ControllerWiring wire)
    {
        var panel = Ui.Group(canvas, "GameOver", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 900, 1250);
        var c = card.transform;

        Ui.Label(c, "Heading", "Out of chances!", Palette.Heading + 8, Palette.Red, style: FontStyle.Bold).At(0.5f, 1, 0, -120, 820, 100);
        Ui.Label(c, "Body", "Revive for free and pick up\none second before your mistake.", Palette.Body - 4, Palette.TextSoft).At(0.5f, 1, 0, -250, 820, 120);

        // Three boxes share one centre and depend on their order: track, pink filler, then a hole
        // in the card's colour. The band left visible is (380 - 320) / 2 = 30 units wide, so move
        // or resize them together.
        Ui.Box(c, "Ring", Palette.Track, 190).At(0.5f, 1, 0, -560, 380, 380);
        var filler = Ui.Box(c, "filler", Palette.Pink, 190).At(0.5f, 1, 0, -560, 380, 380);
        filler.type = ImageType.Filled;
        filler.fillMethod = FillMethod.Radial360;
        Ui.Box(c, "Hole", Palette.Card, 160).At(0.5f, 1, 0, -560, 320, 320);
        var timer = Ui.Label(c, "timer", "5", 150, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -560, 300, 200);

        var revive = wire.On(Ui.Button(c, "Continue", "Revive", Palette.Green, null, Palette.Body + 6, Palette.SkyBottom), bm => bm.Continue).At(0.5f, 1, 0, -880, 700, 150);
        var price = Ui.Label(revive.transform, "price", "Free", Palette.Small, Palette.SkyBottom).At(1, 0.5f, -90, 0, 140, 60).gameObject;
        price.SetActive(false);
        var ad = Ui.Button(c, "adBtn", "Watch an ad", Palette.CardRaised, () => { }).At(0.5f, 1, 0, -1040, 700, 120).gameObject;
        ad.SetActive(false);
        // The outer lambda runs when the wiring is applied, the inner one at each press; noThanks
        // takes two arguments, so it can't be passed directly as the action.
        wire.On(Ui.Button(c, "NoThanks", "No thanks", Color.clear, null, Palette.Body - 4, Palette.TextSoft), bm => () => bm.noThanks(false, false)).At(0.5f, 0, 0, 90, 500, 100);

        return new Parts(panel, timer, filler, revive.gameObject, price, ad);
    }
}
