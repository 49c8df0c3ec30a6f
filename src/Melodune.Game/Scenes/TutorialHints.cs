namespace Melodune.Game.Scenes;

/// <summary>The hint cards of the tutorial run, high on the screen: the lanes around the bar stay clear.</summary>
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

    /// <summary>Centre of a card, below the play HUD's top rows.</summary>
    private const float CardY = 420;

    /// <summary>
    /// The skip hint explains the skip button, so it is the button's child: it sits just below the bar over the
    /// button and goes when the button goes (at the countdown's end or on a skip), never covering the lanes.
    /// </summary>
    public static Parts Build(Transform canvas, Transform skipButton, Action skipTutorial)
    {
        var start = Card(canvas, "StartIntro", "Welcome to Melodune!", "Every line of the song is a tile.\nTap the Start tile to begin.", CardY, tall: true);
        Ui.Button(start.transform, "SkipTutorial", "Skip tutorial", Color.clear, skipTutorial, Palette.Small - 4, Palette.Cyan).At(0.5f, 0, 0, 42, 400, 60);
        var skip = Card(skipButton, "SkipIntro", "In a hurry?", "Skip fast-forwards to the first line.", 0, small: true);
        skip.GetComponent<Image>()!.At(0.5f, 1, -390, 105, 900, 150);
        var perfect = Card(canvas, "PerfectTapIntro", "Tap now!", "Hit a tile right on the glowing bar\nfor a Perfect.", CardY);
        var longPress = Card(canvas, "LongPressIntro", "Press and hold", "Long lines make long tiles:\nhold them until they light up.", CardY);
        var bonus = Card(canvas, "BonusIntro", "Bonus notes", "Tap the music notes between lines\nfor extra points.", CardY);
        var tooEarly = Card(canvas, "TooEarlyIntro", "A little early", "Wait until the tile reaches the bar.", CardY);
        return new Parts(start, skip, perfect, longPress, bonus, tooEarly);
    }

    private static GameObject Card(Transform parent, string name, string title, string body, float y, bool small = false, bool tall = false)
    {
        float height = small ? 150 : tall ? 360 : 330;
        var card = Ui.Box(parent, name, Palette.Card, 40).At(0.5f, 0.5f, 0, y, 900, height);
        card.raycastTarget = false;
        Ui.Box(card.transform, "Accent", Palette.Pink, 4).At(0.5f, 1, 0, -6, 200, 8);
        Ui.Label(card.transform, "Title", title, small ? Palette.Body : Palette.Heading - 6, Palette.Gold, style: FontStyle.Bold)
            .At(0.5f, 1, 0, small ? -45 : -75, 840, 70);
        Ui.Label(card.transform, "Body", body, small ? Palette.Small - 2 : Palette.Small + 2, Palette.TextMain).At(0.5f, 1, 0, small ? -105 : -200, 840, small ? 60 : 140);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
