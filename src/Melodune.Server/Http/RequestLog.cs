using System.Diagnostics;

namespace Melodune.Server.Http;

/// <summary>
/// One log line a request: the path without its query, which may carry mail-link tokens. At thousands of
/// requests a second a line each would cost more than the requests, so the line is Debug; slow ones are a Warning
/// a second at most.
/// With <c>Diagnostics:ServerTiming</c> on, each reply says how long the server spent on it and how much of that
/// the collector paused it, so a load client can tell server time from queueing outside it.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger, IConfiguration config, TimeProvider time)
{
    public static readonly TimeSpan Slow = TimeSpan.FromSeconds(1);

    private readonly bool _timing = config.GetValue("Diagnostics:ServerTiming", false);
    private readonly OncePerSecond _slow = new(time);

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        if (_timing)
        {
            var paused = GC.GetTotalPauseDuration();
            context.Response.OnStarting(() =>
            {
                var gc = GC.GetTotalPauseDuration() - paused;
                context.Response.Headers["Server-Timing"] = $"app;dur={Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.000}, gc;dur={gc.TotalMilliseconds:0.000}";
                return Task.CompletedTask;
            });
        }
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            if (elapsed >= Slow)
            {
                if (_slow.Count() is var n and > 0)
                    AnsweredSlowly(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, elapsed.TotalMilliseconds, n);
            }
            else
                Answered(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, elapsed.TotalMilliseconds);
        }
    }

    // generated: nothing is boxed or formatted on the hot path when the level is off
    [LoggerMessage(Level = LogLevel.Debug, Message = "{Method} {Path} answered {Status} in {ElapsedMs:0.0} ms")]
    private static partial void Answered(ILogger logger, string method, string? path, int status, double elapsedMs);

    // one line a second at most, with the count of slow answers since the last line
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Method} {Path} answered {Status} slowly, in {ElapsedMs:0.0} ms ({Count} slow since the last report)")]
    private static partial void AnsweredSlowly(ILogger logger, string method, string? path, int status, double elapsedMs, long count);
}
