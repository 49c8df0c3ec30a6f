using System.Net;
using System.Net.Http.Json;
using Melodune.Server.Scores;
using Melodune.Server.Tests.Support;

namespace Melodune.Server.Tests;

/// <summary>Two server instances on one PostgreSQL database, one client alternating between them.</summary>
[Trait("Backend", "Postgres")]
public sealed class TwoInstanceTests
{
    [Fact]
    public async Task Either_instance_serves_every_call_of_one_client()
    {
        await using var host = await TestHost.StartAsync(Backend.Postgres, new Dictionary<string, string?> { ["RateLimit:SignInPerMinute"] = "3" });
        var a = host.Client;
        var b = host.NewInstance().CreateClient();

        var ann = await Api.RegisterAsync(a, "ann@example.com", name: "Ann");
        var session = await Api.LoginAsync(b, "ann@example.com");
        Assert.Equal(ann.UserId, session.UserId);

        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(a, HttpMethod.Patch, $"/v1/documents/users/{ann.UserId}", """{"coins":25,"songs":{"a":true}}""", session.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(b, HttpMethod.Patch, $"/v1/documents/users/{ann.UserId}", """{"songs":{"b":true}}""", session.IdToken)).StatusCode);
        var doc = await Api.OkJson(await Api.SendAsync(a, HttpMethod.Get, $"/v1/documents/users/{ann.UserId}", token: session.IdToken));
        Assert.Equal("""{"coins":25,"songs":{"a":true,"b":true}}""", doc.GetRawText());

        Assert.Equal(800, await Players.PostAsync(b, session, Tracks.First, "Rockstar", 800));
        var board = await ScoreTests.Board(a, Tracks.First, ann.UserId);
        Assert.Equal(1, board.GetProperty("rockstarLeaderboard").GetProperty("rank").GetProperty("rankNo").GetInt32());

        // a refresh token rotated on one instance is known as replaced on the other: asked again at once, it
        // gets the same successor; once that one is spent, the old token is a copy and ends the session
        var next = (await Api.OkJson(await b.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = session.RefreshToken }))).GetProperty("refreshToken").GetString();
        Assert.Equal(next, (await Api.OkJson(await a.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = session.RefreshToken }))).GetProperty("refreshToken").GetString());
        var last = (await Api.OkJson(await a.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = next }))).GetProperty("refreshToken").GetString();
        await Api.AssertError(await b.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = session.RefreshToken }), HttpStatusCode.Unauthorized);
        await Api.AssertError(await a.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = last }), HttpStatusCode.Unauthorized);

        // the sign-in limit counts across instances: one sign-in was made above, two more are allowed
        await Api.AssertError(await a.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "wrong-1" }), HttpStatusCode.BadRequest, 12);
        await Api.AssertError(await b.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "wrong-1" }), HttpStatusCode.BadRequest, 12);
        await Api.AssertError(await a.PostAsJsonAsync("/v1/auth/login", new { email = "ann@example.com", password = "secret-1" }), HttpStatusCode.TooManyRequests);
    }

    [Fact]
    public async Task Top_lists_are_exact_on_the_instance_that_took_the_change_and_ranks_on_every_instance()
    {
        await using var host = await TestHost.StartAsync(Backend.Postgres);
        var a = host.Client;
        var b = host.NewInstance().CreateClient();
        var ann = await Players.JoinAsync(a, "Ann");
        var bo = await Players.JoinAsync(a, "Bo");
        await Players.PostAsync(a, ann, Tracks.First, "Rockstar", 500);
        Assert.Equal(new[] { ("Ann", 500) }, await Top(a, bo));
        // Makes b read the list while it holds only Ann. Without this, b could have no outdated
        // list later, and the step of the clock would prove nothing.
        Assert.Equal(new[] { ("Ann", 500) }, await Top(b, bo));

        // each change through one instance shows there at once: a score, a name, a deletion
        await Players.PostAsync(a, bo, Tracks.First, "Rockstar", 900);
        Assert.Equal(new[] { ("Bo", 900), ("Ann", 500) }, await Top(a, bo));
        Assert.Equal(HttpStatusCode.OK, (await Api.SendAsync(a, HttpMethod.Post, "/api/user/update-name", new { name = "Bonnie", userId = bo.UserId }, bo.IdToken)).StatusCode);
        Assert.Equal(new[] { ("Bonnie", 900), ("Ann", 500) }, await Top(a, bo));

        // the other instance answers the poster's own rank at once, and its shared list within a moment
        var onB = (await ScoreTests.Board(b, Tracks.First, bo.UserId)).GetProperty("rockstarLeaderboard");
        Assert.Equal(1, onB.GetProperty("rank").GetProperty("rankNo").GetInt32());
        Assert.Equal("Bonnie", onB.GetProperty("rank").GetProperty("name").GetString());
        // The instances share this clock. It moves by exactly the lifetime, so a list of that age
        // must already count as expired.
        host.Clock.Advance(TopCache.Lifetime);
        Assert.Equal(new[] { ("Bonnie", 900), ("Ann", 500) }, await Top(b, bo));

        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(b, HttpMethod.Delete, "/v1/auth/me", token: bo.IdToken)).StatusCode);
        // The clock has not moved since b last served its list, so the deletion itself must have
        // renewed it. Ann asks, because Bo's account is gone.
        Assert.Equal(new[] { ("Ann", 500) }, await Top(b, ann));
    }

    /// <summary>
    /// Reduces the board to name and score pairs in list order, so the comparisons above check the
    /// order as well as the values.
    /// </summary>
    private static async Task<List<(string, int)>> Top(HttpClient client, Api.Session caller) =>
        LeaderboardTests.Rows((await ScoreTests.Board(client, Tracks.First, caller.UserId)).GetProperty("rockstarLeaderboard"));
}
