using System.Text.Json.Nodes;
using Melodune.Server;

namespace Melodune.Game.Tests.Online;

/// <summary>A rotated refresh token that never reached the disk does not lock the player out.</summary>
public class RefreshRotationTests
{
    private static string Token(string data) => (string)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "account.json")))!["refreshToken"]!;

    // Folders where the account's temporary files would go: each replacement of account.json fails, as on a
    // full disk, while the file itself still reads.
    private static List<string> BlockAccountWrites(string data)
    {
        var blocked = new List<string>();
        for (int thread = 1; thread <= 512; thread++)
        {
            var path = Path.Combine(data, $".account.json.{thread}.{Environment.ProcessId}.tmp");
            Directory.CreateDirectory(path);
            blocked.Add(path);
        }
        return blocked;
    }

    [Fact]
    public async Task A_session_whose_new_token_could_not_be_written_goes_on_and_the_next_start_resumes_it()
    {
        using var data = new TempFolder();
        // The grace is the server's rule (its own tests move its clock); here it only must not run out.
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(data.path, "remote"),
            settings: new Dictionary<string, string?> { ["Auth:RefreshGraceSeconds"] = "86400" });
        var url = server.BaseAddress.ToString();
        string userId;
        using (var first = new OnlineGame(data.path, url))
        {
            first.Settle(1);
            userId = first.profile.userID;
        }
        var stored = Token(data.path);

        var blocked = BlockAccountWrites(data.path);
        using (var second = new OnlineGame(data.path, url))
        {
            second.Settle(1);
            Assert.Equal(userId, second.profile.userID);
            second.profile.coins = 70;
            second.db.setData();
            second.Settle();
            Assert.Equal(0, second.services.documents!.pendingWrites);
            Assert.Equal(70, (int?)second.ServerDocument()!["coins"]);
            var line = Assert.Single(second.game.Log(), l => l.StartsWith("The account could not be saved to ", StringComparison.Ordinal));
            Assert.Contains(Path.Combine(data.path, "account.json"), line);
        }
        // The game ended before it could keep the new token: the file still holds the one the server replaced.
        Assert.Equal(stored, Token(data.path));
        foreach (var b in blocked) Directory.Delete(b);

        using var third = new OnlineGame(data.path, url);
        third.Settle(1);
        Assert.Equal(userId, third.profile.userID);
        Assert.Equal(70, third.profile.coins);
        Assert.DoesNotContain(third.game.Log(), l => l.Contains("cannot be reached", StringComparison.Ordinal));
        third.profile.coins = 90;
        third.db.setData();
        third.Settle();
        Assert.Equal(0, third.services.documents!.pendingWrites);
        Assert.Equal(90, (int?)third.ServerDocument()!["coins"]);
        Assert.NotEqual(stored, Token(data.path));
    }

    [Fact]
    public async Task A_token_that_could_not_be_written_is_written_at_the_next_chance()
    {
        using var data = new TempFolder();
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(data.path, "remote"));
        var url = server.BaseAddress.ToString();
        using (var first = new OnlineGame(data.path, url)) first.Settle(1);
        var stored = Token(data.path);

        var blocked = BlockAccountWrites(data.path);
        using var second = new OnlineGame(data.path, url);
        second.Settle(1);
        Assert.Equal(stored, Token(data.path));
        foreach (var b in blocked) Directory.Delete(b);

        second.profile.coins = 5;
        second.db.setData();
        second.Settle();
        var written = Token(data.path);
        Assert.NotEqual(stored, written);
        // The token on disk is the one the session uses: refreshing with it works.
        Assert.NotNull(await second.services.auth!.GetAccessTokenAsync(forceRefresh: true));
    }
}
