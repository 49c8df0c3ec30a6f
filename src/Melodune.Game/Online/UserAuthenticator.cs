/*
 * Runs email login and registration as coroutines over a callback-based account service. Awake
 * takes the service and Start fills the country list; Login and Register then copy the form fields
 * and start a routine, which waits frame by frame until the callback has stored a result. A
 * verified login writes the preferences, prepares the cloud profile and asks the database for the
 * player's data. An unverified one stops at the verification panel, and its account is remembered
 * so that the session can be ended with the panel. A registration creates the account, names it,
 * stores its data and sends the verification mail.
 */
using System.Collections;
using System.Globalization;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Online;

/// <summary>
/// The email account screens: login, registration with name and country, email verification, password reset,
/// account deletion and logout. Every message for the player goes into one of its three status labels.
/// </summary>
public sealed partial class UserAuthenticator : Component
{
    public static UserAuthenticator? Instance { get => RunState.Current.online.userAuthenticator; set => RunState.Current.online.userAuthenticator = value; }

    /// <summary>Nothing in this game fills it.</summary>
    public static User? CurrentUser => RunState.Current.online.currentUser;

    /// <summary>
    /// Set only by a login that got past verification; Reset and the profile panel's logOut clear
    /// it.
    /// </summary>
    public static bool IsLoggedIn { get => RunState.Current.online.isLoggedIn; set => RunState.Current.online.isLoggedIn = value; }

    public string UserDocumentReferenceID = "";
    /// <summary>
    /// Null when there is no account service or when it does not offer email accounts; the methods
    /// that use it check for that.
    /// </summary>
    public IEmailAccounts? auth;
    /// <summary>The account of the last login or registration.</summary>
    public EmailAccount? user;

    // A login of an unverified account gets a session only for the verification panel; it ends with the panel.
    private EmailAccount? _stoppedAtVerification;

    /// <summary>
    /// The field is cleared before the session is ended, so a second call finds nothing to do. Both
    /// closing the panel and a finished check may call it.
    /// </summary>
    private void EndVerificationSession()
    {
        if (_stoppedAtVerification is not { } account) return;
        _stoppedAtVerification = null;
        auth?.EndSession(account);
    }

    public required InputField emailLoginField, passwordLoginField;
    public required InputField usernameRegisterField, emailRegisterField, passwordRegisterField, passwordRegisterVerifyField;
    public required Dropdown dropdown;
    public required Text confirmLoginText, warningLoginText, warningRegisterText;
    public required Button loginBtn, registerBtn;
    public GameObject? LoginScreen, ProfileScreen;
    public required GameObject verifyPanel;
    public required Text verifingText;
    public required InputField forgetEmail;
    public required Text forgetPanelMessage;

    protected override void Awake()
    {
        Instance = this;
        auth = OnlineServices.Current.auth as IEmailAccounts;
    }

    protected override void Start() => AddCountryOption();

    /// <summary>
    /// Keyed by the service's error code. A code without an entry leaves the general message
    /// standing, so 12 shows "Wrong Password" while 0 shows "Login Failed!".
    /// </summary>
    private static readonly Dictionary<int, string> LoginMessages = new()
    {
        [11] = "Invalid Email",
        [12] = "Wrong Password",
        [14] = "Account does not exist",
        [38] = "Missing Password",
    };

    private static readonly Dictionary<int, string> RegisterMessages = new()
    {
        [8] = "Email Already In Use",
        [23] = "Weak Password",
        [38] = "Missing Password",
    };

    // The general message shows first and is then replaced by the one of the service's code, when it has one.
    private void Failed(EmailAuthResult result, string general, Dictionary<int, string> byCode)
    {
        Warn(result);
        confirmLoginText.text = general;
        if (byCode.TryGetValue(result.code, out var text)) confirmLoginText.text = text;
    }

    private static void Warn(EmailAuthResult result) =>
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to register task with {0}", result.error));

    public void Login()
    {
        GameManager.instance?.TapSound();
        StartCoroutine(LoginRoutine(emailLoginField.text, passwordLoginField.text));
    }

    public void Register()
    {
        GameManager.instance?.TapSound();
        // An empty list gives "" here (0 < 0 is false) instead of an index error, and
        // RegisterRoutine turns that away.
        var country = dropdown.value < dropdown.options.Count ? dropdown.options[dropdown.value] : "";
        StartCoroutine(RegisterRoutine(emailRegisterField.text, passwordRegisterField.text, usernameRegisterField.text, country));
        Analytics.LogEvent("complete_register_clicked");
    }

    private IEnumerator LoginRoutine(string email, string password)
    {
        if (auth is null)
        {
            Debug.Log("AUTH = NULL");
            // Tries once more, since the service may not have been there yet when Awake ran.
            auth = OnlineServices.Current.auth as IEmailAccounts;
        }
        // The account signed in now stays signed in until the new one is verified: a failed or unverified
        // login must not leave the player's current progress without its session.
        EmailAuthResult? result = null;
        // A missing service becomes an ordinary failed result, so it skips the wait and takes the
        // same path as a refusal. Code 0 is in neither message table, so the general text stays.
        if (auth is null) result = EmailAuthResult.Fault(0, "no account service");
        else auth.SignInWithEmail(email, password, r => result = r);
        // The callback only stores the result; this loop looks at it once a frame, and everything
        // after it runs in the routine.
        while (result is null)
        {
            confirmLoginText.text = "Logging in...";
            yield return null;
        }
        if (result.status != AuthStatus.Succeeded)
        {
            loginBtn.interactable = true;
            registerBtn.interactable = true;
            Failed(result, "Login Failed!", LoginMessages);
            yield break;
        }
        user = result.account;
        // The pattern fails for a missing account as well as for an unverified one. Nothing of the
        // login has been stored at this point, so the preferences and the cloud profile still
        // belong to the previous player.
        if (user is not { isEmailVerified: true } account)
        {
            _stoppedAtVerification = user;
            verifyPanel.SetActive(true);
            yield break;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", account.displayName, account.email));
        IsLoggedIn = true;
        PlayerPrefs.SetString(LoginKeys.UserName, account.displayName);
        PlayerPrefs.SetString(LoginKeys.Email, email);
        var profile = SaveData.instance.cloudProfile;
        // Progress made as a guest is carried into the account; after any other login method, or
        // none, the profile starts afresh. The check has to come before the next line overwrites
        // the method it reads.
        if (PlayerPrefs.GetString(LoginKeys.LoginMethod) != LoginKeys.Guest) profile.reset();
        PlayerPrefs.SetString(LoginKeys.LoginMethod, LoginKeys.EmailMethod);
        LoginScreen?.SetActive(false);
        ProfileScreen?.SetActive(false);
        // Returns the player to the result screen if they came from there through the profile
        // panel's openSignUp.
        if (ButtonManager.instance is { gameWinActive: true } bm) bm.GameWin.SetActive(true);
        // Set after the possible reset and before getData, so the profile and the preferences both
        // hold the new account's id when the data is requested.
        profile.userID = account.userId;
        PlayerPrefs.SetString(LoginKeys.UserID, account.userId);
        database.instance?.getData(true);
    }

    private IEnumerator RegisterRoutine(string email, string password, string username, string country)
    {
        // The checks run in order and the first that fails sets the message; nothing is sent to
        // the service until all of them pass.
        if (username.Length == 0)
        {
            confirmLoginText.text = "Missing Username!";
            yield break;
        }
        if (passwordRegisterField.text != passwordRegisterVerifyField.text)
        {
            confirmLoginText.text = "Passwords Does Not Match!";
            yield break;
        }
        if (country.Length == 0)
        {
            confirmLoginText.text = "Select a country!";
            yield break;
        }
        EmailAuthResult? created = null;
        if (auth is null) created = EmailAuthResult.Fault(0, "no account service");
        else auth.CreateUser(email, password, username, r => created = r);
        while (created is null)
        {
            yield return null;
            // Written after the yield, so it appears from the second frame on, and a failure below
            // then replaces it.
            confirmLoginText.text = "Registering...";
        }
        if (created.status != AuthStatus.Succeeded)
        {
            Failed(created, "Register Failed!", RegisterMessages);
            yield break;
        }
        if (created.account is not { } account) yield break;
        user = account;
        EmailAuthResult? named = null;
        // auth cannot be null here: without a service the result was a fault, and the routine has
        // already ended above.
        auth!.UpdateProfile(account, username, r => named = r);
        while (named is null) yield return null;
        if (named.status != AuthStatus.Succeeded)
        {
            Warn(named);
            yield break;
        }
        // Comes after the naming has succeeded, so the stored name and the account's display name
        // are the same.
        database.instance?.setRegisterData(account.userId, email, username, country);
        confirmLoginText.text = "";
        Verify();
        verifyPanel.SetActive(true);
        // Stands until the success reply in Verify replaces it with "Verification email sent."
        verifingText.text = "Sending verification mail to your email...";
    }
}
