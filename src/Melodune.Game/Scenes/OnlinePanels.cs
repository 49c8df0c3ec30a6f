using Melodune.Game.Catalogue;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The online side of "Gameplay": the sign-in and score-service components and the catalogue manager's name
/// panel; the account screens are built by <see cref="AccountScreens"/>.
/// </summary>
internal static class OnlinePanels
{
    /// <summary>Returns the account screen and the profile panel.</summary>
    public static (GameObject login, GameObject profile) Build(Transform canvas, ControllerWiring wire, Transform home, Transform results, GameManager gm, database db)
    {
        new GameObject("NetworkAPImanager").AddComponent<NetworkAPImanager>();
        var login = new GameObject("GoogleLogin").AddComponent<GoogleLogin>();

        NamePanel(canvas, db, wire);
        return AccountScreens.Build(canvas, wire, home, results, gm, login);
    }

    private static void NamePanel(Transform canvas, database db, ControllerWiring wire)
    {
        // A sheet over the top of the results, over the song's picture: the score, the stars, the tallies and the
        // timing panel stay in view while the name is typed.
        var panel = Ui.Group(canvas, "registerNamepanel", active: false);
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 1, 0, -275, 1000, 490);
        var c = card.transform;
        Ui.Label(c, "Heading", "Choose your name", Palette.Heading - 6, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -70, 760, 80);
        Ui.Label(c, "Hint", "It is shown next to your scores on the leaderboards.", Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, 0, -135, 860, 50);
        var close = Ui.Button(c, "Close", "\u2715", Palette.CardRaised, () => panel.SetActive(false), 44, radius: 40).At(1, 1, -75, -75, 90, 90);
        // Over the results, Escape closes the sheet first.
        wire.Closes(panel, close);
        var input = UIBuilder.InputField(c, "nameInput", "Your name", new Vector2(760, 110), characterLimit: 40);
        input.At(0.5f, 1, 0, -235, 760, 110);
        Ui.Button(c, "Confirm", "Confirm", Palette.Pink, db.setName).At(0.5f, 0, 0, 80, 560, 100);
        db.registerNamepanel = panel;
        db.nameInput = input;
    }
}
