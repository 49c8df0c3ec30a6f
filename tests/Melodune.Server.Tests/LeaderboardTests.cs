/*
 * Checks the order, the length and the ranks of the leaderboards against results worked out in
 * another way. A higher score comes first, and between equal scores the one reached earlier; the
 * list stops at fifty rows while the caller's rank counts everybody. Most cases post and read over
 * HTTP, moving host.Clock between posts because time decides ties. The last theory posts straight
 * to ScoreStore, then compares its ranks with an SQL sort and its two counter tables with a
 * rebuild from the scores table.
 */
using System.Text.Json;
using Dapper;
using Melodune.Server.Scores;
using Melodune.Server.Storage;
using Melodune.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Melodune.Server.Tests;

/// <summary>
/// xUnit runs nothing on an abstract class, so a case added here runs through the two derived
/// classes, once for each backend.
/// </summary>
public abstract class LeaderboardTests(Backend backend)
{
    [Fact]
    public async Task Five_players_are_listed_best_first_with_the_callers_rank()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        // The posting order differs from the ranking, so a board in order of arrival would fail.
        // P0 with 300 stands behind 900, 700 and 500, hence rank 4.
        var scores = new[] { 300, 900, 100, 700, 500 };
        var players = new List<Api.Session>();
        for (var i = 0; i < scores.Length; i++)
        {
            players.Add(await Players.JoinAsync(client, $"P{i}"));
            await Players.PostAsync(client, players[i], Tracks.First, "Rockstar", scores[i]);
        }

        var rockstar = (await ScoreTests.Board(client, Tracks.First, players[0].UserId)).GetProperty("rockstarLeaderboard");
        Assert.Equal(new[] { ("P1", 900), ("P3", 700), ("P4", 500), ("P0", 300), ("P2", 100) }, Rows(rockstar));
        var rank = rockstar.GetProperty("rank");
        Assert.Equal(4, rank.GetProperty("rankNo").GetInt32());
        Assert.Equal("P0", rank.GetProperty("name").GetString());
        Assert.Equal(300, rank.GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task Past_fifty_players_the_list_stops_and_the_caller_still_gets_their_rank()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var players = new List<Api.Session>();
        for (var i = 0; i < 53; i++)
        {
            players.Add(await Players.JoinAsync(client, $"P{i}"));
            // Player i gets 10,000 - 100 * i, so rank is i + 1: P49 with 5,100 is the last one
            // listed, and P50 with 5,000 is the first one past the end, at rank 51.
            await Players.PostAsync(client, players[i], Tracks.First, "Legend", 10_000 - i * 100);
        }
        var legend = (await ScoreTests.Board(client, Tracks.First, players[50].UserId)).GetProperty("legendLeaderboard");
        var rows = Rows(legend);
        Assert.Equal(50, rows.Count);
        Assert.Equal(("P0", 10_000), rows[0]);
        Assert.Equal(("P49", 5_100), rows[49]);
        Assert.Equal(51, legend.GetProperty("rank").GetProperty("rankNo").GetInt32());
        Assert.Equal("P50", legend.GetProperty("rank").GetProperty("name").GetString());
        Assert.Equal(5_000, legend.GetProperty("rank").GetProperty("score").GetInt32());
        // The last of all, P52 with 4,800, shows that the rank is a true count and not a cap just
        // past the list.
        Assert.Equal(53, (await ScoreTests.Board(client, Tracks.First, players[52].UserId)).GetProperty("legendLeaderboard").GetProperty("rank").GetProperty("rankNo").GetInt32());
    }

    [Fact]
    public async Task Ties_go_to_whoever_reached_the_score_first()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var early = await Players.JoinAsync(client, "Early");
        var late = await Players.JoinAsync(client, "Late");
        var top = await Players.JoinAsync(client, "Top");
        // Late has a score on the board before Early does. The tie at 400 must still go to Early,
        // because what counts is when the best score was reached, not when the player first
        // posted.
        await Players.PostAsync(client, late, Tracks.First, "Rockstar", 100);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        await Players.PostAsync(client, early, Tracks.First, "Rockstar", 400);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        await Players.PostAsync(client, late, Tracks.First, "Rockstar", 400);
        await Players.PostAsync(client, top, Tracks.First, "Rockstar", 401);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        await Players.PostAsync(client, early, Tracks.First, "Rockstar", 400); // the same score again keeps its first moment

        var rockstar = (await ScoreTests.Board(client, Tracks.First, late.UserId)).GetProperty("rockstarLeaderboard");
        Assert.Equal(new[] { ("Top", 401), ("Early", 400), ("Late", 400) }, Rows(rockstar));
        // Equal scores do not share a rank: Early is second and Late third.
        Assert.Equal(3, rockstar.GetProperty("rank").GetProperty("rankNo").GetInt32());
        Assert.Equal(2, (await ScoreTests.Board(client, Tracks.First, early.UserId)).GetProperty("rockstarLeaderboard").GetProperty("rank").GetProperty("rankNo").GetInt32());
    }

    [Fact]
    public async Task Every_rank_matches_a_full_count_across_score_blocks_updates_and_deletions()
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        // A fixed seed makes each run post the same scores, so a failure can be repeated.
        var random = new Random(12);
        var players = new List<(Api.Session Who, int Best, long At)>();
        // Stands in for the time of a post: it grows by one per post while the clock moves 3 ms,
        // so sorting by it gives the same order as sorting by the moment of the score.
        long step = 0;
        for (var i = 0; i < 60; i++)
        {
            var who = await Players.JoinAsync(client, $"P{i}");
            // At most 6 * 3 * 2 = 36 different values, from 0 to 6,025, come out of this. With 60
            // players some must tie, and the ranks there depend on time.
            var score = random.Next(0, 6) * 1000 + random.Next(0, 3) * 512 + random.Next(0, 2);
            await Players.PostAsync(client, who, Tracks.First, "Legend", score);
            players.Add((who, score, step++));
            host.Clock.Advance(TimeSpan.FromMilliseconds(3));
        }
        for (var i = 0; i < 60; i += 3)
        {
            // improvements that move some players into another block of points
            var better = players[i].Best + random.Next(0, 3000);
            await Players.PostAsync(client, players[i].Who, Tracks.First, "Legend", better);
            // The draw can be 0, and the same score again keeps its first moment. The old step
            // must then stay, or the expected order would put this player too late among the ties.
            if (better > players[i].Best)
                players[i] = (players[i].Who, better, step);
            step++;
            host.Clock.Advance(TimeSpan.FromMilliseconds(3));
        }
        // Removes players 1, 8, 15 and so on up to 57, nine in all. The filter below must use the
        // same start and stride. The 51 left are one more than the list shows.
        for (var i = 1; i < 60; i += 7)
            await Api.SendAsync(client, HttpMethod.Delete, "/v1/auth/me", token: players[i].Who.IdToken);
        var left = players.Where((_, i) => i % 7 != 1).ToList();

        var order = left.OrderByDescending(p => p.Best).ThenBy(p => p.At).ToList();
        foreach (var p in left)
        {
            var legend = (await ScoreTests.Board(client, Tracks.First, p.Who.UserId)).GetProperty("legendLeaderboard");
            // The sorted list is the reference: its index plus one is the rank that the server
            // must give.
            Assert.Equal(order.IndexOf(p) + 1, legend.GetProperty("rank").GetProperty("rankNo").GetInt32());
        }
        // The caller here is not one of the players, and the list must come all the same.
        var rows = Rows((await ScoreTests.Board(client, Tracks.First, "x")).GetProperty("legendLeaderboard"));
        Assert.Equal(order.Take(50).Select(p => p.Best), rows.Select(r => r.Score));
    }

    // Scores posted straight to the store (no ceiling), so that a shape can span the whole integer range.
    public static TheoryData<string> Shapes => new() { "wide range", "ties over days", "one climber" };

    /// <summary>
    /// Thirty players make 400 posts in the given shape and three of them are then deleted. The
    /// ranks and the counters must agree with the scores that remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task Every_rank_matches_a_full_sort_and_the_counters_hold_only_live_scores(string shape)
    {
        await using var host = await TestHost.StartAsync(backend);
        var client = host.Client;
        var store = host.Services.GetRequiredService<ScoreStore>();
        // The length of the name gives each shape its own seed (10, 14 and 11), the same in every
        // run, which a string's hash code would not be.
        var random = new Random(shape.Length);
        var players = new List<Api.Session>();
        for (var i = 0; i < 30; i++)
            players.Add(await Players.JoinAsync(client, $"P{i}"));
        // Milliseconds, from none to three days. The two zeros let about a third of the posts
        // share their moment with the next one, so that even the time can tie and user_id has to
        // decide.
        var pauses = new[] { 0, 0, 1, 700, 40_000, 3 * 86_400_000 };
        for (var step = 0; step < 400; step++)
        {
            // In "one climber" player 0 makes every even post and may also be drawn for an odd
            // one.
            var who = players[shape == "one climber" && step % 2 == 0 ? 0 : random.Next(players.Count)];
            // "Wide range" reaches up to 2,147,483,646, and "ties over days" gives only 4,999,
            // 5,000 or 5,001. The climber's score grows with the step, from 100 at step 0 to
            // 1,631,502 at step 398, so each of its posts beats its last.
            var score = shape switch
            {
                "wide range" => random.Next(0, int.MaxValue),
                "ties over days" => 5_000 + random.Next(-1, 2),
                _ => who == players[0] ? 100 + step * 4_099 : random.Next(0, 1_000_000),
            };
            await store.PostAsync(SessionOf(who), who.UserId, Tracks.First, "Legend", score);
            host.Clock.Advance(TimeSpan.FromMilliseconds(pauses[random.Next(pauses.Length)]));
        }
        // These are players 4, 13 and 22; player 0, the climber, stays.
        foreach (var gone in players.Where((_, i) => i % 9 == 4))
            await Api.SendAsync(client, HttpMethod.Delete, "/v1/auth/me", token: gone.IdToken);

        var database = host.Services.GetRequiredService<Database>();
        await using var c = await database.OpenAsync();
        // The reference is read from the stored scores, so this case judges the ranks and not
        // which posts were kept. The three sort keys leave no two rows equal in order, which gives
        // each player exactly one rank.
        var order = (await c.QueryAsync<string>(
            "SELECT user_id FROM scores WHERE track_id = @t AND mode = 'Legend' ORDER BY score DESC, achieved_at, user_id", new { t = Tracks.First })).AsList();
        Assert.NotEmpty(order);
        foreach (var userId in order)
        {
            var (rank, _) = (await store.BoardsAsync(Tracks.First, userId, ["Legend"], 50))[0];
            Assert.Equal(order.IndexOf(userId) + 1, rank!.RankNo);
        }
        // every counter row is what the live scores give, and no row is empty: a post costs the same whatever
        // was posted before
        foreach (var (table, rebuild) in new[]
                 {
                     ("score_tree", string.Join(" UNION ALL ", Enumerable.Range(0, ScoreStore.ScoreLevels).Select(l =>
                         $"SELECT track_id, mode, -1 AS score, {l} AS level, score / {1L << (5 * l)} AS node, shard, COUNT(*) AS n FROM scores GROUP BY track_id, mode, score / {1L << (5 * l)}, shard"))),
                     ("score_ties", string.Join(" UNION ALL ", Enumerable.Range(ScoreStore.FirstTieLevel, ScoreStore.LastTieLevel - ScoreStore.FirstTieLevel + 1).Select(l =>
                         $"SELECT track_id, mode, score, {l} AS level, achieved_at / {1L << (5 * l)} AS node, shard, COUNT(*) AS n FROM scores GROUP BY track_id, mode, score, achieved_at / {1L << (5 * l)}, shard"))),
                 })
        {
            // The score_tree query is given a constant -1 in this place, as its rebuild is, so
            // that rows of both tables fit the same tuple.
            var score = table == "score_ties" ? "score" : "-1";
            // Dapper fills the tuple by position, so the columns must stand in the same order here
            // and in the rebuild.
            var held = (await c.QueryAsync<(string, string, long, long, long, long, long)>(
                $"SELECT track_id, mode, {score}, level, node, shard, n FROM {table}")).OrderBy(r => r).ToList();
            // A node is the value divided by 32 to the power of the level, rounded down: score
            // 5,000 counts in node 5000 at level 0, 156 at level 1, 4 at level 2 and 0 at level 3.
            var expected = (await c.QueryAsync<(string, string, long, long, long, long, long)>(rebuild)).OrderBy(r => r).ToList();
            // A GROUP BY yields no group with a count of 0, so a counter row left behind at 0 has
            // no partner here and fails the test, as does a missing or miscounted one.
            Assert.Equal(expected, held);
        }
    }

    /// <summary>
    /// The store asks for the session id, which the HTTP route is not there to supply, so it is
    /// read from the sid claim of the player's token.
    /// </summary>
    private static string SessionOf(Api.Session player) =>
        new Microsoft.IdentityModel.JsonWebTokens.JsonWebToken(player.IdToken).GetClaim("sid").Value;

    /// <summary>
    /// Keeps the order in which the server sent the rows, so comparing the result with a list
    /// checks the ranking too.
    /// </summary>
    internal static List<(string Name, int Score)> Rows(JsonElement board) =>
        board.GetProperty("leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("user").GetProperty("userName").GetString()!, e.GetProperty("score").GetInt32())).ToList();
}

public sealed class LeaderboardTestsOnSqlite() : LeaderboardTests(Backend.Sqlite);

[Trait("Backend", "Postgres")]
public sealed class LeaderboardTestsOnPostgres() : LeaderboardTests(Backend.Postgres);
