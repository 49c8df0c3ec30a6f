using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Melodune.Server.Load;

/// <summary>
/// The cases where a rank's cost used to depend on what was posted: a wide score range, many players on one score,
/// one guest who climbed with thousands of posts; and an open-loop sweep of request rates past saturation.
/// </summary>
public static class Cases
{
    public const int Seeded = 1_000_000;

    /// <summary>How the million seeded scores are spread, and what the clients post.</summary>
    /// <param name="PostMin">The clients post scores from here to <paramref name="PostMax"/>; equal, they all join one score.</param>
    public sealed record Shape(string Name, string ScoreSql, int PostMin, int PostMax, int ClimbPosts = 0);

    public static readonly Shape[] Shapes =
    [
        new("scores 0..20,000 (the plain run's seed)", "floor(random() * 20000)::int", 0, 20_000),
        // seeded as stored before scores had a ceiling; the clients post below the track's ceiling (about 69,000)
        new("seeded scores 0..1,000,000", "floor(random() * 1000000)::int", 0, 50_000),
        new("300,000 players on one score, the clients on it too", "CASE WHEN i % 10 < 3 THEN 15000 ELSE floor(random() * 20000)::int END", 15_000, 15_000),
        new("one guest climbed with up to 20,000 rising posts", "floor(random() * 20000)::int", 0, 20_000, ClimbPosts: 20_000),
    ];

    /// <summary>Scores and users for a shape, then the rank counters the running schema has, built from them.</summary>
    public static async Task SeedAsync(string database, string trackId, Shape shape, string root)
    {
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        async Task Run(string sql) => await new NpgsqlCommand(sql, c) { CommandTimeout = 900 }.ExecuteNonQueryAsync();
        await Run("CREATE EXTENSION IF NOT EXISTS pg_stat_statements");
        await Run("TRUNCATE scores, users CASCADE");
        await Run($"INSERT INTO users (id, display_name, email_verified, anonymous, failed_sign_ins, created_at) SELECT 'seed' || i, 'Seed ' || i, false, true, 0, 0 FROM generate_series(1, {Seeded}) i");
        // one score a second of the last 12 days: ties on one score spread over time, as they come in play
        await Run($"INSERT INTO scores (track_id, mode, user_id, score, achieved_at) SELECT '{trackId}', 'Rockstar', 'seed' || i, {shape.ScoreSql}, 1700000000000 + i * 1000 FROM generate_series(1, {Seeded}) i");
        foreach (var sql in await CounterRebuildAsync(c, root))
            await Run(sql);
        await Run("VACUUM ANALYZE");
    }

    // the counters of whichever schema the server under test made: the tree's own migration statements, or the
    // block counters of the schema before it
    private static async Task<IReadOnlyList<string>> CounterRebuildAsync(NpgsqlConnection c, string root)
    {
        var tree = (bool)(await new NpgsqlCommand("SELECT to_regclass('score_tree') IS NOT NULL", c).ExecuteScalarAsync())!;
        if (!tree)
        {
            return
            [
                "TRUNCATE score_counts, score_mids, score_buckets",
                "INSERT INTO score_counts SELECT track_id, mode, score, count(*) FROM scores GROUP BY 1, 2, 3",
                "INSERT INTO score_mids SELECT track_id, mode, score / 32, count(*) FROM scores GROUP BY 1, 2, 3",
                "INSERT INTO score_buckets (track_id, mode, bucket, shard, n) SELECT track_id, mode, score / 1024, 0, count(*) FROM scores GROUP BY 1, 2, 3",
            ];
        }
        var migration = File.ReadAllLines(Path.Combine(root, "src/Melodune.Server/Storage/Migrations/0008_rank_tree.sql"));
        return ["TRUNCATE score_tree, score_ties", .. migration.Where(l => l.StartsWith("INSERT INTO score_", StringComparison.Ordinal))];
    }

    /// <summary>Rows of each counter table of the running schema: what a climber's posts left behind.</summary>
    public static async Task<string> CounterRowsAsync(string database)
    {
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        var tables = new List<string>();
        await using (var q = new NpgsqlCommand("SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_name LIKE 'score\\_%' ORDER BY 1", c))
        await using (var r = await q.ExecuteReaderAsync())
            while (await r.ReadAsync())
                tables.Add(r.GetString(0));
        var counts = new List<string>();
        foreach (var table in tables)
            counts.Add($"{table} {await new NpgsqlCommand($"SELECT count(*) FROM {table}", c).ExecuteScalarAsync()}");
        return string.Join(", ", counts);
    }

    /// <summary>The leaderboard statement's own mean time in PostgreSQL since the last reset, in ms.</summary>
    public static async Task<(long Calls, double MeanMs)> RankStatementAsync(string database)
    {
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        await using var q = new NpgsqlCommand(
            "SELECT COALESCE(SUM(calls), 0)::bigint, COALESCE(SUM(total_exec_time) / NULLIF(SUM(calls), 0), 0) FROM pg_stat_statements WHERE query LIKE '%RankNo%'", c);
        await using var r = await q.ExecuteReaderAsync();
        await r.ReadAsync();
        return (r.GetInt64(0), r.GetDouble(1));
    }

    /// <summary>
    /// Open loop: calls leave at the given rate whatever the answers, half posts and half reads, so an overloaded
    /// server meets more work rather than a politely waiting client. In-flight calls are capped to keep this client alive.
    /// </summary>
    public static async Task SweepStepAsync(IReadOnlyList<Player> players, int rate, TimeSpan duration, IReadOnlyList<ServerProcess> servers)
    {
        const int maxInFlight = 20_000;
        var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
        int busy = 0, limited = 0, errors = 0, dropped = 0, inFlight = 0;
        var calls = new List<Task>();
        var clock = Stopwatch.StartNew();
        var random = new Random(rate);
        long sent = 0;
        while (clock.Elapsed < duration)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * rate);
            for (; sent < due; sent++)
            {
                if (Volatile.Read(ref inFlight) >= maxInFlight)
                {
                    dropped++;
                    continue;
                }
                Interlocked.Increment(ref inFlight);
                var player = players[random.Next(players.Count)];
                var post = random.Next(2) == 0;
                calls.Add(Task.Run(async () =>
                {
                    var started = Stopwatch.GetTimestamp();
                    try
                    {
                        var (_, status) = await player.CallOnceAsync(post);
                        if (status is >= 200 and < 300)
                            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                        else if (status == 503)
                            Interlocked.Increment(ref busy);
                        else if (status == 429)
                            Interlocked.Increment(ref limited);
                        else
                            Interlocked.Increment(ref errors);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    finally
                    {
                        Interlocked.Decrement(ref inFlight);
                    }
                }));
            }
            await Task.Delay(1);
        }
        await Task.WhenAll(calls);
        var sorted = latencies.Order().ToArray();
        string P(double q) => sorted.Length == 0 ? "-" : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))].ToString("0.0", CultureInfo.InvariantCulture);
        var alive = servers.Count(s => !s.HasExited);
        var rss = string.Join(" / ", servers.Select(s => (s.PeakResidentBytes / 1048576).ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine($"| {rate} | {sorted.Length / duration.TotalSeconds:0} | {P(0.5)} | {P(0.99)} | {(sorted.Length == 0 ? "-" : sorted[^1].ToString("0.0", CultureInfo.InvariantCulture))} | {busy} | {limited} | {errors + dropped} | {alive} of {servers.Count} | {rss} |");
    }
}
