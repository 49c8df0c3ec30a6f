using System.Diagnostics;

namespace Melodune.Server.Http;

/// <summary>One log line a request: the path without its query, which may carry mail-link tokens.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            logger.LogInformation("{Method} {Path} answered {Status} in {ElapsedMs:0.0} ms", context.Request.Method,
                context.Request.Path.Value, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
