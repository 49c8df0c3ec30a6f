/*
 * Drives registration, login, logout and password reset through the account screen and checks its
 * messages, the preferences and the signed-in session. Each test starts a game on its own
 * temporary folder and settles it first, which leaves a guest signed in; many assertions compare
 * against that guest. Accounts.ua is the screen under test, and its texts and panels keep their
 * last state between attempts, so a test has to clear what an earlier step opened. Registering or
 * failing to log in must leave the guest's session in place.
 */
using Melodune.Game.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

public class EmailAccountTests
{
    private const string Password = "correct horse 1";

    /// <summary>
    /// The order shows because early rows break several rules at once. The first has no name, two
    /// different passwords and no country, yet only the name is reported; the second has a name and
    /// gets the password message although the country is still missing.
    /// </summary>
    [Fact]
    public void Registration_checks_run_in_order_and_a_refused_registration_changes_nothing()
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        var guest = PlayerPrefs.GetString("userID");
        (string name, string email, string password, string repeat, string country, string shown)[] cases =
        [
            ("", "ann@example.com", "one password", "another", "", "Missing Username!"),
            ("Ann", "ann@example.com", "one password", "another", "", "Passwords Does Not Match!"),
            ("Ann", "ann@example.com", Password, Password, "", "Select a country!"),
            ("Ann", "", Password, Password, "Canada", "Register Failed!"),
            ("Ann", "not an address", Password, Password, "Canada", "Register Failed!"),
            ("Ann", "ann@example.com", "", "", "Canada", "Missing Password"),
            ("Ann", "ann@example.com", "abc", "abc", "Canada", "Weak Password"),
        ];
        foreach (var c in cases)
        {
            g.Register(c.email, c.password, c.name, c.country, c.repeat);
            Assert.True(c.shown == Accounts.ua.confirmLoginText.text, $"{c}: shown '{Accounts.ua.confirmLoginText.text}'");
            Assert.False(Accounts.ua.verifyPanel.activeSelf);
        }
        // Checked after the whole run of refusals: no mail sent, no new user logged, and the guest
        // still the current player in both the preferences and the profile.
        Assert.Equal(0, Accounts.MailCount(data.path));
        Assert.DoesNotContain(g.game.Log(), l => l.StartsWith("USER ID = ", StringComparison.Ordinal));
        Assert.Equal(guest, PlayerPrefs.GetString("userID"));
        Assert.Equal("Guest", PlayerPrefs.GetString("LoginMethod"));
        Assert.Equal(guest, g.profile.userID);

        g.Register("ann@example.com", Password, "Ann", "Canada");
        Assert.True(Accounts.ua.verifyPanel.activeSelf);
        // registering sends the mail and the panel asks for it again: the player gets one
        Assert.Contains("Verification email sent", Accounts.ua.verifingText.text);
        Assert.Equal(1, Accounts.MailCount(data.path));
        // The same address in another case counts as taken, so ANN@ cannot register beside ann@.
        g.Register("ANN@example.com", Password, "Ann again", "France");
        Assert.Equal("Email Already In Use", Accounts.ua.confirmLoginText.text);
    }

    [Fact]
    public void Login_failures_show_the_message_of_their_code_and_an_unverified_login_stops_at_the_verification_panel()
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        g.Register("bo@example.com", Password, "Bo", "Germany");
        // Registration opened this panel. It is closed by hand so that the check in the loop shows
        // a failed login does not open it.
        Accounts.ua.verifyPanel.SetActive(false);
        var guest = PlayerPrefs.GetString("userID");
        (string email, string password, string shown)[] cases =
        [
            ("bo@example.com", "wrong password", "Wrong Password"),
            ("nobody@example.com", Password, "Account does not exist"),
            ("bo@example.com", "", "Missing Password"),
            ("bo at example", Password, "Invalid Email"),
            ("", Password, "Login Failed!"),
        ];
        foreach (var c in cases)
        {
            g.Login(c.email, c.password);
            Assert.True(c.shown == Accounts.ua.confirmLoginText.text, $"{c}: shown '{Accounts.ua.confirmLoginText.text}'");
            Assert.False(Accounts.ua.verifyPanel.activeSelf);
        }

        // The password is right this time, and only the missing verification stops the login.
        // Neither the login method, the user id nor the user name may change before the address is
        // verified.
        g.Login("bo@example.com", Password);
        Assert.True(Accounts.ua.verifyPanel.activeSelf);
        Assert.Equal("Guest", PlayerPrefs.GetString("LoginMethod"));
        Assert.Equal(guest, PlayerPrefs.GetString("userID"));
        Assert.False(PlayerPrefs.HasKey("userName"));
        Assert.False(UserAuthenticator.IsLoggedIn);
        // The guest's session is still the signed-in one: their saves still reach their document.
        g.profile.coins = 61;
        g.db.setData();
        g.Settle();
        Assert.Equal(61, (int)g.ServerDocument()!["coins"]!);
    }

    /// <summary>
    /// With a guest session the 77 coins and the song t1 survive into the account. After an Email
    /// or Google session they must be gone, with 25 coins left by the reset, so that one account's
    /// progress does not pass into another.
    /// </summary>
    [Theory]
    [InlineData("Guest", false)]
    [InlineData("Email", true)]
    [InlineData("Google", true)]
    public void Logging_in_resets_the_profile_first_unless_it_comes_from_a_guest_session(string method, bool resets)
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        g.Register("cy@example.com", Password, "Cy", "France");
        Accounts.FollowVerificationLink(data.path);
        // Only the stored method is changed; it alone selects the case, since the session before
        // the login is the guest's each time.
        PlayerPrefs.SetString("LoginMethod", method);
        g.profile.coins = 77;
        g.profile.purchasedSongs["t1"] = true;

        // The fields are filled and Login called directly, so that the frames can be stepped one
        // at a time and the profile read before the account's document replaces it.
        Accounts.ua.emailLoginField.text = "cy@example.com";
        Accounts.ua.passwordLoginField.text = Password;
        Accounts.ua.Login();
        // The frame the login succeeds, before the account's document has come back.
        Assert.True(StepUntilDelivered(g, () => UserAuthenticator.IsLoggedIn), Accounts.ua.confirmLoginText.text);
        Assert.Equal(resets ? 25 : 77, g.profile.coins);
        Assert.Equal(!resets, g.profile.purchasedSongs.ContainsKey("t1"));
        g.Settle();
        Assert.True(UserAuthenticator.IsLoggedIn);
    }

    /// <summary>Frames, waiting for the network between them, until <paramref name="condition"/> holds right after one.</summary>
    private static bool StepUntilDelivered(OnlineGame g, Func<bool> condition)
    {
        // Waits on the main-thread queue only while something is outstanding, at most 50 ms at a
        // time, and then runs one frame. The condition is tested after each single frame, so the
        // caller sees the state of the first frame where it holds. After 30 seconds it gives up
        // and returns false.
        var queue = g.host.engine.MainThread;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (queue.outstanding > 0) queue.WaitForActivity(TimeSpan.FromMilliseconds(50));
            g.host.Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>
    /// A tutorial value of 1 outlives the logout and a value of 0 is deleted like the rest.
    /// RewardDay stands for the other preferences, and the signed-in user must be gone as well.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_account_screens_logout_deletes_every_preference_but_a_shown_tutorial(int tutorialShown, bool kept)
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        PlayerPrefs.SetInt("TutorialShown", tutorialShown);
        PlayerPrefs.SetInt("RewardDay", 4);
        Accounts.ua.Logout();
        Assert.Equal(kept, PlayerPrefs.HasKey("TutorialShown"));
        if (kept) Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
        Assert.False(PlayerPrefs.HasKey("RewardDay"));
        Assert.False(PlayerPrefs.HasKey("userID"));
        Assert.Null(g.services.auth!.currentUser);
    }

    // The server keeps a session only as long as something uses it: the panel's calls are its only use.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_session_of_a_login_that_stops_at_verification_ends_when_the_panel_is_done_with(bool closed)
    {
        using var data = new TempFolder();
        using var g = new OnlineGame(data.path);
        g.Settle(1);
        var guest = PlayerPrefs.GetString("userID");
        g.Register("cy@example.com", Password, "Cy", "Canada");
        Accounts.ua.CloseVerifyPanel();
        g.Login("cy@example.com", Password);
        Assert.True(Accounts.ua.verifyPanel.activeSelf);
        var account = Accounts.ua.user!;
        // Shows that the session is alive while the panel is open, so the failure after the panel
        // is done with can only come from ending it.
        Assert.Equal(AuthStatus.Succeeded, Reload(g, account).status);

        // Both ways out are tried: closing the panel, and asking for the verification state while
        // the address is still unverified.
        if (closed) Accounts.ua.CloseVerifyPanel();
        else Accounts.ua.checkVerification();
        g.Settle();
        Assert.False(Accounts.ua.verifyPanel.activeSelf);
        Assert.Equal(AuthStatus.Faulted, Reload(g, account).status);
        // the guest who tried it is still signed in
        Assert.Equal(guest, g.services.auth!.currentUser!.userId);
    }

    /// <summary>
    /// Turns the callback into a return value by settling the game until the reply has come. If the
    /// callback were never called the result would be null, and the caller would fail on reading
    /// its status.
    /// </summary>
    private static EmailAuthResult Reload(OnlineGame g, EmailAccount account)
    {
        EmailAuthResult? result = null;
        ((IEmailAccounts)g.services.auth!).Reload(account, r => result = r);
        g.Settle();
        return result!;
    }

    [Fact]
    public async Task A_password_reset_mail_goes_to_the_outbox_and_the_panel_says_where()
    {
        using var data = new TempFolder();
        // a server of the test's own: the reset mail goes out after the reply, and the test waits for it
        var serverDir = Path.Combine(data.path, "own-server");
        await using var server = await Melodune.Server.EmbeddedServer.StartAsync(serverDir);
        // The trailing slash is cut from the server's address before it is given to the game.
        using var g = new OnlineGame(data.path, server.BaseAddress.ToString().TrimEnd('/'));
        g.Settle(1);
        g.Register("di@example.com", Password, "Di", "Canada");
        Accounts.ua.forgetEmail.text = "di@example.com";
        Accounts.ua.sendForgetMail();
        g.Settle();
        Assert.Equal("Password reset email sent to: \ndi@example.com", Accounts.ua.forgetPanelMessage.text);
        // The panel's message can appear before the mail exists, so the outbox is read only after
        // the server reports its mails sent.
        await server.MailsSentAsync();
        Assert.NotNull(Melodune.Game.Automation.State.MailOutbox.NewestLink(Path.Combine(serverDir, "outbox"), "reset"));
        Assert.Contains("Password reset email sent to: di@example.com", g.game.Log());
    }

    /// <summary>
    /// The first six entries are one blank and the five favourites. The remainder must be in
    /// invariant culture order, and the distinct count over the whole list shows that a favourite
    /// is not repeated further down.
    /// </summary>
    [Fact]
    public void The_country_list_starts_with_the_five_favourites_and_holds_every_region_once()
    {
        var list = CountryList.Build();
        Assert.Equal(["", "United States", "United Kingdom", "Canada", "France", "Germany"], list.Take(6));
        Assert.Equal(list.Count, list.Distinct().Count());
        var rest = list.Skip(6).ToList();
        Assert.Equal(rest.Order(StringComparer.InvariantCulture), rest);
        Assert.True(rest.Count > 100, $"only {rest.Count} other regions");
        Assert.Contains("Japan", rest);
    }
}
