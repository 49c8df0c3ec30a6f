/*
 * Builds the hidden high-score card and returns the pieces the scene assigns to the session
 * controller. The song's names and the rank line start empty and are filled later through those
 * references. Close and the two tabs get their actions when the wiring is applied, while the
 * leaderboard view is given the same tab buttons directly.
 */
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The high-score panel of the song just played, with a Rockstar and a Legend tab.</summary>
internal static class HighScorePanel
{
    /// <summary>The panel, the song's picture and names, the two tabs and their sprites, and the rank line.</summary>
    public sealed record Parts(GameObject panel, Image songImage, Text song, Text artist,
        Button rockstarBtn, Button legendBtn, Sprite selectedBtn, Sprite normalBtn, Text rank);

    public static Parts Build(Transform canvas, ControllerWiring wire)
    {
        var panel = Ui.Group(canvas, "highScorePanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 940, 1500);
        var c = card.transform;

        Ui.Label(c, "Heading", "High scores", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -90, 800, 90);
        wire.On(Ui.Button(c, "Close", "\u2715", Palette.CardRaised, null, 44, radius: 40), bm => bm.closeHighScore).At(1, 1, -80, -80, 90, 90);
        var image = Ui.Box(c, "H_SongImage", Palette.CardRaised, 24).At(0, 1, 150, -260, 180, 180);
        var song = Ui.Label(c, "H_Song", "", Palette.Body + 4, Palette.TextMain, TextAnchor.MiddleLeft, FontStyle.Bold).At(0, 1, 560, -225, 620, 64).Cut();
        var artist = Ui.Label(c, "H_Artist", "", Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 1, 560, -290, 620, 48);

        // Both sprites are made once and returned with the tabs, so switching tabs means
        // exchanging sprites instead of rebuilding buttons.
        var selected = Ui.SolidSprite("TabSelected", Palette.Pink);
        var normal = Ui.SolidSprite("TabNormal", Palette.CardRaised);
        var rockstar = wire.On(Tab(c, "rockstarBtn", "Rockstar", -215), bm => bm.RockstarView);
        var legend = wire.On(Tab(c, "legendBtn", "Legend", 215), bm => bm.LegendView);

        // The view needs the finished tab buttons, so it is built after them.
        LeaderboardView.Build(c, rockstar, legend);
        var rank = Ui.Label(c, "H_No", "", Palette.Body, Palette.Gold, style: FontStyle.Bold).At(0.5f, 0, 0, 90, 800, 60);
        return new Parts(panel, image, song, artist, rockstar, legend, selected, normal, rank);
    }

    /// <summary>
    /// The button is white so that a tab sprite shows in its own colour. With centres at -215 and
    /// 215 and a width of 400, the two tabs leave a gap of 430 - 400 = 30 units.
    /// </summary>
    private static Button Tab(Transform card, string name, string caption, float x)
    {
        var b = Ui.Button(card, name, caption, Color.white, null, Palette.Body, radius: 30).At(0.5f, 1, x, -420, 400, 110);
        return b;
    }
}
