/*
 * Fills in and submits the registration and login forms of the current UserAuthenticator, then
 * settles the game so that callers can check the outcome at once. It also reads the server's
 * outbox below the data folder, to count mails or to open a verification link over real HTTP. A
 * test registers first, follows the link next and logs in last.
 */
using Melodune.Game.Automation.State;
using Melodune.Game.Online;

namespace Melodune.Game.Tests.Online;

/// <summary>The account forms driven as a player fills them in, on a game with its real server.</summary>
internal static class Accounts
{
    /// <summary>
    /// Looked up on each use, so calls after a scene reload reach the new instance and not a stale
    /// one.
    /// </summary>
    public static UserAuthenticator ua => UserAuthenticator.Instance!;

    public static void Register(this OnlineGame g, string email, string password, string name, string country, string? repeat = null)
    {
        ua.usernameRegisterField.text = name;
        ua.emailRegisterField.text = email;
        ua.passwordRegisterField.text = password;
        // Without a repeat the two fields match; a different value provokes the mismatch message.
        ua.passwordRegisterVerifyField.text = repeat ?? password;
        // IndexOf gives -1 for a country that is not listed, and Max turns that into 0, the first
        // entry.
        ua.dropdown.value = Math.Max(0, ua.dropdown.options.IndexOf(country));
        ua.Register();
        g.Settle();
    }

    public static void Login(this OnlineGame g, string email, string password)
    {
        ua.emailLoginField.text = email;
        ua.passwordLoginField.text = password;
        ua.Login();
        g.Settle();
    }

    public static string Outbox(string dataPath) => Path.Combine(dataPath, "server", "outbox");

    /// <summary>Opens the newest verification link as the browser would.</summary>
    public static void FollowVerificationLink(string dataPath)
    {
        var link = MailOutbox.NewestLink(Outbox(dataPath), "verify");
        Assert.NotNull(link);
        using var client = new HttpClient();
        // Blocks until the server has answered, so the account is verified before the caller goes
        // on.
        using var response = client.GetAsync(link).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, "the verification page answered " + (int)response.StatusCode);
    }

    /// <summary>
    /// The folder may not exist before the first mail, and that counts as zero.
    /// </summary>
    public static int MailCount(string dataPath) => Directory.Exists(Outbox(dataPath)) ? Directory.GetFiles(Outbox(dataPath), "*.eml").Length : 0;
}
