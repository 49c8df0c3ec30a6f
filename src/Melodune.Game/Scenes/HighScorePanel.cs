/*
 * Builds the hidden score card and leaves its changing parts in fields of the ButtonManager: the
 * song's picture and names, both tabs, the line at the foot and the panel itself. The heading and
 * tabs come first, then LeaderboardView adds the two lists and hooks them to those tabs. Build
 * returns nothing, so the panel is reached through bm.highScorePanel.
 */
using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>The high-score panel of the song just played, with a Rockstar and a Legend tab.</summary>
internal static class HighScorePanel
{
    public static void Build(Transform canvas, ButtonManager bm)
    {
        var panel = Ui.Group(canvas, "highScorePanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 940, 1500);
        var c = card.transform;

        Ui.Label(c, "Heading", "High scores", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -90, 800, 90);
        Ui.Button(c, "Close", "\u2715", Palette.CardRaised, bm.closeHighScore, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        bm.H_SongImage = Ui.Box(c, "H_SongImage", Palette.CardRaised, 24).At(0, 1, 150, -260, 180, 180);
        bm.H_Song = Ui.Label(c, "H_Song", "", Palette.Body + 4, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 1, 560, -225, 620, 64);
        bm.H_Artist = Ui.Label(c, "H_Artist", "", Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 1, 560, -290, 620, 48);

        // A sprite that is already set is kept; only a null field gets a new one.
        bm.selectedBtn ??= Ui.SolidSprite("TabSelected", Palette.Pink);
        bm.normalBtn ??= Ui.SolidSprite("TabNormal", Palette.CardRaised);
        bm.rockstarBtn = Tab(c, "rockstarBtn", "Rockstar", -215, bm.RockstarView);
        bm.legendBtn = Tab(c, "legendBtn", "Legend", 215, bm.LegendView);

        // Must come after both tab assignments, as it adds listeners to bm.rockstarBtn and
        // bm.legendBtn.
        LeaderboardView.Build(c, bm);
        bm.H_No = Ui.Label(c, "H_No", "", Palette.Body, Palette.Gold, style: FontStyle.Bold).At(0.5f, 0, 0, 90, 800, 60);
        bm.highScorePanel = panel;
    }

    /// <summary>
    /// x is the offset from the card's middle: at -215 and 215, tabs 400 wide leave a gap of 30.
    /// </summary>
    private static Button Tab(Transform card, string name, string caption, float x, Action onClick)
    {
        var b = Ui.Button(card, name, caption, Color.white, onClick, Palette.Body, radius: 30).At(0.5f, 1, x, -420, 400, 110);
        return b;
    }
}
