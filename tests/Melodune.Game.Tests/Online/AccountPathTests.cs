/*
 * Plays two whole account histories on a running game with its own server, checking each step in
 * the panels, PlayerPrefs, the game log and the server's document. Both tests settle for one
 * second first, so that a guest exists before a form is used. From there the order is fixed:
 * register, open the mailed link, then log in, with Settle letting the network answers arrive
 * after each request. The forms are filled in by the helpers in Accounts, while ProfileManager and
 * ButtonManager are reached through the game's own objects.
 */
using Melodune.Game.Online;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

public class AccountPathTests
{
    private const string Password = "a long secret 7";

    [Fact]
    public void Register_verify_log_in_from_the_results_see_the_profile_and_log_out_to_a_new_guest()
    {
        // Declared before the game, so that disposal in reverse order closes the game while its
        // folder still exists.
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        // Kept for comparison: the registered account must get a different id, and the guest after
        // the logout a third one.
        var guest = PlayerPrefs.GetString("userID");
        // Set on the guest's profile before there is an account. Finding 140 and 900 again after
        // the login shows that the progress was carried over.
        g.profile.coins = 140;
        g.profile.learnHighScore["t1"] = 900;
        var bm = g.game.bm;
        var profilePanel = bm.Profile!;
        var pm = profilePanel.GetComponent<ProfileManager>()!;

        // A guest after a run: the results offer the profile, which invites them to log in.
        bm.GameWin.SetActive(true);
        pm.openSignUp();
        Assert.False(bm.GameWin.activeSelf);
        // The results are hidden here but the flag stays set; after the login further down,
        // GameWin has to be active again.
        Assert.True(bm.gameWinActive);
        Assert.True(profilePanel.activeSelf && pm.login.activeSelf && !pm.info.activeSelf);
        pm.openRegister();
        var ls = bm.Login!.transform;
        // Child 1 of the login screen is the login form and child 2 the registration form, so
        // exactly one of the two should show. After verification, child 1 is back.
        Assert.True(bm.Login.activeSelf && !ls.GetChild(1).gameObject.activeSelf && ls.GetChild(2).gameObject.activeSelf);

        g.Register("eve@example.com", Password, "Eve", "United Kingdom");
        Assert.True(Accounts.ua.verifyPanel.activeSelf);
        Assert.Equal("Verification email sent.\nCheck your email to verify.", Accounts.ua.verifingText.text);
        // Single fails unless exactly one text has this name, and the argument true lets the
        // search include inactive children.
        Assert.Contains(Accounts.Outbox(data.path), ((Text)Accounts.ua.verifyPanel.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "MailWhere")).text);
        // Read from the authenticator because the login that has to put this id into PlayerPrefs
        // comes later.
        var account = Accounts.ua.user!.userId;
        Assert.NotEqual(guest, account);

        // Opening the link changes the account on the server alone. The game learns of it when
        // checkVerification asks, and the answer needs a Settle to arrive.
        Accounts.FollowVerificationLink(data.path);
        Accounts.ua.checkVerification();
        g.Settle();
        Assert.Equal("Email Verified.", Accounts.ua.verifingText.text);
        Assert.False(Accounts.ua.verifyPanel.activeSelf);
        Assert.True(ls.GetChild(1).gameObject.activeSelf);

        g.Login("eve@example.com", Password);
        Assert.Equal("Email", PlayerPrefs.GetString("LoginMethod"));
        Assert.Equal(account, PlayerPrefs.GetString("userID"));
        Assert.Equal("Eve", PlayerPrefs.GetString("userName"));
        Assert.Equal("eve@example.com", PlayerPrefs.GetString("email"));
        Assert.True(UserAuthenticator.IsLoggedIn);
        Assert.False(bm.Login.activeSelf);
        Assert.False(profilePanel.activeSelf);
        Assert.True(bm.GameWin.activeSelf, "the results come back after the sign-up");
        // The guest's progress went into the new account's document and came back from it.
        Assert.Equal(account, g.profile.userID);
        Assert.Equal(140, g.profile.coins);
        Assert.Equal(900, g.profile.learnHighScore["t1"]);
        // The profile could hold these values from memory, so the server's document is checked as
        // well.
        var doc = g.ServerDocument()!;
        Assert.Equal("Eve", (string)doc["name"]!);
        Assert.Equal("United Kingdom", (string)doc["country"]!);
        Assert.Equal(140, (int)doc["coins"]!);

        profilePanel.SetActive(true);
        Assert.True(pm.info.activeSelf && !pm.login.activeSelf);
        Assert.Equal("Eve", pm.Name.text);
        Assert.Equal("eve@example.com", pm.Email.text);

        // Seeds a mix for the logout to sort out: a shown tutorial, day 2 claimed, day 3
        // unclaimed, the other days unset, and a theme that has to go.
        PlayerPrefs.SetInt("TutorialShown", 1);
        PlayerPrefs.SetInt("RewardClaimedDay2", 1);
        PlayerPrefs.SetInt("RewardClaimedDay3", 0);
        PlayerPrefs.SetString("LastLoginDate", "2026-12-22");
        PlayerPrefs.SetInt("Theme", 2);
        pm.logOut();
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
        // The default of -1 tells a stored 0 from a missing key, which a default of 0 would hide.
        Assert.Equal(0, PlayerPrefs.GetInt("TutorialRewardGranted", -1));
        Assert.Equal(1, PlayerPrefs.GetInt("RewardDay"));
        Assert.True(PlayerPrefs.HasKey("NextRewardTime"));
        // The default "x" would come back if the key were missing, so an empty result means an
        // empty string was stored.
        Assert.Equal("", PlayerPrefs.GetString("NextRewardTime", "x"));
        Assert.Equal("2026-12-22", PlayerPrefs.GetString("LastLoginDate"));
        Assert.Equal(1, PlayerPrefs.GetInt("RewardClaimedDay2"));
        // Day 2 keeps its 1 and day 3 its 0. Days 1 and 4 to 7 were not set above, yet they must
        // now hold 0, because a missing key would read as -1.
        for (int day = 1; day <= 7; day++) Assert.Equal(day == 2 ? 1 : 0, PlayerPrefs.GetInt("RewardClaimedDay" + day, -1));
        foreach (var gone in new[] { "userName", "email", "LoginMethod", "userID", "Theme" }) Assert.False(PlayerPrefs.HasKey(gone), gone);
        Assert.Contains("logout_clicked", g.host.engine.Analytics.events.Select(e => e.name));
        Assert.Contains("RewardClaimedDay 2 = 1", g.game.Log());

        // The reloaded scene starts a new guest.
        g.Settle(1);
        var fresh = PlayerPrefs.GetString("userID");
        Assert.NotEmpty(fresh);
        Assert.NotEqual(guest, fresh);
        Assert.NotEqual(account, fresh);
        Assert.Equal("Guest", PlayerPrefs.GetString("LoginMethod"));
        Assert.False(UserAuthenticator.IsLoggedIn);
        // The reload replaces the scene's objects, so the button manager is fetched again instead
        // of using the old reference.
        bm = ButtonManager.instance!;
        bm.Profile!.SetActive(true);
        Assert.True(bm.Profile.GetComponent<ProfileManager>()!.login.activeSelf);

        // The password was sent to the server and nowhere else.
        g.Dispose();
        Assert.DoesNotContain(g.host.engine.Log.captured, e => e.message.Contains(Password, StringComparison.Ordinal));
        // The server keeps its files below the same folder, so this search covers them as well as
        // the game's own.
        foreach (var file in Directory.EnumerateFiles(data.path, "*", SearchOption.AllDirectories))
            Assert.False(File.ReadAllText(file).Contains(Password, StringComparison.Ordinal), file + " holds the password");
    }

    [Fact]
    public void Deleting_the_account_removes_it_and_its_document_and_keeps_only_a_shown_tutorial()
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        g.Register("fay@example.com", Password, "Fay", "Canada");
        // No checkVerification follows here: once the link has been opened, a login is enough to
        // get past verification.
        Accounts.FollowVerificationLink(data.path);
        g.Login("fay@example.com", Password);
        var account = PlayerPrefs.GetString("userID");
        // Makes sure that there is a document before the deletion is tried.
        Assert.NotNull(g.ServerDocument());
        PlayerPrefs.SetInt("TutorialShown", 1);
        // Stands beside TutorialShown as a preference that must not survive the deletion.
        PlayerPrefs.SetInt("playedt9", 1);

        var pm = g.game.bm.Profile!.GetComponent<ProfileManager>()!;
        g.game.bm.Profile.SetActive(true);
        pm.DeleteClicked();
        Accounts.ua.DeleteAccount();
        g.Settle();
        var log = g.game.Log().ToList();
        Assert.Contains("User account deleted successfully.", log);
        Assert.Contains("User data deleted successfully: ", log);
        Assert.Contains("Delete_account_clicked", g.host.engine.Analytics.events.Select(e => e.name));

        // Gives the restarted game time to sign in its new guest, whose id is compared below.
        g.Settle(1);
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
        Assert.False(PlayerPrefs.HasKey("playedt9"));
        var fresh = PlayerPrefs.GetString("userID");
        Assert.NotEqual(account, fresh);
        Assert.Equal("Guest", PlayerPrefs.GetString("LoginMethod"));

        // The same correct credentials now get the message for an unknown address, so the account
        // is gone from the server and not just from this device.
        g.Login("fay@example.com", Password);
        Assert.Equal("Account does not exist", Accounts.ua.confirmLoginText.text);
    }
}
