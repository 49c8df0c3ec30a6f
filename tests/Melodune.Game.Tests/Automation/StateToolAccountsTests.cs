/*
 * Drives the state tool through its account actions and checks the JSON state it returns.
 * Malformed actions must throw, while valid ones run against an online setup that Run starts
 * inside the engine callback and disposes after the launch. Two launches share one data folder, so
 * the second begins with the account the first left logged in.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation.State;
using Melodune.Game.Tests.Online;
using Melodune.Online;
using Microsoft.Extensions.Configuration;

namespace Melodune.Game.Tests.Automation;

public sealed class StateToolAccountsTests
{
    [Theory]
    [InlineData("register a@b.c pw Name", "expected 'register EMAIL PASSWORD NAME COUNTRY'")]
    [InlineData("login a@b.c", "expected 'login EMAIL PASSWORD'")]
    [InlineData("logout now", "expected 'logout'")]
    public void A_bad_account_action_is_refused_before_the_game_starts(string action, string message)
    {
        var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(null, action)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Two_launches_register_verify_and_log_in_then_log_out_to_a_new_guest()
    {
        using var data = new TempFolder();
        // Actions run in the order given: the account must exist before its mail is verified and
        // it can log in. The quotes keep "pass word 9" one word, so register still gets its four
        // arguments.
        var first = Run(data.path, "register hal@example.com \"pass word 9\" Hal Canada", "verify-mail", "login hal@example.com \"pass word 9\"", "forget hal@example.com");
        var account = first["account"]!;
        Assert.Equal("Email", (string?)account["loginMethod"]);
        Assert.True((bool)account["isLoggedIn"]!);
        var screens = first["accountScreens"]!;
        Assert.Equal("Email Verified.", (string?)screens["verifingText"]);
        Assert.Equal("info", (string?)screens["profileShows"]);
        Assert.Equal("Canada", (string?)first["document"]!["country"]);
        // Kept so that the second launch can be tied to this account, and the guest after logout
        // told apart from it.
        var userId = (string)account["userId"]!;

        Assert.Equal("Password reset email sent to: \nhal@example.com", (string?)screens["forgetPanelMessage"]);

        var second = Run(data.path, "logout");
        // No login action was given to this launch, so a data request for the old id shows that
        // the session was restored from the folder before logout ran.
        Assert.Contains("GET Data from " + userId, second["log"]!.AsArray().Select(l => (string?)l));
        Assert.Equal("Guest", (string?)second["account"]!["loginMethod"]);
        Assert.NotEqual(userId, (string?)second["account"]!["userId"]);
        Assert.Equal("login", (string?)second["accountScreens"]!["profileShows"]);
        Assert.False((bool)second["account"]!["isLoggedIn"]!);
    }

    private static JsonObject Run(string dataDir, params string[] actions)
    {
        // Declared outside the try because the callback assigns it while the tool runs and the
        // finally block must still reach it.
        OnlineSetup? online = null;
        try
        {
            return StateTool.Run(Options(dataDir, actions) with
            {
                configureEngine = (engine, data) =>
                {
                    online = OnlineSetup.Begin(new ConfigurationBuilder().Build(), data, out var error) ?? throw new InvalidOperationException(error);
                    online.Attach(engine);
                    online.StartServer();
                },
            });
        }
        finally
        {
            // Blocks until the setup is closed, so a second launch on the same folder does not
            // overlap it. It stays null when a bad action throws before the callback or when Begin
            // fails.
            online?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static StateToolOptions Options(string? dataDir, params string[] actions) => new()
    {
        contentRoot = Catalogue.ContentRoot.Path,
        dataDir = dataDir,
        actions = actions,
    };
}
