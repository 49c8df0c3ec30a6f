using System.Threading.RateLimiting;

namespace Melodune.Server.RateLimits;

/// <summary>The framework's limiter interface over <see cref="RateStore"/>: a fixed one-minute window per key.</summary>
public sealed class DatabaseWindowLimiter(RateStore store, string key, int permitsPerMinute) : RateLimiter
{
    private long _lastUse = Environment.TickCount64;

    // lets the framework drop the limiters of addresses not seen for a while; their counts stay in the database
    public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref _lastUse));

    public override RateLimiterStatistics? GetStatistics() => null;

    // The count lives in the database, so only the asynchronous path can answer.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Denied(null);

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref _lastUse, Environment.TickCount64);
        var retryAfter = await store.CountAsync(key, permitsPerMinute, cancellationToken);
        return retryAfter is null ? Lease.Granted : Lease.Denied(retryAfter);
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);
        public static Lease Denied(TimeSpan? retryAfter) => new(false, retryAfter);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
