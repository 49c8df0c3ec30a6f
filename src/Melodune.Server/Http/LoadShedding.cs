using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Melodune.Server.Http;

/// <summary>"Limits" settings: how much work one instance takes on at once.</summary>
public sealed class LoadLimits
{
    /// <summary>Requests served at once; a few times the database pool, which is what they wait on.</summary>
    public int MaxConcurrentRequests { get; set; } = 64;

    /// <summary>Requests waiting for a place; any more are answered 503 at once rather than queued without end.</summary>
    public int RequestQueueLimit { get; set; } = 256;

    /// <summary>
    /// How long a request may wait for a place before it is answered 503: a burst is absorbed, a lasting overload
    /// does not turn into a queue that every request sits through.
    /// </summary>
    public int QueueTimeoutMs { get; set; } = 25;
}

/// <summary>
/// Sheds load instead of falling over: past the concurrency limit, a request that finds the queue full or waits
/// in it longer than the queue time is answered 503 with Retry-After, and one warning a second says how many were. The health check is never held back, so a
/// balancer can tell a busy instance from a dead one.
/// </summary>
public sealed partial class LoadShedding(RequestDelegate next, IOptions<LoadLimits> options, TimeProvider time, ILogger<LoadShedding> logger) : IDisposable
{
    private readonly ConcurrencyLimiter _limiter = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = Math.Max(1, options.Value.MaxConcurrentRequests),
        QueueLimit = Math.Max(0, options.Value.RequestQueueLimit),
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });

    private readonly OncePerSecond _shed = new(time);

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Request.Path.StartsWithSegments("/health", StringComparison.Ordinal))
        {
            await next(context);
            return;
        }
        using var lease = await AcquireAsync(context.RequestAborted);
        if (lease?.IsAcquired != true)
        {
            if (_shed.Count() is var n and > 0)
                Shed(logger, n, options.Value.MaxConcurrentRequests, options.Value.RequestQueueLimit);
            Errors.SetRetryAfter(context, TimeSpan.FromSeconds(1));
            await Errors.Status(StatusCodes.Status503ServiceUnavailable, "The server is busy; try again shortly.").ExecuteAsync(context);
            return;
        }
        await next(context);
    }

    // null when the wait ran out
    private async ValueTask<RateLimitLease?> AcquireAsync(CancellationToken aborted)
    {
        var now = _limiter.AttemptAcquire();
        if (now.IsAcquired)
            return now;
        now.Dispose();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Max(0, options.Value.QueueTimeoutMs)), time);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        try
        {
            return await _limiter.AcquireAsync(1, wait.Token);
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            return null;
        }
    }

    public void Dispose() => _limiter.Dispose();

    [LoggerMessage(Level = LogLevel.Warning, Message = "Shedding load: {Count} requests answered 503 since the last report ({Limit} served at once, up to {Queue} waiting)")]
    private static partial void Shed(ILogger logger, long count, int limit, int queue);
}
