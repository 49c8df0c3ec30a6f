using System.Data.Common;
using System.Text;
using Dapper;
using Melodune.Server.Accounts;
using Melodune.Server.Storage;
using Melodune.Contracts;

namespace Melodune.Server.Scores;

/// <summary>
/// Best score per player, track and mode. A player's rank is counted from counter trees kept in the same
/// transaction as the score: players per node of the score's bits at <see cref="ScoreLevels"/> levels, and for
/// the tie-break players per window of the moment they reached their score. A rank reads at most 31 nodes of each
/// level, however wide the score range or however many players share a score.
/// </summary>
public sealed class ScoreStore(Database database, TimeProvider time, TopCache tops) : IAccountRecords
{
    /// <summary>Bits of a value each level of a tree takes off: a node has 32 children.</summary>
    public const int LevelBits = 5;

    /// <summary>Levels of the score tree: 7 × 5 bits cover every non-negative 32-bit score.</summary>
    public const int ScoreLevels = 7;

    /// <summary>
    /// Levels of the tie tree over the moment (Unix ms) a score was reached: from windows of 32.8 s up to one
    /// that spans about 35 years. Within its own window a rank counts the score rows themselves: few players reach
    /// one score in the same half minute, and a finer first level would add a row per player.
    /// </summary>
    public const int FirstTieLevel = 3, LastTieLevel = 8;

    /// <summary>Rows each count is spread over, by player, so that concurrent posts seldom wait for one another.</summary>
    public const int Shards = 16;

    public const string DefaultName = ProfileDocument.GuestName;

    /// <summary>
    /// Keeps the better of the stored and the posted score; returns the best, or null (and changes nothing) when
    /// the session <paramref name="sessionId"/> of <paramref name="userId"/> has ended.
    /// </summary>
    public async Task<int?> PostAsync(string sessionId, string userId, string trackId, string mode, int score)
    {
        // Most posts do not beat the player's best: answering those from a plain read takes no row lock and
        // no commit to disk. A committed best is durable before other sessions see it, and a best never drops.
        // The session check is part of that read: one round trip for the common post.
        await using (var c = await database.OpenAsync())
        {
            var first = await c.QuerySingleAsync<SessionAndBest>(
                """
                SELECT (SELECT COUNT(*) FROM sessions WHERE id = @sessionId AND user_id = @userId AND revoked_at IS NULL) AS Active,
                  (SELECT score FROM scores WHERE track_id = @trackId AND mode = @mode AND user_id = @userId) AS Score
                """, new { sessionId, trackId, mode, userId });
            if (first.Active != 1)
                return null;
            if (first.Score >= score)
                return first.Score;
        }
        for (var attempt = 0; ; attempt++)
        {
            var best = await database.InTransactionAsync(async (c, t) =>
            {
                var key = new { trackId, mode, userId };
                var old = await c.QuerySingleOrDefaultAsync<Stored>(
                    "SELECT score, achieved_at, shard FROM scores WHERE track_id = @trackId AND mode = @mode AND user_id = @userId" + database.ForUpdate, key, t);
                if (old is not null && old.Score >= score)
                    return old.Score;
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                var to = new Place(score, now, ShardOf(userId));
                var row = new { trackId, mode, userId, score, now, shard = to.Shard };
                if (old is null)
                {
                    var inserted = await c.ExecuteAsync(
                        "INSERT INTO scores (track_id, mode, user_id, score, achieved_at, shard) VALUES (@trackId, @mode, @userId, @score, @now, @shard) ON CONFLICT DO NOTHING", row, t);
                    if (inserted == 0)
                        return (int?)null; // a parallel first post of the same player won; read it again
                }
                else
                {
                    // the row is locked: the update and the counter moves go out as one command
                    await MoveAsync(c, t, [new Change(trackId, mode, old.Place, to)],
                        "UPDATE scores SET score = @score, achieved_at = @now, shard = @shard WHERE track_id = @trackId AND mode = @mode AND user_id = @userId;\n", row);
                    return score;
                }
                await MoveAsync(c, t, [new Change(trackId, mode, null, to)]);
                return score;
            });
            if (best is { } b)
            {
                if (b == score)
                    tops.Changed(trackId, mode);
                return b;
            }
            if (attempt > 3)
                throw new InvalidOperationException("Score post kept conflicting.");
        }
    }

    /// <summary>
    /// For each mode, the top <paramref name="count"/> and the player's standing (null without a score), in one
    /// round trip at most. A rank is 1 + the players with a higher score or the same score reached earlier; it is
    /// always read fresh, so a player sees their own acknowledged post in it at once.
    /// </summary>
    public async Task<IReadOnlyList<(LeaderboardStanding? Rank, IReadOnlyList<LeaderboardEntry> Top)>> BoardsAsync(
        string trackId, string? userId, IReadOnlyList<string> modes, int count)
    {
        var readAt = modes.Select(m => tops.Version(trackId, m)).ToList();
        var held = modes.Select(m => tops.Get(trackId, m, count)).ToList();
        var sql = new StringBuilder();
        var parameters = new DynamicParameters(new { trackId, userId });
        for (var i = 0; i < modes.Count; i++)
        {
            parameters.Add("m" + i, modes[i]);
            if (held[i] is null)
                sql.Append(TopSql(i, count));
            if (userId is not null)
                sql.Append(i < RankStatements.Length ? RankStatements[i] : RankSql(i));
        }
        if (sql.Length == 0)
            return held.Select(top => ((LeaderboardStanding?)null, top!)).ToList();
        await using var c = await database.OpenAsync();
        await using var grid = await c.QueryMultipleAsync(sql.ToString(), parameters);
        var boards = new List<(LeaderboardStanding?, IReadOnlyList<LeaderboardEntry>)>();
        for (var i = 0; i < modes.Count; i++)
        {
            var top = held[i];
            if (top is null)
            {
                top = (await grid.ReadAsync<LeaderboardEntry>()).AsList();
                tops.Put(trackId, modes[i], count, top, readAt[i]);
            }
            var rank = userId is null ? null : await grid.ReadSingleOrDefaultAsync<RankRow>();
            boards.Add((rank is null ? null : new LeaderboardStanding(rank.RankNo, rank.Name, rank.Score), top));
        }
        return boards;
    }

    // the count is written into the text: a cached plan made without it could pick a full sort over the index
    private static string TopSql(int mode, int count) =>
        $"""
        SELECT s.score AS Score, COALESCE(u.display_name, '{DefaultName}') AS UserName
        FROM scores s JOIN users u ON u.id = s.user_id
        WHERE s.track_id = @trackId AND s.mode = @m{mode}
        ORDER BY s.score DESC, s.achieved_at, s.user_id
        LIMIT {count};

        """;

    // players ahead = for each level of the score tree, the nodes above the player's own within the same parent
    // + for each level of the tie tree, the earlier windows within the same parent, among the players of the same
    // score + the players of the same score within the player's own window who reached it earlier. Every range is
    // bounded by the parent, so each reads at most 31 nodes (times the shards) under any plan.
    // the text of 13 range reads is the same for every read: made once per mode position
    private static readonly string[] RankStatements = Enumerable.Range(0, ScoreModes.All.Count).Select(RankSql).ToArray();

    private static string RankSql(int mode)
    {
        var ahead = new StringBuilder();
        for (var level = 0; level < ScoreLevels; level++)
        {
            var node = $"(own.score / {Span(level)})";
            var last = level == ScoreLevels - 1 ? "" : $" AND b.node <= {node} / 32 * 32 + 31";
            ahead.Append($"""
                    + (SELECT COALESCE(SUM(b.n), 0) FROM score_tree b
                       WHERE b.track_id = @trackId AND b.mode = @m{mode} AND b.level = {level} AND b.node > {node}{last})

                """);
        }
        for (var level = FirstTieLevel; level <= LastTieLevel; level++)
        {
            var node = $"(own.achieved_at / {Span(level)})";
            var first = level == LastTieLevel ? "" : $" AND e.node >= {node} / 32 * 32";
            ahead.Append($"""
                    + (SELECT COALESCE(SUM(e.n), 0) FROM score_ties e
                       WHERE e.track_id = @trackId AND e.mode = @m{mode} AND e.score = own.score AND e.level = {level} AND e.node < {node}{first})

                """);
        }
        return $"""
            SELECT own.score AS Score, COALESCE(own.display_name, '{DefaultName}') AS Name,
              CAST(1 + (SELECT COUNT(*) FROM scores t
                   WHERE t.track_id = @trackId AND t.mode = @m{mode} AND t.score = own.score
                     AND t.achieved_at >= own.achieved_at / {Span(FirstTieLevel)} * {Span(FirstTieLevel)}
                     AND (t.achieved_at < own.achieved_at OR (t.achieved_at = own.achieved_at AND t.user_id < own.user_id)))
            {ahead}  AS BIGINT) AS RankNo
            FROM (SELECT s.score, s.achieved_at, s.user_id, u.display_name FROM scores s JOIN users u ON u.id = s.user_id
                  WHERE s.track_id = @trackId AND s.mode = @m{mode} AND s.user_id = @userId) own;

            """;
    }

    /// <summary>How many values one node of a level spans: 32 to the level.</summary>
    private static long Span(int level) => 1L << (LevelBits * level);

    /// <summary>Takes every score of a player off the boards (account deletion), inside the caller's transaction.</summary>
    public async Task RemoveUserAsync(DbConnection c, DbTransaction t, string userId)
    {
        var rows = await c.QueryAsync<Stored>(
            "SELECT track_id, mode, score, achieved_at, shard FROM scores WHERE user_id = @userId" + database.ForUpdate, new { userId }, t);
        await MoveAsync(c, t, rows.Select(r => new Change(r.TrackId, r.Mode, r.Place, null)).ToList());
        await c.ExecuteAsync("DELETE FROM scores WHERE user_id = @userId", new { userId }, t);
    }

    /// <summary>The top lists show names: a renamed or deleted account drops them.</summary>
    public void AccountChanged() => tops.ChangedAll();

    private sealed class SessionAndBest
    {
        public long Active { get; set; }
        public int? Score { get; set; }
    }

    /// <summary>A player's standing as read back.</summary>
    private sealed class RankRow
    {
        public long RankNo { get; set; }
        public string Name { get; set; } = "";
        public int Score { get; set; }
    }

    /// <summary>A score row as read back; only the selected columns are filled.</summary>
    private sealed class Stored
    {
        public string TrackId { get; set; } = "";
        public string Mode { get; set; } = "";
        public int Score { get; set; }
        public long AchievedAt { get; set; }
        public int Shard { get; set; }
        public string? DisplayName { get; set; }

        public Place Place => new(Score, AchievedAt, Shard);
    }

    /// <summary>Where a score row is counted: its score, the moment it was reached and its shard.</summary>
    private readonly record struct Place(int Score, long At, int Shard);

    private readonly record struct Change(string TrackId, string Mode, Place? From, Place? To);

    private readonly record struct Counter(string Table, string TrackId, string Mode, long Score, int Level, long Node, int Shard, int Delta);

    /// <summary>A player's shard: stable, so that their own counts rise and fall on the same rows.</summary>
    internal static int ShardOf(string userId)
    {
        var hash = 2166136261u;
        foreach (var ch in userId)
            hash = (hash ^ ch) * 16777619u;
        return (int)(hash % Shards);
    }

    // Counter rows are always changed in one global order (the score tree, then the ties, each by key) so that
    // concurrent posts and deletions cannot deadlock. A level whose node and shard stay the same is not touched:
    // its -1 and +1 cancel out.
    private static async Task MoveAsync(DbConnection c, DbTransaction t, IReadOnlyList<Change> changes, string first = "", object? firstParameters = null)
    {
        var counters = new List<Counter>();
        foreach (var ch in changes)
        {
            foreach (var (place, delta) in new[] { (ch.From, -1), (ch.To, +1) })
            {
                if (place is not { } p)
                    continue;
                for (var level = 0; level < ScoreLevels; level++)
                    counters.Add(new Counter("score_tree", ch.TrackId, ch.Mode, -1, level, p.Score >> (LevelBits * level), p.Shard, delta));
                for (var level = FirstTieLevel; level <= LastTieLevel; level++)
                    counters.Add(new Counter("score_ties", ch.TrackId, ch.Mode, p.Score, level, p.At >> (LevelBits * level), p.Shard, delta));
            }
        }
        var ordered = counters.GroupBy(x => x with { Delta = 0 })
            .Select(g => g.Key with { Delta = g.Sum(x => x.Delta) })
            .Where(x => x.Delta != 0)
            .OrderBy(x => x.Table, StringComparer.Ordinal).ThenBy(x => x.TrackId, StringComparer.Ordinal).ThenBy(x => x.Mode, StringComparer.Ordinal)
            .ThenBy(x => x.Score).ThenBy(x => x.Level).ThenBy(x => x.Node).ThenBy(x => x.Shard)
            .ToList();
        var sql = new StringBuilder(first);
        var parameters = new DynamicParameters();
        var emptied = new Dictionary<string, List<int>>();
        for (var i = 0; i < ordered.Count; i++)
        {
            var x = ordered[i];
            parameters.Add("t" + i, x.TrackId);
            parameters.Add("m" + i, x.Mode);
            parameters.Add("l" + i, x.Level);
            parameters.Add("k" + i, x.Node);
            parameters.Add("s" + i, x.Shard);
            parameters.Add("d" + i, x.Delta);
            var (scoreColumn, scoreValue) = x.Table == "score_ties" ? ("score, ", $"@v{i}, ") : ("", "");
            if (x.Table == "score_ties")
                parameters.Add("v" + i, (int)x.Score);
            sql.Append($"INSERT INTO {x.Table} (track_id, mode, {scoreColumn}level, node, shard, n) VALUES (@t{i}, @m{i}, {scoreValue}@l{i}, @k{i}, @s{i}, @d{i}) ")
                .Append($"ON CONFLICT (track_id, mode, {scoreColumn}level, node, shard) DO UPDATE SET n = {x.Table}.n + @d{i};\n");
            if (x.Delta < 0)
                (emptied.TryGetValue(x.Table, out var list) ? list : emptied[x.Table] = []).Add(i);
        }
        // a player's shard holds their own +1 wherever they leave, so a count that falls to zero is empty: its row
        // goes, and the tables hold only nodes that have players
        foreach (var (table, rows) in emptied)
        {
            var keys = string.Join(" OR ", rows.Select(i =>
                $"(track_id = @t{i} AND mode = @m{i}{(table == "score_ties" ? $" AND score = @v{i}" : "")} AND level = @l{i} AND node = @k{i} AND shard = @s{i})"));
            sql.Append($"DELETE FROM {table} WHERE n = 0 AND ({keys});\n");
        }
        if (firstParameters is not null)
            parameters.AddDynamicParams(firstParameters);
        if (sql.Length > 0)
            await c.ExecuteAsync(sql.ToString(), parameters, t);
    }
}
