using Melodune.Game.Play;

namespace Melodune.Game.Scenes;

/// <summary>
/// The hint cards of the tutorial run. They sit low on the screen, under the bar, where tiles have already been
/// played: the lanes on which the tiles come stay clear.
/// </summary>
internal static class TutorialHints
{
    public sealed record Parts(GameObject start, GameObject skip, GameObject perfectTap, GameObject longPress, GameObject bonus, GameObject tooEarly)
    {
        /// <summary>Hands the cards to the game manager, which shows and hides them during the run.</summary>
        public void Wire(GameManager gm)
        {
            gm.StartIntro = start;
            gm.SkipIntro = skip;
            gm.PerfectTapIntro = perfectTap;
            gm.LongPressIntro = longPress;
            gm.BonusIntro = bonus;
            gm.TooEarlyIntro = tooEarly;
        }
    }

    /// <summary>Centre of a card above the bottom of the screen, and its height.</summary>
    private const float CardY = 170, CardHeight = 290;

    /// <summary>
    /// The skip hint explains the skip button, so it is the button's child: one line beside the button, which
    /// sits under the play HUD's top rows, and it goes when the button goes.
    /// </summary>
    public static Parts Build(Transform canvas, Transform skipButton, Action skipTutorial)
    {
        var start = Card(canvas, "StartIntro", "Welcome to Melodune!", "Every line of the song is a tile: tap it on the glowing bar.\nTap the Start tile (or press Space) to begin.");
        Ui.Button(start.transform, "SkipTutorial", "Skip tutorial", Palette.CardRaised, skipTutorial, Palette.Small - 4, Palette.Cyan, radius: 30)
            .At(1, 0, -170, 50, 280, 70);
        var skip = Ui.Box(skipButton, "SkipIntro", Palette.Card, 30).At(0, 0.5f, -400, 0, 760, 90);
        skip.raycastTarget = false;
        Ui.Label(skip.transform, "Body", "In a hurry? Skip fast-forwards to the first line.", Palette.Small - 6, Palette.TextMain).Fill(20, 0, 20, 0);
        skip.gameObject.SetActive(false);
        var perfect = Card(canvas, "PerfectTapIntro", "Tap now!", "The tile is on the glowing bar:\ntap it (or press its lane key) for a Perfect.");
        var longPress = Card(canvas, "LongPressIntro", "Press and hold", "Long lines make long tiles:\nhold them until they light up.");
        var bonus = Card(canvas, "BonusIntro", "Bonus notes", "Tap the music notes between lines\nfor extra points.");
        var tooEarly = Card(canvas, "TooEarlyIntro", "A little early", "Wait until the tile reaches the bar.");
        return new Parts(start, skip.gameObject, perfect, longPress, bonus, tooEarly);
    }

    private static GameObject Card(Transform parent, string name, string title, string body)
    {
        var card = Ui.Box(parent, name, Palette.Card.WithAlpha(0.94f), 40).At(0.5f, 0, 0, CardY, 1020, CardHeight);
        card.raycastTarget = false;
        Ui.Box(card.transform, "Accent", Palette.Pink, 4).At(0.5f, 1, 0, -6, 200, 8);
        Ui.Label(card.transform, "Title", title, Palette.Heading - 10, Palette.Gold, style: FontStyle.Bold).At(0.5f, 1, 0, -55, 960, 64);
        Ui.Label(card.transform, "Body", body, Palette.Small - 2, Palette.TextMain).At(0.5f, 1, 0, -140, 960, 100);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
