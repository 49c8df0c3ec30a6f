using Melodune.Game.Comfort;
using Melodune.Game.Play;
using Melodune.Game.UiKit;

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
        // The cards name the keys in force, as the player bound them, each time they show.
        var start = Card(canvas, "StartIntro", "Welcome to Melodune!", () =>
            $"Every line of the song is a tile: tap it on the glowing bar,\nor press its lane key ({KeyNames.LaneKeysSentence()}).\n"
            + $"Tap the Start tile (or press {KeyNames.StartKey()}) to begin.");
        Ui.Button(start.transform, "SkipTutorial", "Skip tutorial", Palette.CardRaised, skipTutorial, Palette.Small - 4, Palette.Cyan, radius: 30)
            .At(1, 0, -170, 44, 280, 64);
        var skip = Ui.Box(skipButton, "SkipIntro", Palette.Card, 30).At(0, 0.5f, -400, 0, 760, 90);
        skip.raycastTarget = false;
        Ui.Label(skip.transform, "Body", "In a hurry? Skip fast-forwards to the first line.", Palette.Small - 6, Palette.TextMain).Fill(20, 0, 20, 0);
        skip.gameObject.SetActive(false);
        var perfect = Card(canvas, "PerfectTapIntro", "Tap now!", () =>
            $"The tile is on the glowing bar:\ntap it (or press {WaitingTileKey()}) for a Perfect.");
        var longPress = Card(canvas, "LongPressIntro", "Press and hold", () =>
            $"Long lines make long tiles: hold them (or their key,\n{KeyNames.LaneKeysSentence()}) until they light up.");
        var bonus = Card(canvas, "BonusIntro", "Bonus notes", () =>
            $"Tap the music notes between lines for extra points\n(or press their lane key: {KeyNames.LaneKeysSentence()}).");
        var tooEarly = Card(canvas, "TooEarlyIntro", "A little early", () => "Wait until the tile reaches the bar.");
        return new Parts(start, skip.gameObject, perfect, longPress, bonus, tooEarly);
    }

    private static GameObject Card(Transform parent, string name, string title, Func<string> body)
    {
        var card = Ui.Box(parent, name, Palette.Card.WithAlpha(0.94f), 40).At(0.5f, 0, 0, CardY, 1020, CardHeight);
        card.raycastTarget = false;
        Ui.Box(card.transform, "Accent", Palette.Pink, 4).At(0.5f, 1, 0, -6, 200, 8);
        Ui.Label(card.transform, "Title", title, Palette.Heading - 10, Palette.Gold, style: FontStyle.Bold).At(0.5f, 1, 0, -55, 960, 64);
        var text = Ui.Label(card.transform, "Body", body(), Palette.Small - 2, Palette.TextMain).At(0.5f, 1, 0, -148, 960, 116);
        card.gameObject.AddComponent<KeyHintText>().Set(text, body);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>
    /// The key of the lane whose tile the tutorial waits for ("S"), or the three lanes' keys when it is not known.
    /// </summary>
    private static string WaitingTileKey()
    {
        var keys = KeyNames.LaneKeys();
        string? found = null;
        if (TileManager.instance is { } layout)
            foreach (var tile in layout.gameObject.GetComponentsInChildren<OnTouch>())
            {
                // The row the tutorial stops for, and on it the lane the line is on.
                if (tile.destroyed || !tile.correct || tile.isBonus || tile.isStart || tile.isLong
                    || tile.orderNo != GameManager.instance.perfectTileNo) continue;
                int lane = Lanes.IndexOf(tile.gameObject.name);
                if (lane < 0 || lane >= keys.Length) continue;
                if (found is not null && found != keys[lane]) return "its lane key: " + KeyNames.LaneKeysSentence();
                found = keys[lane];
            }
        return found ?? "its lane key: " + KeyNames.LaneKeysSentence();
    }
}

/// <summary>Writes a hint card's text anew each time the card shows, so it names the keys in force.</summary>
internal sealed class KeyHintText : Component
{
    private Text? _label;
    private Func<string>? _text;

    public void Set(Text label, Func<string> text) => (_label, _text) = (label, text);

    protected override void OnEnable()
    {
        if (_label is not null && _text is not null) _label.text = _text();
    }
}
