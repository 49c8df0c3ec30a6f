using System.Data.Common;
using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.Scores;

/// <summary>
/// Best score per player, track and mode. A player's rank is counted from two counter tables kept in the same
/// transaction as the score (players per exact score, and per block of <see cref="BucketWidth"/> points), so a
/// rank costs a few index range reads however many players a track has.
/// </summary>
public sealed class ScoreStore(Database database, TimeProvider time)
{
    public const int BucketWidth = 1024;
    public const string DefaultName = "Guest User";

    public sealed record Standing(long RankNo, string Name, int Score);

    /// <summary>Keeps the better of the stored and the posted score; returns the best.</summary>
    public async Task<int> PostAsync(string userId, string trackId, string mode, int score)
    {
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
                    await c.ExecuteAsync("UPDATE scores SET score = @score, achieved_at = @now WHERE track_id = @trackId AND mode = @mode AND user_id = @userId", row, t);
                }
                await MoveAsync(c, t, [new Change(trackId, mode, old?.Score, score)]);
                return score;
            });
            if (best is { } b)
                return b;
            if (attempt > 3)
                throw new InvalidOperationException("Score post kept conflicting.");
        }
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> TopAsync(DbConnection c, string trackId, string mode, int count) =>
        (await c.QueryAsync<LeaderboardEntry>(
            $"""
            SELECT s.score AS Score, COALESCE(u.display_name, '{DefaultName}') AS UserName
            FROM scores s JOIN users u ON u.id = s.user_id
            WHERE s.track_id = @trackId AND s.mode = @mode
            ORDER BY s.score DESC, s.achieved_at, s.user_id
            LIMIT @count
            """, new { trackId, mode, count })).AsList();

    /// <summary>1 + the players with a higher score or the same score reached earlier; null without a score.</summary>
    public async Task<Standing?> RankAsync(DbConnection c, string trackId, string mode, string userId)
    {
        var own = await c.QuerySingleOrDefaultAsync<Stored>(
            "SELECT s.score, s.achieved_at, u.display_name FROM scores s JOIN users u ON u.id = s.user_id WHERE s.track_id = @trackId AND s.mode = @mode AND s.user_id = @userId",
            new { trackId, mode, userId });
        if (own is null)
            return null;
        var bucket = Bucket(own.Score);
        var ahead = await c.ExecuteScalarAsync<long>(
            """
            SELECT
              (SELECT CAST(COALESCE(SUM(n), 0) AS BIGINT) FROM score_buckets WHERE track_id = @trackId AND mode = @mode AND bucket > @bucket)
            + (SELECT CAST(COALESCE(SUM(n), 0) AS BIGINT) FROM score_counts WHERE track_id = @trackId AND mode = @mode AND score > @score AND score < @bucketEnd)
            + (SELECT COUNT(*) FROM scores WHERE track_id = @trackId AND mode = @mode AND score = @score
                 AND (achieved_at < @achievedAt OR (achieved_at = @achievedAt AND user_id < @userId)))
            """,
            new { trackId, mode, userId, bucket, bucketEnd = (long)(bucket + 1) * BucketWidth, score = own.Score, achievedAt = own.AchievedAt });
        return new Standing(ahead + 1, own.DisplayName ?? DefaultName, own.Score);
    }

    /// <summary>Takes every score of a player off the boards (account deletion), inside the caller's transaction.</summary>
    public async Task RemoveUserAsync(DbConnection c, DbTransaction t, string userId)
    {
        var rows = await c.QueryAsync<Stored>(
            "SELECT track_id, mode, score FROM scores WHERE user_id = @userId" + database.ForUpdate, new { userId }, t);
        await MoveAsync(c, t, rows.Select(r => new Change(r.TrackId, r.Mode, r.Score, null)).ToList());
        await c.ExecuteAsync("DELETE FROM scores WHERE user_id = @userId", new { userId }, t);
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

    private readonly record struct Counter(string TrackId, string Mode, int Key, int Delta);

    // Counter rows are always changed in one global order (blocks, then exact scores, each by key) so that
    // concurrent posts and deletions cannot deadlock.
    private static async Task MoveAsync(DbConnection c, DbTransaction t, IReadOnlyList<Change> changes)
    {
        var buckets = new List<Counter>();
        var counts = new List<Counter>();
        foreach (var ch in changes)
        {
            if (ch.From is { } f)
            {
                counts.Add(new Counter(ch.TrackId, ch.Mode, f, -1));
                if (ch.To is not { } t0 || Bucket(t0) != Bucket(f))
                    buckets.Add(new Counter(ch.TrackId, ch.Mode, Bucket(f), -1));
            }
            if (ch.To is { } to)
            {
                counts.Add(new Counter(ch.TrackId, ch.Mode, to, +1));
                if (ch.From is not { } f0 || Bucket(f0) != Bucket(to))
                    buckets.Add(new Counter(ch.TrackId, ch.Mode, Bucket(to), +1));
            }
        }
        await ApplyAsync(c, t, "score_buckets", "bucket", buckets);
        await ApplyAsync(c, t, "score_counts", "score", counts);
    }

    private static async Task ApplyAsync(DbConnection c, DbTransaction t, string table, string column, List<Counter> counters)
    {
        var ordered = counters.GroupBy(x => (x.TrackId, x.Mode, x.Key))
            .Select(g => g.First() with { Delta = g.Sum(x => x.Delta) })
            .Where(x => x.Delta != 0)
            .OrderBy(x => x.TrackId, StringComparer.Ordinal).ThenBy(x => x.Mode, StringComparer.Ordinal).ThenBy(x => x.Key);
        foreach (var x in ordered)
        {
            await c.ExecuteAsync(
                $"INSERT INTO {table} (track_id, mode, {column}, n) VALUES (@TrackId, @Mode, @Key, @Delta) ON CONFLICT (track_id, mode, {column}) DO UPDATE SET n = {table}.n + @Delta",
                x, t);
        }
    }

    private static int Bucket(int score) => score / BucketWidth;
}
