/*
 * Switches the profile panel between the stored account and a login invitation, and passes the
 * player on to the account forms. Which side shows is decided when the panel is enabled, from the
 * preferences written at login. The open methods only toggle game objects; opening from the result
 * screen also raises a flag that the login routine reads to bring that screen back. Logging out
 * ends the session, wipes the preferences apart from a short list of kept keys, and reloads the
 * gameplay scene.
 */
using System.Globalization;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Online;

/// <summary>
/// The profile panel: the signed-in account's name and email, or an invitation to log in; opens the account
/// forms, also from the result screen, and logs out keeping the tutorial and daily-reward bookkeeping.
/// </summary>
public sealed class ProfileManager : Component
{
    /// <summary>
    /// The value beside each key is its default when the key is missing, so after a logout the key
    /// exists either way: a player without RewardDay leaves with RewardDay = 1.
    /// </summary>
    private static readonly (string key, int value)[] KeptNumbers = [("TutorialShown", 0), ("TutorialRewardGranted", 0), ("RewardDay", 1)];
    private static readonly string[] KeptTexts = ["NextRewardTime", "LastLoginDate"];
    private const string RewardClaimedDay = "RewardClaimedDay";

    public required Text Name, Email;
    public required GameObject LoginPanel;
    public required GameObject closeBtn, closeBtnThroughGameWin;
    public required GameObject info, login;
    public GameObject? googleBtn, appleBtn;

    protected override void Awake()
    {
        // On any other platform both buttons stay as the scene set them.
        var platform = Application.platform;
        if (platform == "Android") Show(googleBtn, appleBtn);
        else if (platform == "iOS") Show(appleBtn, googleBtn);

        static void Show(GameObject? on, GameObject? off)
        {
            on?.SetActive(true);
            off?.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        // The stored name decides, not the state of the session, so the panel also shows the
        // account while offline.
        bool account = PlayerPrefs.HasKey(LoginKeys.UserName);
        if (account)
        {
            Name.text = PlayerPrefs.GetString(LoginKeys.UserName);
            Email.text = PlayerPrefs.GetString(LoginKeys.Email);
        }
        info.SetActive(account);
        login.SetActive(!account);
    }

    public void openLogin()
    {
        GameManager.instance?.TapSound();
        OpenForms(loginForm: true);
        Analytics.LogEvent("Login_clicked");
    }

    public void openRegister()
    {
        OpenForms(loginForm: false);
        Analytics.LogEvent("Register_clicked");
    }

    public void openSignUp()
    {
        GameManager.instance?.TapSound();
        if (ButtonManager.instance is { } bm)
        {
            bm.GameWin.SetActive(false);
            // UserAuthenticator reads this flag after a successful login and shows GameWin again.
            bm.gameWinActive = true;
        }
        gameObject.SetActive(true);
        closeBtnThroughGameWin.SetActive(true);
    }

    public void DeleteClicked() => Analytics.LogEvent("Delete_account_clicked");

    public void logOut()
    {
        GameManager.instance?.TapSound();
        // Both sign-in components hold the service's one default instance. The flag is class-wide and would
        // otherwise outlive the logout and call the next guest logged in.
        UserAuthenticator.IsLoggedIn = false;
        OnlineServices.Current.auth?.SignOut();
        ClearPreferences();
        Analytics.LogEvent("logout_clicked");
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    public void ClearPreferences()
    {
        // ToList matters here: Select is lazy, and without it the values would be read only after
        // DeleteAll, when just the defaults are left.
        var numbers = KeptNumbers.Select(k => (k.key, value: PlayerPrefs.GetInt(k.key, k.value))).ToList();
        var texts = KeptTexts.Select(k => (key: k, value: PlayerPrefs.GetString(k, ""))).ToList();
        // Covers the keys RewardClaimedDay1 to RewardClaimedDay7; a day without a key is written
        // back as 0.
        for (int day = 1; day <= 7; day++)
        {
            int claimed = PlayerPrefs.GetInt(RewardClaimedDay + day, 0);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "RewardClaimedDay {0} = {1}", day, claimed));
            numbers.Add((RewardClaimedDay + day, claimed));
        }
        PlayerPrefs.DeleteAll();
        foreach (var (key, value) in numbers) PlayerPrefs.SetInt(key, value);
        foreach (var (key, value) in texts) PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    private void OpenForms(bool loginForm)
    {
        LoginPanel.SetActive(true);
        var t = LoginPanel.transform;
        // The forms are found by position: child 1 is shown for login, child 2 for registration,
        // and child 5 is hidden in both cases. Reordering the children of LoginPanel breaks this.
        t.GetChild(1).gameObject.SetActive(loginForm);
        t.GetChild(2).gameObject.SetActive(!loginForm);
        t.GetChild(5).gameObject.SetActive(false);
        closeBtn.SetActive(true);
    }
}
