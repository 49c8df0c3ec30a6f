/*
 * Builds the account screen and the profile panel as object trees and connects them to the
 * components that sign a player in. The form builders run first and return records of the parts
 * that still need wiring; Build then creates UserAuthenticator and loginManager around those parts
 * and attaches the listeners. The profile panel follows, because its buttons call the
 * authenticator and refer to the finished screen. Both panels start inactive. At run time
 * AccountFormChrome decides which card shows and where the shared cross sits, and EmptyCaptionHint
 * toggles the country hint.
 */
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The account screen (login, registration, status line, verification, forgotten password) and the profile
/// panel. The account screen's children keep their order: the profile panel and the sign-in components find
/// the forms by index.
/// </summary>
internal static class AccountScreens
{
    /// <summary>
    /// Shared by the text fields and the country dropdown, so that the dropdown lines up with the
    /// rows above it.
    /// </summary>
    private const float FieldWidth = 760, FieldHeight = 110;

    /// <summary>Returns the account screen (`Login`) and the profile panel (`Profile`).</summary>
    public static (GameObject login, GameObject profile) Build(Transform canvas, ControllerWiring wire, Transform home, Transform results, GameManager gm, GoogleLogin google)
    {
        // The authenticator and the form switcher sit on objects of their own, not under the
        // screen, so hiding the screen does not deactivate them.
        var authenticator = new GameObject("UserAuthenticator");
        var switcher = new GameObject("loginManager");

        // The children made below get their index from the order of these calls: backdrop 0, login
        // form 1, register form 2, message 3, verification 4, forgotten password 5, cross 6.
        // Insert nothing in between; add new children after the cross. The later ones also lie
        // over the earlier ones, which lets the two panels cover the forms.
        var screen = Ui.Group(canvas, "LoginPanel", active: false);
        var s = screen.transform;
        Ui.Box(s, "Backdrop", Palette.Dim).Fill();
        var login = LoginForm(s, google);
        var register = RegisterForm(s);
        // One label serves two components: the authenticator holds it as confirmLoginText and the
        // form switcher as Message. It hangs on the screen rather than on a form, so it stays when
        // the forms are swapped.
        var confirm = Ui.Label(s, "confirmLoginText", "", Palette.Body, Palette.Gold, style: FontStyle.Bold).At(0.5f, 0, 0, 250, 980, 130);
        confirm.wrap = true;
        var verify = VerifyPanel(s);
        var forget = ForgetPanel(s);
        // This place is only a starting value: AccountFormChrome moves the cross to the corner of
        // whichever form is active.
        var close = Ui.Button(s, "closeBtn", "\u2715", Palette.CardRaised, () =>
        {
            gm.TapSound();
            screen.SetActive(false);
        }, 44, radius: 40).At(1, 1, -90, -120, 90, 90);
        // Only the login and register cards count as forms; the verification and
        // forgotten-password panels are covers that displace them. A further card must be added to
        // one of the two lists, or the cross will ignore it.
        var chrome = screen.AddComponent<AccountFormChrome>();
        (chrome.close, chrome.forms, chrome.covers) = ((RectTransform)close.transform, [login.form, register.form], [verify.panel, forget.panel]);

        // The fields are filled before AddComponent receives the object, so the component has its
        // parts from the moment it is attached. The two screens are the exception: they are set
        // further down, once the profile panel exists.
        var ua = authenticator.AddComponent(new UserAuthenticator
        {
            emailLoginField = login.email,
            passwordLoginField = login.password,
            loginBtn = login.submit,
            usernameRegisterField = register.name,
            emailRegisterField = register.email,
            passwordRegisterField = register.password,
            passwordRegisterVerifyField = register.repeat,
            dropdown = register.country,
            registerBtn = register.submit,
            confirmLoginText = confirm,
            warningLoginText = Hidden(login.form.transform, "warningLoginText"),
            warningRegisterText = Hidden(register.form.transform, "warningRegisterText"),
            verifyPanel = verify.panel,
            verifingText = verify.text,
            forgetEmail = forget.email,
            forgetPanelMessage = forget.message,
        });
        // The login, register, verification and mail buttons were made without a click handler,
        // since the authenticator did not exist yet; they get it here.
        Submit(ua, login, register, verify, forget);
        var lm = switcher.AddComponent(new loginManager
        {
            LoginPanel = login.form,
            RegisterPanel = register.form,
            ForgetPanel = forget.panel,
            Message = confirm,
            password = login.password,
        });
        // The same holds for the buttons that move between forms: their target is the switcher,
        // which itself needs the finished forms.
        login.toForget.onClick.AddListener(lm.OpenForgetPanel);
        login.toRegister.onClick.AddListener(lm.OpenRegisterPanel);
        register.toLogin.onClick.AddListener(lm.OpenLoginPanel);
        forget.close.onClick.AddListener(lm.CloseForgetPanel);

        // The panel gets the cross's object as well as the screen, so its ProfileManager can
        // control the forms' cross separately from the screen.
        var profile = ProfilePanel(canvas, wire, gm, ua, google, screen, close.gameObject);
        // The forms open from the profile panel and lie over it.
        s.SetAsLastSibling();
        // Both ways of signing in, by email and by Google, get the same pair of screens. This has
        // to follow ProfilePanel, which makes the second of them.
        ua.LoginScreen = google.LoginScreen = screen;
        ua.ProfileScreen = google.ProfileScreen = profile;

        // The click handler is picked from the session controller through the wiring, so here it
        // is given as a function of that controller and the button itself is made with none.
        var account = wire.On(Ui.Button(home, "AccountButton", "Account", Palette.CardRaised, null, Palette.Small, radius: 40), bm => bm.openProfile).At(0, 1, 435, -350, 190, 80);
        // Next to the list's heading, under the home's pop-ups (calendar, missions, day-7 gift) that are made before it.
        account.transform.SetSiblingIndex(home.Find("ListHeading")!.GetSiblingIndex() + 1);
        // ProfilePanel adds this component and returns only the panel's object, hence the lookup.
        // The results' button uses openSignUp, not the openProfile that the home's button uses.
        var pm = profile.GetComponent<ProfileManager>()!;
        Ui.Button(results, "SignUpButton", "Account", Palette.CardRaised, pm.openSignUp, Palette.Small, radius: 50)
            .At(1, 1, -130, -90, 200, 90);
        return (screen, profile);
    }

    /// <summary>
    /// These records carry a builder's controls back to Build, so that listeners can be added after
    /// the components they call have been created.
    /// </summary>
    private sealed record LoginParts(GameObject form, InputField email, InputField password, Button submit, Button toForget, Button toRegister);
    private sealed record RegisterParts(GameObject form, InputField name, InputField email, InputField password, InputField repeat,
        Dropdown country, Button submit, Button toLogin);
    private sealed record VerifyParts(GameObject panel, Text text, Button check, Button resend, Button close);
    private sealed record ForgetParts(GameObject panel, InputField email, Text message, Button send, Button close);

    // Enter in a form's field does what its button does.
    private static void Submit(UserAuthenticator ua, LoginParts login, RegisterParts register, VerifyParts verify, ForgetParts forget)
    {
        // The listeners ignore the text the event passes: the authenticator holds the fields
        // themselves, and a login needs both of them whichever one Enter was pressed in.
        login.password.onSubmit.AddListener(_ => ua.Login());
        login.email.onSubmit.AddListener(_ => ua.Login());
        login.submit.onClick.AddListener(ua.Login);
        // The country is a Dropdown, not an InputField, so it cannot join the array of the loop
        // below and gets its listener separately.
        register.country.onSubmit.AddListener(_ => ua.Register());
        foreach (var f in new[] { register.name, register.email, register.password, register.repeat })
            f.onSubmit.AddListener(_ => ua.Register());
        register.submit.onClick.AddListener(ua.Register);
        verify.check.onClick.AddListener(ua.checkVerification);
        verify.resend.onClick.AddListener(ua.Verify);
        // Closing goes through the authenticator instead of merely hiding the panel. The form
        // underneath needs no call here: AccountFormChrome brings it back once it sees the panel
        // inactive.
        verify.close.onClick.AddListener(ua.CloseVerifyPanel);
        forget.email.onSubmit.AddListener(_ => ua.sendForgetMail());
        forget.send.onClick.AddListener(ua.sendForgetMail);
    }

    /// <summary>
    /// Makes the one card that starts active, so the login form is what an opened screen shows
    /// unless another form was chosen. The Google button is wired at once because its component is
    /// passed in; the other three buttons wait for Build and Submit. The Log in button's -530 is
    /// where a third field row would be, so a field added here must push the buttons down.
    /// </summary>
    private static LoginParts LoginForm(Transform s, GoogleLogin google)
    {
        var card = Card(s, "LoginForm", 1000, true);
        var c = card.transform;
        Heading(c, "Log in");
        var email = Field(c, "emailLoginField", "Email", 0, InputField.ContentType.Email);
        var password = Field(c, "passwordLoginField", "Password", 1, InputField.ContentType.Password);
        var submit = Ui.Button(c, "loginBtn", "Log in", Palette.Pink, null).At(0.5f, 1, 0, -530, 600, 120);
        var toForget = Ui.Button(c, "ForgotButton", "Forgot password?", Palette.Card, null, Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -650, 600, 80);
        var toRegister = Ui.Button(c, "RegisterButton", "Create an account", Palette.CardRaised, null, Palette.Small).At(0.5f, 0, 0, 250, 600, 100);
        Ui.Button(c, "GoogleButton", "Sign in with Google", Color.white, google.onClickGoogleSignIn, Palette.Small, Palette.Card).At(0.5f, 0, 0, 110, 600, 100);
        return new LoginParts(card, email, password, submit, toForget, toRegister);
    }

    /// <summary>
    /// Starts inactive, as only one form may show at a time. Rows 0 to 3 are text fields and row 4,
    /// at -830 from the card's top, is the country. The buttons are placed from the bottom edge, so
    /// another row needs a taller card than 1240.
    /// </summary>
    private static RegisterParts RegisterForm(Transform s)
    {
        var card = Card(s, "RegisterForm", 1240, false);
        var c = card.transform;
        Heading(c, "Create an account");
        var name = Field(c, "usernameRegisterField", "Name", 0, characterLimit: 40);
        var email = Field(c, "emailRegisterField", "Email", 1, InputField.ContentType.Email);
        var password = Field(c, "passwordRegisterField", "Password", 2, InputField.ContentType.Password);
        var repeat = Field(c, "passwordRegisterVerifyField", "Repeat the password", 3, InputField.ContentType.Password);
        // Made with an empty list of choices; the authenticator receives the dropdown in Build.
        var country = UIBuilder.Dropdown(c, "dropdown", [], new Vector2(FieldWidth, FieldHeight));
        country.At(0.5f, 1, 0, RowY(4), FieldWidth, FieldHeight);
        country.maxVisibleItems = 8;
        // The first country is the empty "none chosen" one: the field then names itself, as the text fields do.
        var hint = Ui.Label(country.transform, "Placeholder", "Country (type to jump)", (int)MathF.Round(FieldHeight * 0.45f), UIBuilder.placeholderColor, TextAnchor.MiddleLeft);
        hint.rectTransform.Stretch(left: 24, right: 24);
        // The dropdown has no placeholder handling used here, so this component switches the label
        // by the caption's text.
        country.gameObject.AddComponent<EmptyCaptionHint>().hint = hint.gameObject;
        var submit = Ui.Button(c, "registerBtn", "Register", Palette.Pink, null).At(0.5f, 0, 0, 230, 600, 120);
        var toLogin = Ui.Button(c, "BackButton", "Back to login", Palette.CardRaised, null, Palette.Small).At(0.5f, 0, 0, 90, 600, 90);
        return new RegisterParts(card, name, email, password, repeat, country, submit, toLogin);
    }

    // Child 2 is shown while the address is still unverified.
    private static VerifyParts VerifyPanel(Transform s)
    {
        // The index of the "not verified" label is counted among this panel's direct children:
        // backdrop 0, card 1, label 2. That is why the label hangs on the panel and not on the
        // card, and why nothing may be added before it. Coming after the card also puts it on top.
        var panel = Ui.Group(s, "verifyPanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 960, 1000).transform;
        var notYet = Ui.Label(panel.transform, "NotVerified", "Not verified yet: open the link in the mail, then check again.",
            Palette.Small, Palette.Red).At(0.5f, 0.5f, 0, 430, 900, 90);
        notYet.wrap = true;
        notYet.gameObject.SetActive(false);
        Heading(card, "Verify your email");
        var text = Ui.Label(card, "verifingText", "", Palette.Body, Palette.TextMain).At(0.5f, 1, 0, -270, 880, 160);
        text.wrap = true;
        // Read once, while the panel is built: an outbox set later does not change the text. Null
        // gives the short instruction; a folder gives the longer one with its path, as the player
        // must open the mail file there.
        var outbox = RunState.Current.online.mailOutbox;
        var where = outbox is null
            ? "Open the link in the mail, then check the verification and log in."
            : "This game runs its own server without a mail server: the mail is a file in the folder\n" + outbox +
              "\nOpen it and follow its link in the browser while the game runs, then check the verification and log in.";
        var hint = Ui.Label(card, "MailWhere", where, Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, 0, -500, 880, 260);
        hint.wrap = true;
        var check = Ui.Button(card, "checkVerification", "Check verification", Palette.Pink, null).At(0.5f, 0, 0, 260, 640, 120);
        var resend = Ui.Button(card, "Resend", "Send the mail again", Palette.CardRaised, null, Palette.Small).At(0.5f, 0, 0, 120, 640, 100);
        var close = Ui.Button(card, "Close", "\u2715", Palette.CardRaised, null, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        return new VerifyParts(panel, text, check, resend, close);
    }

    private static ForgetParts ForgetPanel(Transform s)
    {
        var panel = Ui.Group(s, "ForgetPanel", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 960, 820).transform;
        Heading(card, "Forgot your password?");
        Ui.Label(card, "Hint", "We send a link to choose a new one.", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -190, 880, 50);
        // Uses row 1, at -380, and leaves the place of row 0 to the hint line under the heading.
        var email = Field(card, "forgetEmail", "Email", 1, InputField.ContentType.Email);
        var message = Ui.Label(card, "forgetPanelMessage", "", Palette.Small, Palette.Gold).At(0.5f, 1, 0, -500, 880, 120);
        message.wrap = true;
        var send = Ui.Button(card, "Send", "Send the link", Palette.Pink, null).At(0.5f, 0, 0, 110, 600, 120);
        var close = Ui.Button(card, "Close", "\u2715", Palette.CardRaised, null, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        return new ForgetParts(panel, email, message, send, close);
    }

    /// <summary>
    /// Builds the card with two groups, "info" for an account's name and email and "login" for the
    /// invitation to sign in, and hands both to ProfileManager. The back button is made before that
    /// component, which keeps a reference to it, and before the cross, whose handler asks whether
    /// it is active.
    /// </summary>
    private static GameObject ProfilePanel(Transform canvas, ControllerWiring wire, GameManager gm, UserAuthenticator ua, GoogleLogin google,
        GameObject screen, GameObject closeForms)
    {
        var panel = Ui.Group(canvas, "ProfilePanel", active: false);
        var p = panel.transform;
        Ui.Box(p, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(p, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 940, 900).transform;
        Heading(card, "Profile");

        var info = Ui.Group(card, "info");
        var name = Ui.Label(info.transform, "Name", "", Palette.Heading - 8, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -250, 860, 80).Verbatim();
        var email = Ui.Label(info.transform, "Email", "", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -330, 860, 50).Verbatim();

        var login = Ui.Group(card, "login");
        Ui.Label(login.transform, "Invitation", "Log in to keep your songs and scores on every device.", Palette.Body, Palette.TextMain)
            .At(0.5f, 1, 0, -290, 820, 140).wrap = true;

        var back = BackToResults(p, panel, wire, gm);
        var pm = panel.AddComponent(new ProfileManager
        {
            Name = name,
            Email = email,
            info = info,
            login = login,
            LoginPanel = screen,
            closeBtn = closeForms,
            closeBtnThroughGameWin = back,
        });
        // One click reaches two components in a fixed order: the profile manager's DeleteClicked
        // runs first, then the authenticator starts the deletion.
        Ui.Button(info.transform, "DeleteAccount", "Delete account", Palette.CardRaised, () =>
        {
            pm.DeleteClicked();
            ua.DeleteAccount();
        }, Palette.Small, Palette.Red).At(0.5f, 0, 0, 110, 600, 100);
        Ui.Button(info.transform, "logOut", "Log out", Palette.Pink, pm.logOut).At(0.5f, 0, 0, 250, 600, 120);
        Ui.Button(login.transform, "openLogin", "Log in", Palette.Pink, pm.openLogin).At(0.5f, 0, 0, 400, 600, 120);
        Ui.Button(login.transform, "openRegister", "Create an account", Palette.CardRaised, pm.openRegister, Palette.Small).At(0.5f, 0, 0, 260, 600, 100);
        // Assigned after the initializer because the login group's other buttons already need the
        // manager, and this one is made after them.
        pm.googleBtn = Ui.Button(login.transform, "googleBtn", "Sign in with Google", Color.white, google.onClickGoogleSignIn, Palette.Small, Palette.Card)
            .At(0.5f, 0, 0, 120, 600, 100).gameObject;

        // Opened from the results, the cross goes back to them as well: hiding only the panel left an empty screen.
        var close = Ui.Button(card, "closeBtn", "\u2715", Palette.CardRaised, () =>
        {
            // The back button's active flag doubles as the record that the profile was opened from
            // the results; there is no separate variable for it.
            if (back.activeSelf)
            {
                // Runs the back button's own listeners, so both ways out do the same. The return
                // matters: those listeners already play the tap sound and hide the panel, and the
                // lines below would play it a second time.
                back.GetComponent<Button>()!.onClick.Invoke();
                return;
            }
            gm.TapSound();
            panel.SetActive(false);
        }, 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        wire.Closes(panel, close);
        return panel;
    }

    // Shown over the profile when it was opened from the results.
    private static GameObject BackToResults(Transform p, GameObject panel, ControllerWiring wire, GameManager gm)
    {
        // The action given here does nothing; the real one needs the session controller and is
        // attached by the wiring on the next statement.
        var back = Ui.Button(p, "closeBtnThroughGameWin", "Back to the results", Palette.CardRaised, () => { }, Palette.Small).At(0.5f, 0, 0, 180, 600, 100);
        wire.On(back, bm => () =>
        {
            gm.TapSound();
            panel.SetActive(false);
            // Hiding itself clears the "opened from the results" mark. Left active, it would send
            // the cross to the results even after the profile was opened from the home screen.
            back.gameObject.SetActive(false);
            bm.gameWinActive = false;
            bm.GameWin.SetActive(true);
        });
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    /// <summary>
    /// Gives both forms the same width and the same place, 120 above the screen's centre; only the
    /// height differs. AccountFormChrome reads this position and size back to place the cross.
    /// </summary>
    private static GameObject Card(Transform parent, string name, float height, bool active)
    {
        var card = Ui.Box(parent, name, Palette.Card, 48).At(0.5f, 0.5f, 0, 120, 940, height).gameObject;
        card.SetActive(active);
        return card;
    }

    private static void Heading(Transform card, string text) =>
        Ui.Label(card, "Heading", text, Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 800, 90);

    /// <summary>
    /// Distance of a row from the card's top edge: row 0 is at -230, row 1 at -380, row 4 at -830.
    /// With fields 110 high, the step of 150 leaves a gap of 40.
    /// </summary>
    private static float RowY(int row) => -230 - row * 150;

    private static InputField Field(Transform card, string name, string placeholder, int row,
        InputField.ContentType type = InputField.ContentType.Standard, int characterLimit = 0)
    {
        var field = UIBuilder.InputField(card, name, placeholder, new Vector2(FieldWidth, FieldHeight), contentType: type, characterLimit: characterLimit);
        field.At(0.5f, 1, 0, RowY(row), FieldWidth, FieldHeight);
        return field;
    }

    /// <summary>
    /// Makes an empty red label for the authenticator's warning fields. It starts inactive and is
    /// given no place on the card, so setting its text alone shows nothing.
    /// </summary>
    private static Text Hidden(Transform parent, string name)
    {
        var label = Ui.Label(parent, name, "", Palette.Small - 4, Palette.Red);
        label.gameObject.SetActive(false);
        return label;
    }
}

/// <summary>
/// Keeps the account screen to one card at a time with one cross: the screen's cross sits inside the top corner of
/// the form shown, and the verification or forgotten-password panel, which has its own cross, takes the form's
/// place while it is open; the form comes back when it closes.
/// </summary>
internal sealed class AccountFormChrome : Component
{
    /// <summary>
    /// While this is null the forms and panels are still switched; only the steps that show and
    /// place the cross are skipped.
    /// </summary>
    public RectTransform? close;
    public GameObject[] forms = Array.Empty<GameObject>();
    public GameObject[] covers = Array.Empty<GameObject>();
    /// <summary>
    /// The forms this component itself switched off for a panel, as opposed to those that were
    /// inactive anyway. Only these are candidates to come back.
    /// </summary>
    private readonly List<GameObject> _hidden = new();

    /// <summary>
    /// Compares the active flags every frame, so no code that opens or closes a panel has to report
    /// it. Example: the forgotten-password panel opens over the login form; the form is switched
    /// off and remembered. On the following frames no form is active, so nothing is added twice.
    /// When the panel closes, the login form is switched on again and the list emptied.
    /// </summary>
    protected override void LateUpdate()
    {
        bool covered = covers.Any(c => c.activeSelf);
        if (covered)
            foreach (var form in forms)
                if (form.activeSelf)
                {
                    form.SetActive(false);
                    _hidden.Add(form);
                }
        if (!covered && _hidden.Count > 0)
        {
            // Unless another form was opened meanwhile, the one the panel stood in for comes back.
            if (!forms.Any(f => f.activeSelf)) foreach (var form in _hidden) form.SetActive(true);
            // Emptied even when nothing was restored, so a form that lost its place to another
            // cannot reappear after a later panel.
            _hidden.Clear();
        }
        if (close is null) return;
        // A covering panel has its own cross, so the shared one hides with the form.
        close.gameObject.SetActive(!covered);
        if (forms.FirstOrDefault(f => f.activeSelf) is { } shown && shown.transform is RectTransform card)
        {
            // Inside the card's top right corner, as the other panels have their cross.
            // The cards are placed from the screen's centre, the cross from its top right corner.
            var screen = ((RectTransform)close.parent!).layoutRect;
            var (at, size) = (card.anchoredPosition, card.sizeDelta);
            // The card is measured from the screen's centre and the cross from its top right
            // corner, so half the difference in size converts one to the other; 80 then moves it
            // inside the card. On a 1080 by 1920 layout the login card, 940 by 1000 at (0, 120),
            // gives x = -70 - 80 = -150 and y = 120 - 460 - 80 = -420. The register card, 1240
            // high, gives y = -300.
            close.anchoredPosition = new System.Numerics.Vector2(at.X + (size.X - screen.width) / 2 - 80, at.Y + (size.Y - screen.height) / 2 - 80);
        }
    }

    /// <summary>
    /// Drops the memory of hidden forms when the screen goes away, so a form from one visit is not
    /// restored in the next. The forms' own active flags are left as they are.
    /// </summary>
    protected override void OnDisable()
    {
        _hidden.Clear();
    }
}

/// <summary>Shows a dropdown's hint while its caption is empty (the first, empty choice).</summary>
internal sealed class EmptyCaptionHint : Component
{
    public GameObject? hint;

    /// <summary>
    /// Checked each frame, so the hint returns when the player goes back to the empty choice. A
    /// dropdown without a caption label counts as empty and shows the hint; without a dropdown on
    /// the same object nothing changes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (hint is not null && GetComponent<Dropdown>() is { } d) hint.SetActive(string.IsNullOrEmpty(d.captionText?.text));
    }
}
