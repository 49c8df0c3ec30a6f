/*
 * Builds the hidden pause card and returns the parts that change with the song: names, progress
 * bar, both times and the menu button. Resume, Restart and Menu are wired through
 * `ControllerWiring` to `ButtonManager`, so no click logic is kept here apart from the two calls
 * Menu joins.
 */
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The pause panel: the song, its progress and the ways on.</summary>
internal static class PausePanel
{
    /// <summary>The panel, the song's names, its progress and times, and the menu button.</summary>
    public sealed record Parts(GameObject panel, Text song, Text artist, Slider musicSlider, Text currentTime, Text endTime, GameObject menuButton);

    public static Parts Build(Transform canvas, ControllerWiring wire)
    {
        var panel = Ui.Group(canvas, "pausePanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 900, 1120);
        var c = card.transform;

        Ui.Label(c, "Heading", "Paused", Palette.Title, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -120, 800, 110);
        var song = Ui.Label(c, "P_Song", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -250, 800, 70).Cut();
        var artist = Ui.Label(c, "P_Artist", "", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -320, 800, 56);

        var slider = Ui.Progress(c, "P_MusicSlider", Palette.Pink, 18).At(0.5f, 1, 0, -420, 760, 18);
        // The bar is 760 wide, so its ends lie at -380 and 380; a label 200 wide centred at 280 to
        // either side lines up with them.
        var current = Ui.Label(c, "P_CurrentTime", "0:00", Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).At(0.5f, 1, -280, -470, 200, 44);
        var end = Ui.Label(c, "P_EndTime", "0:00", Palette.Small, Palette.TextSoft, TextAnchor.MiddleRight).At(0.5f, 1, 280, -470, 200, 44);

        wire.On(Ui.Button(c, "Resume", "Resume", Palette.Pink, null, Palette.Body + 4), bm => bm.resume).At(0.5f, 1, 0, -620, 700, 140);
        wire.On(Ui.Button(c, "Restart", "Restart", Palette.CardRaised, null), bm => bm.restart).At(0.5f, 1, 0, -790, 700, 130);
        // The selector must return a single action, so the two calls are wrapped in one lambda:
        // one click runs `HomeClicked` first and then `closeGameWinPanel`.
        var menu = wire.On(Ui.Button(c, "MenuBtnOnPausePanal", "Menu", Palette.CardRaised, null), bm => () =>
        {
            bm.HomeClicked();
            bm.closeGameWinPanel();
        });
        menu.At(0.5f, 1, 0, -950, 700, 130);
        return new Parts(panel, song, artist, slider, current, end, menu.gameObject);
    }
}
