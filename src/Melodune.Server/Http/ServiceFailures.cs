/*
 * Turns outage exceptions from the later middleware and endpoints into a logged 503 with a
 * Retry-After header, and lets other exceptions pass.
 */
using System.Data.Common;
using System.Net.Sockets;

namespace Melodune.Server.Http;

/// <summary>A database or mail server that cannot be reached answers 503, so clients retry; nothing was acknowledged.</summary>
public sealed class ServiceFailures(RequestDelegate next, ILogger<ServiceFailures> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        // Once a response has started, its status and headers can't be changed, so the filter then
        // lets the exception go on.
        try
        {
            await next(context);
        }
        catch (Exception e) when (IsOutage(e) && !context.Response.HasStarted)
        {
            logger.LogError("{Kind} unavailable on {Method} {Path}: {Error}", e is DbException ? "Database" : "Service",
                context.Request.Method, context.Request.Path.Value, e.Message);
            // Clear also drops headers, so Retry-After has to be set after it.
            context.Response.Clear();
            Errors.SetRetryAfter(context, TimeSpan.FromSeconds(1));
            await Errors.Status(StatusCodes.Status503ServiceUnavailable, "The service is unavailable; try again shortly.").ExecuteAsync(context);
        }
    }

    /// <summary>
    /// Follows the inner exceptions down, so a SocketException wrapped by a library still counts as
    /// an outage.
    /// </summary>
    private static bool IsOutage(Exception e) =>
        e is DbException or TimeoutException or SocketException or IOException or MailKit.ProtocolException or MailKit.CommandException
        || (e.InnerException is { } inner && IsOutage(inner));
}
