using Melodune.Game.Automation.State;
using Melodune.Game.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>A session the server refused is a sign-out the player is told of, not an outage; nothing waiting is lost.</summary>
public class SignedOutTests
{
    private const string Password = "a long secret 7";
    private const string NewPassword = "another secret 8";

    // The password changed on another device: the server ends every session of the account.
    private static async Task ResetPasswordElsewhere(OnlineGame g, Melodune.Server.EmbeddedServer server, string dataPath, string email)
    {
        Accounts.ua.forgetEmail.text = email;
        Accounts.ua.sendForgetMail();
        g.Settle();
        await server.MailsSentAsync();
        var link = MailOutbox.NewestLink(Accounts.Outbox(dataPath), "reset");
        Assert.NotNull(link);
        var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
        using var client = new HttpClient();
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = NewPassword, ["confirm"] = NewPassword });
        using var response = await client.PostAsync(link.GetLeftPart(UriPartial.Path), form);
        Assert.True(response.IsSuccessStatusCode, "the reset page answered " + (int)response.StatusCode);
    }

    private static SignedOutWatch Watch => Engine.Current.FindObjectOfType<SignedOutWatch>()!;

    [Fact]
    public async Task A_refused_session_says_signed_out_keeps_the_progress_and_sends_it_after_the_next_log_in()
    {
        using var data = new TempFolder();
        // the embedded server's own folder, started by the test so that it can wait for the reset mail sent after the reply
        await using var server = await Melodune.Server.EmbeddedServer.StartAsync(Path.Combine(data.path, "server"));
        string url = server.BaseAddress.ToString().TrimEnd('/');
        string account;
        using (var g = new OnlineGame(data.path, url))
        {
            g.Settle(1);
            g.Register("ida@example.com", Password, "Ida", "Canada");
            Accounts.FollowVerificationLink(data.path);
            g.Login("ida@example.com", Password);
            account = g.profile.userID;
            g.profile.coins = 140;
            g.db.setData();
            g.Settle();
            Assert.Equal(140, (int?)g.ServerDocument()!["coins"]);

            await ResetPasswordElsewhere(g, server, data.path, "ida@example.com");
            g.profile.coins = 160;
            g.db.setData();
            g.Settle();
            g.game.Step();

            Assert.Equal(1, g.services.documents!.pendingWrites);
            Assert.True(Watch.notice!.activeSelf);
            Assert.Equal(SignedOutWatch.AccountSignedOut, Watch.text!.text);
            var log = g.game.Log().ToList();
            Assert.Single(log, l => l.StartsWith("Signed out: the server ended this device's session of " + account, StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        }

        // The next start is still this account, from the copy on the device, and says the same.
        using var again = new OnlineGame(data.path, url);
        again.Settle(1);
        again.game.Step();
        Assert.Equal(account, again.profile.userID);
        Assert.Equal(160, again.profile.coins);
        Assert.NotEqual(0, again.services.documents!.pendingWrites);
        Assert.True(Watch.notice!.activeSelf);
        Assert.DoesNotContain(again.game.Log(), l => l.Contains("cannot be reached", StringComparison.Ordinal));

        // Its "Log in" opens the login form; logging in sends what waited.
        var notice = Watch.notice!;
        notice.transform.Find("LogIn")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(again.game.bm.Login!.activeSelf);
        again.Login("ida@example.com", NewPassword);
        again.game.Step();
        Assert.Equal(0, again.services.documents.pendingWrites);
        Assert.False(notice.activeSelf);
        Assert.Equal(160, (int?)again.ServerDocument()!["coins"]);
        Assert.Equal(160, again.profile.coins);
    }
}
