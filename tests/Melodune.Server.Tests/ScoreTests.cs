/*
 * Tests posting scores and reading leaderboards over HTTP: who may post, which bodies are refused,
 * that the best score wins, how ranks read and how posts are limited. Most tests join players
 * under a name, post through Players.PostAsync or a raw body, and then read the board back, so a
 * refusal is checked by its status and also by what stayed stored. Each track has one board per
 * mode, Rockstar and Legend, and a board carries a top list and the caller's own standing. The
 * sealed subclasses run every test on SQLite and on Postgres.
 */
using System.Net;
using Melodune.Server.Scores;
using Melodune.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests;

public abstract class ScoreTests(Backend backend)
{
    [Fact]
    public async Task Posts_need_the_players_own_token()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var ann = await Players.JoinAsync(client, "Ann");
        var mallory = await Api.AnonymousAsync(client);
        // Both bodies name Ann's id. Without a token they must get 401, and with another player's
        // valid token 403.
        var score = new { userId = ann.UserId, trackId = Tracks.First, musicMode = "Rockstar", score = 100 };
        var name = new { name = "Owned", userId = ann.UserId };

        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress", score), HttpStatusCode.Unauthorized);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress", score, mallory.IdToken), HttpStatusCode.Forbidden);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/user/update-name", name), HttpStatusCode.Unauthorized);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/user/update-name", name, mallory.IdToken), HttpStatusCode.Forbidden);

        var board = await Board(client, Tracks.First, ann.UserId);
        // Ann has not posted yet, so an empty standing and an empty list show that neither refused
        // post was stored.
        AssertNoStanding(board.GetProperty("rockstarLeaderboard"));
        Assert.Equal(0, board.GetProperty("rockstarLeaderboard").GetProperty("leaderboard").GetArrayLength());
        // The counter-check: the same score goes through with Ann's own token, so the refusals
        // above were about the token and not the body.
        Assert.Equal(100, await Players.PostAsync(client, ann, Tracks.First, "Rockstar", 100));
        // The name is still "Ann", so the refused renames to "Owned" changed nothing either.
        Assert.Equal("Ann", (await Board(client, Tracks.First, ann.UserId)).GetProperty("rockstarLeaderboard").GetProperty("rank").GetProperty("name").GetString());
    }

    [Fact]
    public async Task A_post_on_an_ended_session_gets_401_whatever_its_body_and_changes_nothing()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Players.JoinAsync(client, "Ann");
        var other = await Api.AnonymousAsync(client);
        await Players.PostAsync(client, me, Tracks.First, "Rockstar", 500);
        // The id token itself is not expired, as the clock stands still; the 401 replies below
        // must come from the ended session.
        Assert.Equal(HttpStatusCode.NoContent, (await Api.SendAsync(client, HttpMethod.Post, "/v1/auth/logout", token: me.IdToken)).StatusCode);

        // a better score, a lower one, another player's id, a bad mode and a body that is not JSON
        foreach (var body in new object[]
                 {
                     new { userId = me.UserId, trackId = Tracks.First, musicMode = "Rockstar", score = 900 },
                     new { userId = me.UserId, trackId = Tracks.First, musicMode = "Rockstar", score = 100 },
                     new { userId = other.UserId, trackId = Tracks.First, musicMode = "Rockstar", score = 900 },
                     new { userId = me.UserId, trackId = Tracks.First, musicMode = "Easy", score = 900 },
                     "{\"userId\": ",
                 })
            await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress", body, me.IdToken), HttpStatusCode.Unauthorized);

        // 500 is the score from before the logout. A single row means that the post with the other
        // player's id left nothing behind.
        var rockstar = (await Board(client, Tracks.First, me.UserId)).GetProperty("rockstarLeaderboard");
        Assert.Equal(500, rockstar.GetProperty("rank").GetProperty("score").GetInt32());
        Assert.Equal(1, rockstar.GetProperty("leaderboard").GetArrayLength());
    }

    /// <summary>
    /// Bodies that each break one rule: an unknown mode or one in the wrong case, a negative score,
    /// an unknown track, a score that is a string or a fraction, a missing field, text cut off
    /// before the closing brace, and an array instead of an object. 2147483648 is one more than an
    /// int can hold; 2147483647 fits, but lies above the ceiling of either mode. The braces around
    /// me and track are plain text in these raw strings and are replaced in the test, since the
    /// user id is not known before then.
    /// </summary>
    public static TheoryData<string> BadPosts => new()
    {
        """{"userId":"{me}","trackId":"{track}","musicMode":"Easy","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"rockstar","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":-1}""",
        """{"userId":"{me}","trackId":"no-such-track","musicMode":"Legend","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":"10"}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":10.5}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":2147483648}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":2147483647}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Rockstar","score":2147483647}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend"}""",
        """{"userId":"{me}","musicMode":"Legend","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":10""",
        """[1,2,3]""",
    };

    [Theory]
    [MemberData(nameof(BadPosts))]
    public async Task A_post_that_is_not_the_specified_json_gets_400_and_changes_nothing(string template)
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Players.JoinAsync(client, "Ann");
        // A stored score of 50 gives the refused post something it could change. Several of the
        // bodies carry 10, so the row count below matters as well as the value.
        await Players.PostAsync(client, me, Tracks.First, "Legend", 50);
        var body = template.Replace("{me}", me.UserId).Replace("{track}", Tracks.First);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress", body, me.IdToken), HttpStatusCode.BadRequest);
        var legend = (await Board(client, Tracks.First, me.UserId)).GetProperty("legendLeaderboard");
        Assert.Equal(50, legend.GetProperty("rank").GetProperty("score").GetInt32());
        Assert.Equal(1, legend.GetProperty("leaderboard").GetArrayLength());
    }

    [Fact]
    public async Task A_post_keeps_the_best_score_of_each_mode()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Players.JoinAsync(client, "Ann");
        // Each reply gives the best score so far and not the posted one: 500, then 300 still
        // answers 500, and 700 replaces it. The 40 in the other mode is kept apart.
        Assert.Equal(500, await Players.PostAsync(client, me, Tracks.First, "Rockstar", 500));
        Assert.Equal(500, await Players.PostAsync(client, me, Tracks.First, "Rockstar", 300));
        Assert.Equal(700, await Players.PostAsync(client, me, Tracks.First, "Rockstar", 700));
        Assert.Equal(40, await Players.PostAsync(client, me, Tracks.First, "Legend", 40));
        // Zero is a valid score, also as the first one on a track.
        Assert.Equal(0, await Players.PostAsync(client, me, Tracks.All[1], "Rockstar", 0));

        var board = await Board(client, Tracks.First, me.UserId);
        Assert.Equal(700, board.GetProperty("rockstarLeaderboard").GetProperty("rank").GetProperty("score").GetInt32());
        Assert.Equal(40, board.GetProperty("legendLeaderboard").GetProperty("rank").GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task Leaderboard_reads_check_the_track()
    {
        await using var host = await TestHost.StartAsync(backend);
        await Api.AssertError(await host.Client.GetAsync("/api/music/leaderboard?trackId=unknown&userId=x"), HttpStatusCode.BadRequest);
        await Api.AssertError(await host.Client.GetAsync("/api/music/leaderboard"), HttpStatusCode.BadRequest);
        // An unknown player, unlike an unknown track, is no error and gets an empty standing.
        var board = await Board(host.Client, Tracks.First, "nobody");
        AssertNoStanding(board.GetProperty("legendLeaderboard"));
    }

    // The game's panel shows no rows at all for a board without the caller's standing.
    [Fact]
    public async Task A_player_without_a_score_gets_the_top_list_and_an_empty_standing()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var ann = await Players.JoinAsync(client, "Ann");
        var newcomer = await Players.JoinAsync(client, "New");
        await Players.PostAsync(client, ann, Tracks.First, "Legend", 300);
        var legend = (await Board(client, Tracks.First, newcomer.UserId)).GetProperty("legendLeaderboard");
        Assert.Equal(1, legend.GetProperty("leaderboard").GetArrayLength());
        AssertNoStanding(legend);
        // Holds as well for a board on which nobody has a score.
        AssertNoStanding((await Board(client, Tracks.First, newcomer.UserId)).GetProperty("rockstarLeaderboard"));
        // Without a userId the rank property is left out altogether, which differs from the empty
        // standing given to a known caller without a score.
        var anonymous = await Api.OkJson(await client.GetAsync($"/api/music/leaderboard?trackId={Tracks.First}"));
        Assert.False(anonymous.GetProperty("data").GetProperty("legendLeaderboard").TryGetProperty("rank", out _));
    }

    [Fact]
    public async Task A_score_above_what_the_chart_can_give_is_refused_and_the_ceiling_itself_is_taken()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var me = await Players.JoinAsync(client, "Ann");
        foreach (var mode in Melodune.Contracts.ScoreModes.All)
        {
            var ceiling = Ceiling(Tracks.First, mode);
            // Checks that the ceiling is plausible, and also keeps ceiling + 1 below from
            // overflowing an int.
            Assert.InRange(ceiling, 1_000, 10_000_000);
            // The refused post comes first, so the player has no earlier score in this mode that
            // could hide a wrong result.
            await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress",
                new { userId = me.UserId, trackId = Tracks.First, musicMode = mode, score = ceiling + 1 }, me.IdToken), HttpStatusCode.BadRequest);
            Assert.Equal(ceiling, await Players.PostAsync(client, me, Tracks.First, mode, ceiling));
        }
    }

    // Scores stored before there was a ceiling stay readable: rank arithmetic near the 32-bit limit.
    [Fact]
    public async Task A_stored_score_near_the_integer_limit_still_reads_with_its_rank()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var big = await Players.JoinAsync(client, "Big");
        var small = await Players.JoinAsync(client, "Small");
        var scores = host.Services.GetRequiredService<ScoreStore>();
        // Writes through the store because the endpoint refuses a score this high. The value is
        // 2,147,483,644, so adding more than 3 to it in 32-bit arithmetic would overflow.
        await scores.PostAsync(SessionOf(big), big.UserId, Tracks.First, "Legend", int.MaxValue - 3);
        await Players.PostAsync(client, small, Tracks.First, "Legend", 10);
        foreach (var (who, rank) in new[] { (big, 1), (small, 2) })
        {
            var legend = (await Board(client, Tracks.First, who.UserId)).GetProperty("legendLeaderboard");
            // Reading as the small player matters too, since that rank depends on counting the
            // huge score above it.
            Assert.Equal(rank, legend.GetProperty("rank").GetProperty("rankNo").GetInt32());
            Assert.Equal(int.MaxValue - 3, legend.GetProperty("leaderboard")[0].GetProperty("score").GetInt32());
        }
    }

    // Two runs' results posted at once: the lower must never overwrite the higher, whichever commits first.
    [Fact]
    public async Task Parallel_posts_of_a_high_and_a_low_score_keep_the_high_one()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var tracks = Tracks.All.Take(5).ToList();
        // A race may go well by chance, so it is repeated 40 times. Each round has a new player
        // without a score, and the rounds take turns on five tracks.
        for (var round = 0; round < 40; round++)
        {
            var me = await Players.JoinAsync(client, $"P{round}");
            var track = tracks[round % tracks.Count];
            // Eight posts per player, four of 900 at even positions and four of 100 at odd ones.
            // The query is lazy, so the posts start when WhenAll enumerates it.
            var posts = Enumerable.Range(0, 8).Select(i => Players.PostAsync(client, me, track, "Rockstar", i % 2 == 0 ? 900 : 100));
            var bests = await Task.WhenAll(posts);
            // WhenAll keeps the order of the posts, so even positions are the 900 ones and must
            // answer 900. A 100 post may rightly answer 100 if it is stored first, so its reply is
            // not checked.
            Assert.All(bests.Where((_, i) => i % 2 == 0), b => Assert.Equal(900, b));
            Assert.Equal(900, (await Board(client, track, me.UserId)).GetProperty("rockstarLeaderboard").GetProperty("rank").GetProperty("score").GetInt32());
            // Once the race is over, a late low post must still answer with the 900.
            Assert.Equal(900, await Players.PostAsync(client, me, track, "Rockstar", 100));
        }
    }

    [Fact]
    public async Task Score_posts_are_limited_per_account_and_per_client_address_with_a_retry_time()
    {
        // The limits are small and differ, 3 per account and 5 per address, so that each can be
        // reached without the other.
        await using var host = await TestHost.StartAsync(backend, new Dictionary<string, string?>
        {
            ["RateLimit:ScorePostsPerMinute"] = "3",
            ["RateLimit:ScorePostsPerMinutePerAddress"] = "5",
        });
        var players = new List<Api.Session>();
        for (var i = 0; i < 3; i++)
            players.Add(await Players.JoinAsync(host.Client, $"P{i}"));
        var home = System.Net.IPAddress.Parse("203.0.113.7");
        // Posts as the given player from the given client address and returns the status. In this
        // string the doubled braces insert values, while single ones are part of the JSON.
        async Task<HttpStatusCode> Post(Api.Session who, System.Net.IPAddress from, int score) =>
            (await Api.PostFromAsync(host.Server, from, "/api/music/update-progress",
                $$"""{"userId":"{{who.UserId}}","trackId":"{{Tracks.First}}","musicMode":"Rockstar","score":{{score}}}""", who.IdToken)).Status;

        // one climbing account: three posts, then refused
        for (var i = 1; i <= 3; i++)
            Assert.Equal(HttpStatusCode.OK, await Post(players[0], home, i * 100));
        // The account's limit of 3 refuses this post while the address has used 3 of its 5.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Post(players[0], home, 400));
        // another account behind the same address has the address's two posts left
        Assert.Equal(HttpStatusCode.OK, await Post(players[1], home, 100));
        // Brings the address to 3 + 2 = 5 accepted posts. This passes because the refused fourth
        // post of the first player did not count against the address.
        Assert.Equal(HttpStatusCode.OK, await Post(players[1], home, 200));
        // This account has posted twice and could post once more by its own limit, so the refusal
        // is the address's.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Post(players[1], home, 300));
        // an account elsewhere is not held back
        Assert.Equal(HttpStatusCode.OK, await Post(players[2], System.Net.IPAddress.Parse("198.51.100.9"), 100));

        // Sent through the ordinary client, whose response gives access to the headers. The
        // account has already used its three posts.
        var refused = await Api.SendAsync(host.Client, HttpMethod.Post, "/api/music/update-progress",
            new { userId = players[0].UserId, trackId = Tracks.First, musicMode = "Rockstar", score = 900 }, players[0].IdToken);
        await Api.AssertError(refused, HttpStatusCode.TooManyRequests);
        // Retry-After must be a whole number of seconds, since a date would fail to parse, and it
        // cannot exceed the one-minute window.
        Assert.InRange(int.Parse(refused.Headers.RetryAfter!.ToString(), System.Globalization.CultureInfo.InvariantCulture), 1, 60);
        // The third accepted post gave 300; the refused 400 and 900 left no trace.
        Assert.Equal(300, (await Board(host.Client, Tracks.First, players[0].UserId)).GetProperty("rockstarLeaderboard").GetProperty("rank").GetProperty("score").GetInt32());
    }

    /// <summary>
    /// Reads the highest score the track's chart allows in a mode. The value is capped at
    /// int.MaxValue before the cast so that the cast cannot overflow, and a track or mode without a
    /// ceiling makes this throw.
    /// </summary>
    private static int Ceiling(string track, string mode) =>
        (int)Math.Min(int.MaxValue, new TrackCatalog().Ceiling(track, mode)!.Value);

    /// <summary>
    /// The store wants the session id, which the id token carries as its "sid" claim. The token is
    /// just decoded here, without a check of its signature.
    /// </summary>
    private static string SessionOf(Api.Session player) =>
        new Microsoft.IdentityModel.JsonWebTokens.JsonWebToken(player.IdToken).GetClaim("sid").Value;

    /// <summary>
    /// An empty standing is a rank object that is present but filled with 0, an empty name and 0. A
    /// missing rank property fails the check, because GetProperty throws.
    /// </summary>
    private static void AssertNoStanding(System.Text.Json.JsonElement board)
    {
        var rank = board.GetProperty("rank");
        Assert.Equal(0, rank.GetProperty("rankNo").GetInt32());
        Assert.Equal("", rank.GetProperty("name").GetString());
        Assert.Equal(0, rank.GetProperty("score").GetInt32());
    }

    /// <summary>
    /// Fetches both modes' boards of a track as seen by the given player and returns the reply's
    /// "data" element. Escaping keeps ids with reserved characters intact in the query.
    /// </summary>
    internal static async Task<System.Text.Json.JsonElement> Board(HttpClient client, string trackId, string userId) =>
        (await Api.OkJson(await client.GetAsync($"/api/music/leaderboard?trackId={Uri.EscapeDataString(trackId)}&userId={Uri.EscapeDataString(userId)}")))
        .GetProperty("data");
}

public sealed class ScoreTestsOnSqlite() : ScoreTests(Backend.Sqlite);

/// <summary>
/// The trait lets a test run select or leave out the tests that need a Postgres server.
/// </summary>
[Trait("Backend", "Postgres")]
public sealed class ScoreTestsOnPostgres() : ScoreTests(Backend.Postgres);
