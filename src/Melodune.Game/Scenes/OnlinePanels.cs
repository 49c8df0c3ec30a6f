using Melodune.Game.Online;

namespace Melodune.Game.Scenes;

/// <summary>
/// The online side of "Gameplay": the sign-in and score-service components, and the catalogue manager's name
/// panel and the account panel with its Google button.
/// </summary>
internal static class OnlinePanels
{
    public static void Build(Transform canvas, ButtonManager bm, GameManager gm, database db)
    {
        new GameObject("NetworkAPImanager").AddComponent<NetworkAPImanager>();
        var login = new GameObject("GoogleLogin").AddComponent<GoogleLogin>();

        NamePanel(canvas, db);
        var (account, status) = AccountPanel(canvas, gm, login);
        bm.Login = account;
        login.LoginScreen = bm.Login;
        var home = bm.Home.transform;
        Ui.Button(home, "AccountButton", "Account", Palette.CardRaised, () =>
        {
            gm.TapSound();
            ShowAccount(account, status);
        }, Palette.Small, radius: 50).At(0, 1, 130, -110, 200, 100);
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

    private static (GameObject panel, Text status) AccountPanel(Transform canvas, GameManager gm, GoogleLogin login)
    {
        var panel = Ui.Group(canvas, "Login", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 900, 640);
        var c = card.transform;
        Ui.Label(c, "Heading", "Account", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 700, 90);
        Ui.Button(c, "Close", "\u2715", Palette.CardRaised, () =>
        {
            gm.TapSound();
            panel.SetActive(false);
        }, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        var status = Ui.Label(c, "accountStatus", "", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -220, 800, 110);
        Ui.Label(c, "Hint", "Sign in to keep your songs and scores on every device.", Palette.Small - 4, Palette.TextFaint).At(0.5f, 1, 0, -310, 800, 50);
        Ui.Button(c, "GoogleButton", "Sign in with Google", Color.white, login.onClickGoogleSignIn, captionColor: Palette.Card).At(0.5f, 0, 0, 130, 700, 130);
        return (panel, status);
    }

    private static void ShowAccount(GameObject panel, Text status)
    {
        var profile = SaveData.instance.cloudProfile;
        var method = PlayerPrefs.GetString(LoginKeys.LoginMethod);
        status.text = profile.userID.Length == 0
            ? "Not signed in yet"
            : $"Playing as {profile.userName}\n{(method == LoginKeys.Google ? "Google account" : "Guest account")}";
        panel.SetActive(true);
    }
}
