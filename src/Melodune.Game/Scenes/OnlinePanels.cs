using Melodune.Game.Catalogue;
using Melodune.Game.Online;
using Melodune.Game.Play;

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

        NamePanel(canvas, db);
        return AccountScreens.Build(canvas, wire, home, results, gm, login);
    }

    private static void NamePanel(Transform canvas, database db)
    {
        // A sheet over the lower half of the results: the score and stars stay in view while the name is typed.
        var panel = Ui.Group(canvas, "registerNamepanel", active: false);
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0, 0, 400, 960, 620);
        var c = card.transform;
        Ui.Label(c, "Heading", "Choose your name", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 800, 90);
        Ui.Label(c, "Hint", "It is shown next to your scores on the leaderboards.", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -185, 800, 50);
        Ui.Button(c, "Close", "\u2715", Palette.CardRaised, () => panel.SetActive(false), 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        var input = UIBuilder.InputField(c, "nameInput", "Your name", new Vector2(760, 120), characterLimit: 40);
        input.At(0.5f, 1, 0, -320, 760, 120);
        Ui.Button(c, "Confirm", "Confirm", Palette.Pink, db.setName).At(0.5f, 0, 0, 110, 600, 120);
        db.registerNamepanel = panel;
        db.nameInput = input;
    }
}
