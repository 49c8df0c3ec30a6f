using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.RateLimits;

/// <summary>Per-minute request counters kept in the database, so that every instance counts against one limit.</summary>
public sealed class RateStore(Database database, TimeProvider time)
{
    private const long WindowMs = 60_000;

    /// <summary>Counts one request; null when it is within the limit, else the time until the window ends.</summary>
    public async Task<TimeSpan?> CountAsync(string key, int limit, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var window = now - now % WindowMs;
        await using var c = await database.OpenAsync(ct);
        var n = await c.ExecuteScalarAsync<int>(
            "INSERT INTO rate_windows (key, window_start, n) VALUES (@key, @window, 1) ON CONFLICT (key, window_start) DO UPDATE SET n = rate_windows.n + 1 RETURNING n",
            new { key, window });
        if (n == 1)
            await c.ExecuteAsync("DELETE FROM rate_windows WHERE key = @key AND window_start < @window", new { key, window });
        return n <= limit ? null : TimeSpan.FromMilliseconds(window + WindowMs - now);
    }
}
