/*
 * Builds the pause card hidden and stores its texts, progress bar and root in the ButtonManager
 * passed in. The buttons call that object's methods directly, and this class keeps no state of its
 * own. Song and artist start empty and both times at 0:00, so the code that fills them reaches
 * them through those fields.
 */
using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>The pause panel: the song, its progress and the ways on.</summary>
internal static class PausePanel
{
    public static void Build(Transform canvas, ButtonManager bm)
    {
        var panel = Ui.Group(canvas, "pausePanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 900, 1120);
        var c = card.transform;

        Ui.Label(c, "Heading", "Paused", Palette.Title, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -120, 800, 110);
        bm.P_Song = Ui.Label(c, "P_Song", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -250, 800, 70);
        bm.P_Artist = Ui.Label(c, "P_Artist", "", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -320, 800, 56);

        bm.P_MusicSlider = Ui.Progress(c, "P_MusicSlider", Palette.Pink, 18).At(0.5f, 1, 0, -420, 760, 18);
        // Both time labels are 200 wide and centred at -280 and 280, so their outer edges, -380
        // and 380, line up with the ends of the 760-wide bar.
        bm.P_CurrentTime = Ui.Label(c, "P_CurrentTime", "0:00", Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).At(0.5f, 1, -280, -470, 200, 44);
        bm.P_EndTime = Ui.Label(c, "P_EndTime", "0:00", Palette.Small, Palette.TextSoft, TextAnchor.MiddleRight).At(0.5f, 1, 280, -470, 200, 44);

        Ui.Button(c, "Resume", "Resume", Palette.Pink, bm.resume, Palette.Body + 4).At(0.5f, 1, 0, -620, 700, 140);
        Ui.Button(c, "Restart", "Restart", Palette.CardRaised, bm.restart).At(0.5f, 1, 0, -790, 700, 130);
        // Leaving takes two calls, in the same order as the Home button of ResultsPanel.
        var menu = Ui.Button(c, "MenuBtnOnPausePanal", "Menu", Palette.CardRaised, () =>
        {
            bm.HomeClicked();
            bm.closeGameWinPanel();
        });
        menu.At(0.5f, 1, 0, -950, 700, 130);
        bm.MenuBtnOnPausePanal = menu.gameObject;
        bm.pausePanel = panel;
    }
}
