using System.Data.Common;
using System.Text;
using Dapper;
using Melodune.Server.Accounts;
using Melodune.Server.Storage;
using Melodune.Contracts;

namespace Melodune.Server.Scores;

/// <summary>
/// Best score per player, track and mode. A player's rank is counted from two counter tables kept in the same
/// transaction as the score (players per exact score, and per block of <see cref="BucketWidth"/> points), so a
/// rank costs a few index range reads however many players a track has.
/// </summary>
public sealed class ScoreStore(Database database, TimeProvider time, TopCache tops) : IAccountRecords
{
    public const int BucketWidth = 1024;

    /// <summary>Each block is split again into runs of this many points, so a rank reads a few dozen rows of its own block.</summary>
    public const int MidWidth = 32;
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
                    "SELECT score, achieved_at FROM scores WHERE track_id = @trackId AND mode = @mode AND user_id = @userId" + database.ForUpdate, key, t);
                if (old is not null && old.Score >= score)
                    return old.Score;
                var row = new { trackId, mode, userId, score, now = time.GetUtcNow().ToUnixTimeMilliseconds() };
                if (old is null)
                {
                    var inserted = await c.ExecuteAsync(
                        "INSERT INTO scores (track_id, mode, user_id, score, achieved_at) VALUES (@trackId, @mode, @userId, @score, @now) ON CONFLICT DO NOTHING", row, t);
                    if (inserted == 0)
                        return (int?)null; // a parallel first post of the same player won; read it again
                }
                else
                {
                    // the row is locked: the update and the counter moves go out as one command
                    await MoveAsync(c, t, [new Change(trackId, mode, old.Score, score)],
                        "UPDATE scores SET score = @score, achieved_at = @now WHERE track_id = @trackId AND mode = @mode AND user_id = @userId;\n", row);
                    return score;
                }
                await MoveAsync(c, t, [new Change(trackId, mode, null, score)]);
                return score;
            });
            if (best is { } b)
            {
                if (b == score)
                    tops.Changed();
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
        var readAt = tops.Version;
        var held = modes.Select(m => tops.Get(trackId, m, count)).ToList();
        var sql = new StringBuilder();
        var parameters = new DynamicParameters(new { trackId, userId });
        for (var i = 0; i < modes.Count; i++)
        {
            parameters.Add("m" + i, modes[i]);
            if (held[i] is null)
                sql.Append(TopSql(i, count));
            if (userId is not null)
                sql.Append(RankSql(i));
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
                tops.Put(trackId, modes[i], count, top, readAt);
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

    // players ahead = whole blocks above + runs above within the own block + exact scores above within the own run
    // + equal scores reached earlier. The ends of a block or run are computed in 64 bits: past the last run below the
    // 32-bit limit they do not fit in 32.
    private static string RankSql(int mode) =>
        $"""
        SELECT own.score AS Score, COALESCE(own.display_name, '{DefaultName}') AS Name,
          1 + (SELECT CAST(COALESCE(SUM(b.n), 0) AS BIGINT) FROM score_buckets b
               WHERE b.track_id = @trackId AND b.mode = @m{mode} AND b.bucket > own.score / {BucketWidth})
            + (SELECT CAST(COALESCE(SUM(r.n), 0) AS BIGINT) FROM score_mids r
               WHERE r.track_id = @trackId AND r.mode = @m{mode} AND r.mid > own.score / {MidWidth} AND r.mid < (CAST(own.score AS BIGINT) / {BucketWidth} + 1) * {BucketWidth / MidWidth})
            + (SELECT CAST(COALESCE(SUM(k.n), 0) AS BIGINT) FROM score_counts k
               WHERE k.track_id = @trackId AND k.mode = @m{mode} AND k.score > own.score AND k.score < (CAST(own.score AS BIGINT) / {MidWidth} + 1) * {MidWidth})
            + (SELECT COUNT(*) FROM scores t
               WHERE t.track_id = @trackId AND t.mode = @m{mode} AND t.score = own.score
                 AND (t.achieved_at < own.achieved_at OR (t.achieved_at = own.achieved_at AND t.user_id < own.user_id))) AS RankNo
        FROM (SELECT s.score, s.achieved_at, s.user_id, u.display_name FROM scores s JOIN users u ON u.id = s.user_id
              WHERE s.track_id = @trackId AND s.mode = @m{mode} AND s.user_id = @userId) own;

        """;

    /// <summary>Takes every score of a player off the boards (account deletion), inside the caller's transaction.</summary>
    public async Task RemoveUserAsync(DbConnection c, DbTransaction t, string userId)
    {
        var rows = await c.QueryAsync<Stored>(
            "SELECT track_id, mode, score FROM scores WHERE user_id = @userId" + database.ForUpdate, new { userId }, t);
        await MoveAsync(c, t, rows.Select(r => new Change(r.TrackId, r.Mode, r.Score, null)).ToList());
        await c.ExecuteAsync("DELETE FROM scores WHERE user_id = @userId", new { userId }, t);
    }

    /// <summary>The top lists show names: a renamed or deleted account drops them.</summary>
    public void AccountChanged() => tops.Changed();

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
        public string? DisplayName { get; set; }
    }

    private readonly record struct Change(string TrackId, string Mode, int? From, int? To);

    private readonly record struct Counter(string TrackId, string Mode, int Key, int Delta, int Shard = 0);

    /// <summary>Rows each block count is spread over, so that concurrent posts seldom wait for one another.</summary>
    public const int BucketShards = 16;

    // Counter rows are always changed in one global order (blocks, runs, then exact scores, each by key) so that
    // concurrent posts and deletions cannot deadlock.
    private static async Task MoveAsync(DbConnection c, DbTransaction t, IReadOnlyList<Change> changes, string first = "", object? firstParameters = null)
    {
        var buckets = new List<Counter>();
        var mids = new List<Counter>();
        var counts = new List<Counter>();
        foreach (var ch in changes)
        {
            // a level moves only when the score leaves its block or run there; the deltas of one key cancel out
            if (ch.From is { } f)
            {
                counts.Add(new Counter(ch.TrackId, ch.Mode, f, -1));
                mids.Add(new Counter(ch.TrackId, ch.Mode, f / MidWidth, -1));
                buckets.Add(new Counter(ch.TrackId, ch.Mode, Bucket(f), -1, Random.Shared.Next(BucketShards)));
            }
            if (ch.To is { } to)
            {
                counts.Add(new Counter(ch.TrackId, ch.Mode, to, +1));
                mids.Add(new Counter(ch.TrackId, ch.Mode, to / MidWidth, +1));
                buckets.Add(new Counter(ch.TrackId, ch.Mode, Bucket(to), +1, Random.Shared.Next(BucketShards)));
            }
        }
        var sql = new StringBuilder(first);
        var parameters = new DynamicParameters();
        Append(sql, parameters, "score_buckets", "bucket", Unsharded(buckets), sharded: true);
        Append(sql, parameters, "score_mids", "mid", mids, sharded: false);
        Append(sql, parameters, "score_counts", "score", counts, sharded: false);
        if (firstParameters is not null)
            parameters.AddDynamicParams(firstParameters);
        if (sql.Length > 0)
            await c.ExecuteAsync(sql.ToString(), parameters, t);
    }

    // one command for all counter changes of a transaction: one round trip, statements run in the given order
    // A block's shards may go below zero one by one (a player can enter through one and leave through another);
    // only their sum counts.
    private static void Append(StringBuilder sql, DynamicParameters parameters, string table, string column, List<Counter> counters, bool sharded)
    {
        var ordered = counters.GroupBy(x => (x.TrackId, x.Mode, x.Key, x.Shard))
            .Select(g => g.First() with { Delta = g.Sum(x => x.Delta) })
            .Where(x => x.Delta != 0)
            .OrderBy(x => x.TrackId, StringComparer.Ordinal).ThenBy(x => x.Mode, StringComparer.Ordinal).ThenBy(x => x.Key).ThenBy(x => x.Shard);
        var (shardColumn, shardValue) = sharded ? (", shard", ", @s") : ("", "");
        foreach (var x in ordered)
        {
            var i = parameters.ParameterNames.Count();
            parameters.Add("t" + i, x.TrackId);
            parameters.Add("m" + i, x.Mode);
            parameters.Add("k" + i, x.Key);
            parameters.Add("d" + i, x.Delta);
            if (sharded)
                parameters.Add("s" + i, x.Shard);
            sql.Append($"INSERT INTO {table} (track_id, mode, {column}{shardColumn}, n) VALUES (@t{i}, @m{i}, @k{i}{shardValue}{(sharded ? i : "")}, @d{i}) ")
                .Append($"ON CONFLICT (track_id, mode, {column}{shardColumn}) DO UPDATE SET n = {table}.n + @d{i};\n");
        }
    }

    private static int Bucket(int score) => score / BucketWidth;

    // a move within one block must not touch its shards at all: the -1 and +1 would land on two shards
    private static List<Counter> Unsharded(List<Counter> buckets) =>
        buckets.GroupBy(x => (x.TrackId, x.Mode, x.Key)).Where(g => g.Sum(x => x.Delta) != 0).SelectMany(g => g).ToList();
}
