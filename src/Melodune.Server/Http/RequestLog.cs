using System.Diagnostics;

namespace Melodune.Server.Http;

/// <summary>
/// One log line a request: the path without its query, which may carry mail-link tokens. At thousands of
/// requests a second a line each would cost more than the requests, so the line is Debug; a slow one is a Warning.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public static readonly TimeSpan Slow = TimeSpan.FromSeconds(1);

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            if (elapsed >= Slow)
                AnsweredSlowly(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, elapsed.TotalMilliseconds);
            else
                Answered(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, elapsed.TotalMilliseconds);
        }
    }

    // generated: nothing is boxed or formatted on the hot path when the level is off
    [LoggerMessage(Level = LogLevel.Debug, Message = "{Method} {Path} answered {Status} in {ElapsedMs:0.0} ms")]
    private static partial void Answered(ILogger logger, string method, string? path, int status, double elapsedMs);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Method} {Path} answered {Status} slowly, in {ElapsedMs:0.0} ms")]
    private static partial void AnsweredSlowly(ILogger logger, string method, string? path, int status, double elapsedMs);
}
