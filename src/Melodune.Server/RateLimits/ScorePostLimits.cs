using System.Net;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Melodune.Server.RateLimits;

/// <summary>
/// Score posts per account and per client address, a one-minute window each. They are counted in this
/// instance's memory: a post is the hottest write there is, and a count in the database would add a commit to
/// every one. Behind N instances a client gets at most N times the limit.
/// </summary>
public sealed class ScorePostLimits : IDisposable
{
    private readonly PartitionedRateLimiter<(string Kind, string Key)> _limiter;

    public ScorePostLimits(IOptions<RateLimitOptions> options)
    {
        var o = options.Value;
        _limiter = PartitionedRateLimiter.Create<(string Kind, string Key), (string, string)>(key =>
            RateLimitPartition.GetFixedWindowLimiter(key, k => new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, k.Item1 == "account" ? o.ScorePostsPerMinute : o.ScorePostsPerMinutePerAddress),
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            }));
    }

    /// <summary>Counts one post; null when both limits allow it, else how long until they may.</summary>
    public TimeSpan? Refuse(string userId, IPAddress? address)
    {
        using var account = _limiter.AttemptAcquire(("account", userId));
        if (!account.IsAcquired)
            return RetryAfter(account);
        using var client = _limiter.AttemptAcquire(("address", address?.ToString() ?? "unknown"));
        return client.IsAcquired ? null : RetryAfter(client);
    }

    private static TimeSpan RetryAfter(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);

    public void Dispose() => _limiter.Dispose();
}
