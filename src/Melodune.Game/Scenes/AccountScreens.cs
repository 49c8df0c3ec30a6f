using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>
/// The account screen (login, registration, status line, verification, forgotten password) and the profile
/// panel. The account screen's children keep their order: the profile panel and the sign-in components find
/// the forms by index.
/// </summary>
internal static class AccountScreens
{
    private const float FieldWidth = 760, FieldHeight = 110;

    public static void Build(Transform canvas, ButtonManager bm, GameManager gm, GoogleLogin google)
    {
        var ua = new GameObject("UserAuthenticator").AddComponent<UserAuthenticator>();
        var lm = new GameObject("loginManager").AddComponent<loginManager>();

        var screen = Ui.Group(canvas, "LoginPanel", active: false);
        var s = screen.transform;
        Ui.Box(s, "Backdrop", Palette.Dim).Fill();
        var loginForm = LoginForm(s, ua, lm, google);
        var registerForm = RegisterForm(s, ua, lm);
        ua.confirmLoginText = Ui.Label(s, "confirmLoginText", "", Palette.Body, Palette.Gold, style: FontStyle.Bold).At(0.5f, 0, 0, 250, 980, 130);
        ua.confirmLoginText.wrap = true;
        VerifyPanel(s, ua);
        var forget = ForgetPanel(s, ua, lm);
        var close = Ui.Button(s, "closeBtn", "\u2715", Palette.CardRaised, () =>
        {
            gm.TapSound();
            screen.SetActive(false);
        }, 44, radius: 40).At(1, 1, -90, -120, 100, 100);

        lm.LoginPanel = loginForm;
        lm.RegisterPanel = registerForm;
        lm.ForgetPanel = forget;
        lm.Message = ua.confirmLoginText;
        ua.warningLoginText = Hidden(loginForm.transform, "warningLoginText");
        ua.warningRegisterText = Hidden(registerForm.transform, "warningRegisterText");

        var profile = ProfilePanel(canvas, bm, gm, ua, google, screen, close.gameObject);
        // The forms open from the profile panel and lie over it.
        s.SetAsLastSibling();
        ua.LoginScreen = google.LoginScreen = bm.Login = screen;
        ua.ProfileScreen = google.ProfileScreen = bm.Profile = profile;

        Ui.Button(bm.Home.transform, "AccountButton", "Account", Palette.CardRaised, bm.openProfile, Palette.Small, radius: 40).At(0, 1, 400, -350, 190, 80);
        var pm = profile.GetComponent<ProfileManager>()!;
        Ui.Button(bm.GameWin.transform, "SignUpButton", "Account", Palette.CardRaised, pm.openSignUp, Palette.Small, radius: 50)
            .At(1, 1, -130, -90, 200, 90);
    }

    private static GameObject LoginForm(Transform s, UserAuthenticator ua, loginManager lm, GoogleLogin google)
    {
        var card = Card(s, "LoginForm", 1000, true);
        var c = card.transform;
        Heading(c, "Log in");
        ua.emailLoginField = Field(c, "emailLoginField", "Email", 0, InputField.ContentType.Email);
        ua.passwordLoginField = Field(c, "passwordLoginField", "Password", 1, InputField.ContentType.Password);
        ua.passwordLoginField.onSubmit.AddListener(_ => ua.Login());
        ua.emailLoginField.onSubmit.AddListener(_ => ua.Login());
        ua.loginBtn = Ui.Button(c, "loginBtn", "Log in", Palette.Pink, ua.Login).At(0.5f, 1, 0, -530, 600, 120);
        Ui.Button(c, "ForgotButton", "Forgot password?", Palette.Card, lm.OpenForgetPanel, Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -650, 600, 80);
        Ui.Button(c, "RegisterButton", "Create an account", Palette.CardRaised, lm.OpenRegisterPanel, Palette.Small).At(0.5f, 0, 0, 250, 600, 100);
        Ui.Button(c, "GoogleButton", "Sign in with Google", Color.white, google.onClickGoogleSignIn, Palette.Small, Palette.Card).At(0.5f, 0, 0, 110, 600, 100);
        return card;
    }

    private static GameObject RegisterForm(Transform s, UserAuthenticator ua, loginManager lm)
    {
        var card = Card(s, "RegisterForm", 1240, false);
        var c = card.transform;
        Heading(c, "Create an account");
        ua.usernameRegisterField = Field(c, "usernameRegisterField", "Name", 0, characterLimit: 40);
        ua.emailRegisterField = Field(c, "emailRegisterField", "Email", 1, InputField.ContentType.Email);
        ua.passwordRegisterField = Field(c, "passwordRegisterField", "Password", 2, InputField.ContentType.Password);
        ua.passwordRegisterVerifyField = Field(c, "passwordRegisterVerifyField", "Repeat the password", 3, InputField.ContentType.Password);
        ua.dropdown = UIBuilder.Dropdown(c, "dropdown", [], new Vector2(FieldWidth, FieldHeight));
        ua.dropdown.At(0.5f, 1, 0, RowY(4), FieldWidth, FieldHeight);
        ua.dropdown.maxVisibleItems = 8;
        ua.dropdown.onSubmit.AddListener(_ => ua.Register());
        Ui.Label(c, "CountryHint", "Country (type to jump)", Palette.Small - 6, Palette.TextFaint, TextAnchor.MiddleLeft).At(0.5f, 1, 0, RowY(4) + 78, FieldWidth, 40);
        foreach (var f in new[] { ua.usernameRegisterField, ua.emailRegisterField, ua.passwordRegisterField, ua.passwordRegisterVerifyField })
            f.onSubmit.AddListener(_ => ua.Register());
        ua.registerBtn = Ui.Button(c, "registerBtn", "Register", Palette.Pink, ua.Register).At(0.5f, 0, 0, 230, 600, 120);
        Ui.Button(c, "BackButton", "Back to login", Palette.CardRaised, lm.OpenLoginPanel, Palette.Small).At(0.5f, 0, 0, 90, 600, 90);
        return card;
    }

    // Child 2 is shown while the address is still unverified.
    private static void VerifyPanel(Transform s, UserAuthenticator ua)
    {
        var panel = Ui.Group(s, "verifyPanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 960, 1000).transform;
        var notYet = Ui.Label(panel.transform, "NotVerified", "Not verified yet: open the link in the mail, then check again.",
            Palette.Small, Palette.Red).At(0.5f, 0.5f, 0, 430, 900, 90);
        notYet.wrap = true;
        notYet.gameObject.SetActive(false);
        Heading(card, "Verify your email");
        ua.verifingText = Ui.Label(card, "verifingText", "", Palette.Body, Palette.TextMain).At(0.5f, 1, 0, -270, 880, 160);
        ua.verifingText.wrap = true;
        var outbox = RunState.Current.online.mailOutbox;
        var where = outbox is null
            ? "Open the link in the mail, then check the verification and log in."
            : "This game runs its own server without a mail server: the mail is a file in the folder\n" + outbox +
              "\nOpen it and follow its link in the browser while the game runs, then check the verification and log in.";
        var hint = Ui.Label(card, "MailWhere", where, Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, 0, -500, 880, 260);
        hint.wrap = true;
        Ui.Button(card, "checkVerification", "Check verification", Palette.Pink, ua.checkVerification).At(0.5f, 0, 0, 260, 640, 120);
        Ui.Button(card, "Resend", "Send the mail again", Palette.CardRaised, ua.Verify, Palette.Small).At(0.5f, 0, 0, 120, 640, 100);
        Ui.Button(card, "Close", "\u2715", Palette.CardRaised, ua.CloseVerifyPanel, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        ua.verifyPanel = panel;
    }

    private static GameObject ForgetPanel(Transform s, UserAuthenticator ua, loginManager lm)
    {
        var panel = Ui.Group(s, "ForgetPanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 960, 820).transform;
        Heading(card, "Forgot your password?");
        Ui.Label(card, "Hint", "We send a link to choose a new one.", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -190, 880, 50);
        ua.forgetEmail = Field(card, "forgetEmail", "Email", 1, InputField.ContentType.Email);
        ua.forgetEmail.onSubmit.AddListener(_ => ua.sendForgetMail());
        ua.forgetPanelMessage = Ui.Label(card, "forgetPanelMessage", "", Palette.Small, Palette.Gold).At(0.5f, 1, 0, -500, 880, 120);
        ua.forgetPanelMessage.wrap = true;
        Ui.Button(card, "Send", "Send the link", Palette.Pink, ua.sendForgetMail).At(0.5f, 0, 0, 110, 600, 120);
        Ui.Button(card, "Close", "\u2715", Palette.CardRaised, lm.CloseForgetPanel, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        lm.password = ua.passwordLoginField;
        return panel;
    }

    private static GameObject ProfilePanel(Transform canvas, ButtonManager bm, GameManager gm, UserAuthenticator ua, GoogleLogin google,
        GameObject screen, GameObject closeForms)
    {
        var panel = Ui.Group(canvas, "ProfilePanel", active: false);
        var p = panel.transform;
        Ui.Box(p, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(p, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 940, 900).transform;
        Heading(card, "Profile");

        var info = Ui.Group(card, "info");
        var name = Ui.Label(info.transform, "Name", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -250, 860, 80);
        var email = Ui.Label(info.transform, "Email", "", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -330, 860, 50);

        var login = Ui.Group(card, "login");
        Ui.Label(login.transform, "Invitation", "Log in to keep your songs and scores on every device.", Palette.Body, Palette.TextMain)
            .At(0.5f, 1, 0, -290, 820, 140).wrap = true;

        var pm = panel.AddComponent<ProfileManager>();
        pm.Name = name;
        pm.Email = email;
        pm.info = info;
        pm.login = login;
        pm.LoginPanel = screen;
        pm.closeBtn = closeForms;
        Ui.Button(info.transform, "DeleteAccount", "Delete account", Palette.CardRaised, () =>
        {
            pm.DeleteClicked();
            ua.DeleteAccount();
        }, Palette.Small, Palette.Red).At(0.5f, 0, 0, 110, 600, 100);
        Ui.Button(info.transform, "logOut", "Log out", Palette.Pink, pm.logOut).At(0.5f, 0, 0, 250, 600, 120);
        Ui.Button(login.transform, "openLogin", "Log in", Palette.Pink, pm.openLogin).At(0.5f, 0, 0, 400, 600, 120);
        Ui.Button(login.transform, "openRegister", "Create an account", Palette.CardRaised, pm.openRegister, Palette.Small).At(0.5f, 0, 0, 260, 600, 100);
        pm.googleBtn = Ui.Button(login.transform, "googleBtn", "Sign in with Google", Color.white, google.onClickGoogleSignIn, Palette.Small, Palette.Card)
            .At(0.5f, 0, 0, 120, 600, 100).gameObject;

        Ui.Button(card, "closeBtn", "\u2715", Palette.CardRaised, () =>
        {
            gm.TapSound();
            panel.SetActive(false);
        }, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        var back = Ui.Button(p, "closeBtnThroughGameWin", "Back to the results", Palette.CardRaised, () => { }, Palette.Small).At(0.5f, 0, 0, 180, 600, 100);
        back.onClick.AddListener(() =>
        {
            gm.TapSound();
            panel.SetActive(false);
            back.gameObject.SetActive(false);
            bm.gameWinActive = false;
            bm.GameWin.SetActive(true);
        });
        back.gameObject.SetActive(false);
        pm.closeBtnThroughGameWin = back.gameObject;
        return panel;
    }

    private static GameObject Card(Transform parent, string name, float height, bool active)
    {
        var card = Ui.Box(parent, name, Palette.Card, 48).At(0.5f, 0.5f, 0, 120, 940, height).gameObject;
        card.SetActive(active);
        return card;
    }

    private static void Heading(Transform card, string text) =>
        Ui.Label(card, "Heading", text, Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 800, 90);

    private static float RowY(int row) => -230 - row * 150;

    private static InputField Field(Transform card, string name, string placeholder, int row,
        InputField.ContentType type = InputField.ContentType.Standard, int characterLimit = 0)
    {
        var field = UIBuilder.InputField(card, name, placeholder, new Vector2(FieldWidth, FieldHeight), contentType: type, characterLimit: characterLimit);
        field.At(0.5f, 1, 0, RowY(row), FieldWidth, FieldHeight);
        return field;
    }

    private static Text Hidden(Transform parent, string name)
    {
        var label = Ui.Label(parent, name, "", Palette.Small - 4, Palette.Red);
        label.gameObject.SetActive(false);
        return label;
    }
}
