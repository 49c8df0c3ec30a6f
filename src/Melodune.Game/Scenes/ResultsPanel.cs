/*
 * Builds the hidden end-of-run panel once and returns the pieces whose content changes, so that
 * other code can fill them in after a run. Build lays out the upper part downward from the top
 * edge and the buttons upward from the bottom edge, calling Stars for the rating row and Column
 * for each tally. Button taps go through the controller wiring, which supplies the session
 * controller to each handler. Labels start empty or at a default, so nothing here reads a score.
 */
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The results panel: stars, score and best, the tallies, the run's counts and timing, and the exits.</summary>
internal static class ResultsPanel
{
    /// <summary>
    /// Build fills this by position and many neighbours share the type Text, so two swapped
    /// arguments would still compile and show a value under the wrong caption. Change the order
    /// here and in the return statement together.
    /// </summary>
    public sealed record Parts(GameObject panel, Text modeText, Text userName,
        Text perfectScore, Text greatScore, Text goodScore, Text missedScore,
        Text perfectCount, Text zoneCount, Text nearCount, Text missedCount, RectTransform graph, Text accuracy, Text longestStreak,
        Image songImage, Text song, Text singer, GameObject starRating, Text yourScore, Text highScore,
        Button shareBtn, GameObject highScoreBtn, Text shareStatus, Text timingStats, Text practiceMark, GameObject bestCaption);

    public static Parts Build(Transform canvas, ControllerWiring wire)
    {
        var panel = Ui.Group(canvas, "GameWin", active: false);
        // Added before the other children, so it lies beneath them.
        Ui.Gradient(panel.transform, "Background", Palette.SkyTop, Palette.SkyBottom);
        var p = panel.transform;

        var modeText = Ui.Label(p, "modeText", "Rockstar Score", Palette.Body, Palette.Pink, style: FontStyle.Bold).At(0.5f, 1, 0, -90, 900, 60);
        var songImage = Ui.Box(p, "G_SongImage", Palette.CardRaised, 30).At(0.5f, 1, 0, -270, 260, 260);
        var song = Ui.Label(p, "song1", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -450, 960, 70).Cut();
        var singer = Ui.Label(p, "singer1", "", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -510, 960, 46);

        var stars = Stars(p);
        var yourScore = Ui.Label(p, "yourScore", "0", 140, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -760, 900, 160);
        var bestCaption = Ui.Label(p, "BestCaption", "BEST", Palette.Small - 4, Palette.TextFaint).At(0.5f, 1, -90, -860, 160, 44);
        // In place of the stars after a practice run, which keeps no stars and no best.
        var practiceMark = Ui.Label(p, "practiceMark", "", Palette.Body, Palette.Gold, style: FontStyle.Bold).At(0.5f, 1, 0, -610, 960, 80);
        // The mark and the star row are both centred 610 below the top edge. The stars start
        // active and the mark hidden; showing both would draw one over the other.
        practiceMark.gameObject.SetActive(false);
        var highScore = Ui.Label(p, "highScore", "0", Palette.Body, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold).At(0.5f, 1, 90, -860, 220, 50);
        var userName = Ui.Label(p, "userNameTxt", "", Palette.Small - 4, Palette.TextFaint).At(0.5f, 1, 0, -910, 900, 40).Verbatim();

        var tallies = Ui.Box(p, "Tallies", Palette.Card, 36).At(0.5f, 1, 0, -1080, 980, 250).transform;
        var (perfectScore, perfectCount) = Column(tallies, "Perfect", Palette.Pink, 0);
        // The names differ from the caption here: the "In the Zone" column supplies greatScore and
        // zoneCount, and the "Near Hit" column below supplies goodScore and nearCount.
        var (greatScore, zoneCount) = Column(tallies, "In the Zone", Palette.Gold, 1);
        var (goodScore, nearCount) = Column(tallies, "Near Hit", Palette.Cyan, 2);
        var (missedScore, missedCount) = Column(tallies, "Missed", Palette.Red, 3);

        // Positions are centres, so this card spans 1225 to 1485 below the top, 20 under the
        // tallies, which end at 1080 + 125 = 1205.
        var graphCard = Ui.Box(p, "Timing", Palette.Card, 36).At(0.5f, 1, 0, -1355, 980, 260);
        var g = graphCard.transform;
        Ui.Label(g, "Caption", "Hit timing", Palette.Small - 4, Palette.TextFaint, TextAnchor.MiddleLeft).At(0, 1, 150, -34, 240, 40);
        var accuracy = Ui.Label(g, "Accuracy", "", Palette.Small - 6, Palette.TextMain, TextAnchor.MiddleRight, FontStyle.Bold).At(1, 1, -200, -34, 320, 40);
        var streak = Ui.Label(g, "LongestStreak", "", Palette.Small - 8, Palette.TextSoft, TextAnchor.MiddleRight).At(1, 1, -500, -34, 420, 40);
        var stats = Ui.Label(g, "TimingStats", "", Palette.Small - 8, Palette.TextSoft, TextAnchor.MiddleLeft).At(0, 1, 410, -74, 740, 36);
        var graph = Ui.Node(g, "Graph").rectTransform;
        graph.Stretch(140, 24, 40, 100);

        // From here on, heights count up from the bottom edge. This row reaches 360 + 60 = 420, so
        // it stays clear of the timing card only while the panel is at least 1485 + 420 = 1905
        // high.
        var share = wire.On(Ui.Button(p, "shareBtn", "Share", Palette.CardRaised, null), bm => bm.ShareHighScore).At(0.5f, 0, -250, 360, 460, 120);
        var highScoreBtn = wire.On(Ui.Button(p, "highScoreBtn", "High scores", Palette.CardRaised, null), bm => bm.openHighScore).At(0.5f, 0, 250, 360, 460, 120).gameObject;
        wire.On(Ui.Button(p, "Restart", "Restart", Palette.CardRaised, null), bm => bm.restart).At(0.5f, 0, -320, 200, 300, 120);
        wire.On(Ui.Button(p, "Next", "Next song", Palette.Pink, null), bm => bm.NextSong).At(0.5f, 0, 0, 200, 300, 120);
        // The selector returns a single action, so the two calls are wrapped in an inner lambda:
        // one tap runs HomeClicked first and closes the panel after it.
        var home = wire.On(Ui.Button(p, "HomeButton", "Home", Palette.CardRaised, null), bm => () =>
        {
            bm.HomeClicked();
            bm.closeGameWinPanel();
        }).At(0.5f, 0, 320, 200, 300, 120);
        // Escape on the results goes where their home button goes.
        wire.Closes(panel, home);
        var status = Ui.Label(p, "ShareStatus", "", Palette.Small - 6, Palette.TextSoft).At(0.5f, 0, 0, 90, 980, 70);
        status.gameObject.SetActive(false);

        return new Parts(panel, modeText, userName, perfectScore, greatScore, goodScore, missedScore,
            perfectCount, zoneCount, nearCount, missedCount, graph, accuracy, streak,
            songImage, song, singer, stars, yourScore, highScore, share, highScoreBtn, status, stats, practiceMark, bestCaption.gameObject);
    }

    // Child i is star i; the first child of a star is its lit image, dark until the rating lights it.
    private static GameObject Stars(Transform parent)
    {
        var row = Ui.Node(parent, "starRating");
        row.rectTransform.At(0.5f, 1, 0, -610, 520, 140);
        for (int i = 0; i < 3; i++)
        {
            // Offsets are -170, 0 and 170, so the 160-wide stars stand 10 apart, with the middle
            // one raised by 14.
            var star = Ui.Label(row.transform, "Star" + i, "\u2605", 130, Palette.Track).At(0.5f, 0.5f, (i - 1) * 170, i == 1 ? 14 : 0, 160, 150);
            var lit = Ui.Label(star.transform, "Lit", "\u2605", 130, Palette.Gold).Fill();
            lit.gameObject.SetActive(false);
        }
        return row;
    }

    /// <summary>
    /// Makes one tally column and returns its two value labels, points first although the count is
    /// drawn above them.
    /// </summary>
    private static (Text points, Text count) Column(Transform parent, string caption, Color colour, int index)
    {
        // Four columns of 245 fill the 980-wide card, with centres at -367.5, -122.5, 122.5 and
        // 367.5. A fifth would fall outside it.
        float x = -367.5f + index * 245;
        Ui.Label(parent, caption + "Caption", caption, Palette.Small - 6, colour, style: FontStyle.Bold).At(0.5f, 1, x, -50, 240, 44);
        var count = Ui.Label(parent, caption + "Count", "0", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, x, -125, 240, 80);
        var points = Ui.Label(parent, caption + "Points", "0", Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, x, -200, 240, 44);
        return (points, count);
    }
}
