using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Online;

/// <summary>
/// Signs the player in: restores the stored account, or makes a new guest half a second after start; runs the
/// Google sign-in from its button.
/// </summary>
public sealed class GoogleLogin : Component, ISignInFlag
{
    private const string NonceAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static GoogleLogin? instance { get => RunState.Current.online.googleLogin; set => RunState.Current.online.googleLogin = value; }

    public string webClientId = "";
    public GoogleSignInConfiguration? configuration;
    public IAuthService? auth;
    public AuthUser? user;
    public GameObject? LoginScreen, ProfileScreen;
    /// <summary>True once a player is known to be signed in; the profile waits for it before it writes.</summary>
    public bool signIn;

    bool ISignInFlag.signIn { get => signIn; set => signIn = value; }

    protected override void Awake()
    {
        instance = this;
        if (webClientId.Length == 0) webClientId = RunState.Current.online.webClientId;
        auth = OnlineServices.Current.auth;
        Initializ();
    }

    protected override void Start()
    {
        // The session on the device says who the player is; the preferences only remember it. Lost or damaged
        // preferences must not make a new guest that replaces the stored session and strands its progress.
        bool accountLost = false;
        if (auth?.storedAccountProblem is { } problem)
        {
            accountLost = auth.currentUser is null;
            if (accountLost) Debug.LogError(problem + "; a new guest account is made");
            else Debug.LogWarning(problem);
        }
        if (auth?.currentUser is { } stored) Remember(stored);
        if (PlayerPrefs.HasKey(LoginKeys.UserID) && !accountLost)
        {
            Debug.Log("GETTING SIGN IN DATA");
            SaveData.instance.cloudProfile.userID = PlayerPrefs.GetString(LoginKeys.UserID);
            database.instance?.getData(false);
            return;
        }
        Debug.Log("ANONYMOUS SIGN IN");
        Invoke(anonymousSignIn, 0.5f);
    }

    // Puts the stored session back into the preferences that name it, as its sign-in wrote them.
    private static void Remember(AuthUser account)
    {
        if (PlayerPrefs.GetString(LoginKeys.UserID) == account.userId) return;
        Debug.LogWarning($"The preferences did not name the account of this device's session ({account.userId}): it is resumed");
        PlayerPrefs.SetString(LoginKeys.UserID, account.userId);
        if (account.isAnonymous) PlayerPrefs.SetString(LoginKeys.LoginMethod, LoginKeys.Guest);
        else if (!PlayerPrefs.HasKey(LoginKeys.UserName))
        {
            PlayerPrefs.SetString(LoginKeys.UserName, account.displayName);
            PlayerPrefs.SetString(LoginKeys.Email, account.email);
        }
    }

    public void Initializ() => configuration = new GoogleSignInConfiguration(webClientId, RequestEmail: true, RequestIdToken: true);

    // Only another player's data is cleared: while no sign-in has succeeded yet (no server), each scene load
    // tries again, and must not wipe what the player earned in the meantime.
    public void anonymousSignIn()
    {
        var profile = SaveData.instance.cloudProfile;
        if (profile.userID.Length > 0) profile.reset();
        if (auth is null)
        {
            Debug.LogWarning("No account service: the game plays offline");
            return;
        }
        auth.SignInAnonymously(result =>
        {
            switch (result.status)
            {
                case AuthStatus.Canceled:
                    Debug.LogError("SignInAnonymouslyAsync was canceled.");
                    return;
                case AuthStatus.Faulted:
                    Debug.LogError("SignInAnonymouslyAsync encountered an error: " + result.error);
                    return;
            }
            if (result.user is not { } account) return;
            user = account;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", account.displayName, account.userId));
            profile.userID = account.userId;
            signIn = true;
            PlayerPrefs.SetString(LoginKeys.LoginMethod, LoginKeys.Guest);
            PlayerPrefs.SetString(LoginKeys.UserID, account.userId);
        });
    }

    public void onClickGoogleSignIn()
    {
        GameManager.instance?.TapSound();
        if (configuration is null) Initializ();
        if (OnlineServices.Current.google is not { } google || configuration is not { WebClientId.Length: > 0 })
        {
            Debug.LogWarning("Google sign-in is not configured (settings Google:WebClientId and its endpoints)");
            return;
        }
        google.SignIn(OnAuthenticationFinished);
    }

    public void OnAuthenticationFinished(GoogleSignInResult task)
    {
        if (task.status == AuthStatus.Faulted)
        {
            Debug.Log("Authentication Faulted");
            foreach (var e in task.errors) Debug.LogError("Got Error: " + e.code + " " + e.message);
            return;
        }
        if (task.status == AuthStatus.Canceled)
        {
            Debug.Log("Task is Canceled");
            return;
        }
        Debug.Log("Welcome: " + task.displayName + " <" + task.email + ">");
        SignInWithGoogleToken(task.idToken, task.nonce);
    }

    // The current account stays signed in until the Google one has succeeded: a failed attempt must not leave
    // the player signed out of the account their progress belongs to. The nonce is the sign-in's own, whose
    // digest the token carries; the account service checks them against each other.
    public void SignInWithGoogleToken(string idToken, string nonce = "")
    {
        auth ??= OnlineServices.Current.auth;
        if (auth is null)
        {
            Debug.Log("Auth google faulted");
            Debug.LogError("No account service");
            return;
        }
        auth.SignInWithGoogle(idToken, nonce, result =>
        {
            if (result.status == AuthStatus.Canceled)
            {
                Debug.Log("Auth google cancel");
                return;
            }
            if (result.status == AuthStatus.Faulted)
            {
                Debug.Log("Auth google faulted");
                Debug.LogError(result.error);
                return;
            }
            if (result.user is not { } account) return;
            Debug.Log("Auth google completed successfully");
            Debug.Log(account.userId);
            user = account;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", account.displayName, account.userId));
            UserAuthenticator.IsLoggedIn = true;
            PlayerPrefs.SetString(LoginKeys.UserName, account.displayName);
            PlayerPrefs.SetString(LoginKeys.Email, account.email);
            var profile = SaveData.instance.cloudProfile;
            if (PlayerPrefs.GetString(LoginKeys.LoginMethod) != LoginKeys.Guest) profile.reset();
            PlayerPrefs.SetString(LoginKeys.LoginMethod, LoginKeys.Google);
            LoginScreen?.SetActive(false);
            ProfileScreen?.SetActive(false);
            if (ButtonManager.instance is { gameWinActive: true } bm) bm.GameWin.SetActive(true);
            profile.userID = account.userId;
            PlayerPrefs.SetString(LoginKeys.UserID, account.userId);
            database.instance?.setGoogleData(account.userId, account.email, account.displayName);
        });
    }

    // A nonce guards a sign-in, so it comes from the cryptographic generator, not the game's seeded one.
    public string GenerateRandomNonce()
    {
        var sb = new StringBuilder(32);
        for (int i = 0; i < 32; i++) sb.Append(NonceAlphabet[RandomNumberGenerator.GetInt32(NonceAlphabet.Length)]);
        return sb.ToString();
    }

    public string ComputeSha256Hash(string rawData) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawData)));
}
