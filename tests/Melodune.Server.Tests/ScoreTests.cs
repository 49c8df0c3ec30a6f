using System.Net;
using Melodune.Server.Tests.Support;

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
        var score = new { userId = ann.UserId, trackId = Tracks.First, musicMode = "Rockstar", score = 100 };
        var name = new { name = "Owned", userId = ann.UserId };

        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress", score), HttpStatusCode.Unauthorized);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/music/update-progress", score, mallory.IdToken), HttpStatusCode.Forbidden);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/user/update-name", name), HttpStatusCode.Unauthorized);
        await Api.AssertError(await Api.SendAsync(client, HttpMethod.Post, "/api/user/update-name", name, mallory.IdToken), HttpStatusCode.Forbidden);

        var board = await Board(client, Tracks.First, ann.UserId);
        Assert.False(board.GetProperty("rockstarLeaderboard").TryGetProperty("rank", out _));
        Assert.Equal(0, board.GetProperty("rockstarLeaderboard").GetProperty("leaderboard").GetArrayLength());
        Assert.Equal(100, await Players.PostAsync(client, ann, Tracks.First, "Rockstar", 100));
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

        var rockstar = (await Board(client, Tracks.First, me.UserId)).GetProperty("rockstarLeaderboard");
        Assert.Equal(500, rockstar.GetProperty("rank").GetProperty("score").GetInt32());
        Assert.Equal(1, rockstar.GetProperty("leaderboard").GetArrayLength());
    }

    public static TheoryData<string> BadPosts => new()
    {
        """{"userId":"{me}","trackId":"{track}","musicMode":"Easy","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"rockstar","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":-1}""",
        """{"userId":"{me}","trackId":"no-such-track","musicMode":"Legend","score":10}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":"10"}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":10.5}""",
        """{"userId":"{me}","trackId":"{track}","musicMode":"Legend","score":2147483648}""",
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
        Assert.Equal(500, await Players.PostAsync(client, me, Tracks.First, "Rockstar", 500));
        Assert.Equal(500, await Players.PostAsync(client, me, Tracks.First, "Rockstar", 300));
        Assert.Equal(700, await Players.PostAsync(client, me, Tracks.First, "Rockstar", 700));
        Assert.Equal(40, await Players.PostAsync(client, me, Tracks.First, "Legend", 40));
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
        var board = await Board(host.Client, Tracks.First, "nobody");
        Assert.False(board.GetProperty("legendLeaderboard").TryGetProperty("rank", out _));
    }

    internal static async Task<System.Text.Json.JsonElement> Board(HttpClient client, string trackId, string userId) =>
        (await Api.OkJson(await client.GetAsync($"/api/music/leaderboard?trackId={Uri.EscapeDataString(trackId)}&userId={Uri.EscapeDataString(userId)}")))
        .GetProperty("data");
}

public sealed class ScoreTestsOnSqlite() : ScoreTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class ScoreTestsOnPostgres() : ScoreTests(Backend.Postgres);
