using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Melodune.Server.Http;

/// <summary>
/// A database or mail server that cannot be reached answers 503, so clients retry; nothing was acknowledged.
/// A request the web server refused while reading it (a body over the size limit) answers its own status, and a
/// statement the database refused is a fault of ours: 500, with a log line that says what failed.
/// </summary>
public sealed class ServiceFailures(RequestDelegate next, ILogger<ServiceFailures> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            var message = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The request body is too large." : "The request could not be read.";
            await Errors.Status(e.StatusCode, message).ExecuteAsync(context);
        }
        catch (Exception e) when (IsOutage(e) && !context.Response.HasStarted)
        {
            logger.LogError("{Kind} unavailable on {Method} {Path}: {Error}", e is DbException ? "Database" : "Service",
                context.Request.Method, context.Request.Path.Value, e.Message);
            context.Response.Clear();
            Errors.SetRetryAfter(context, TimeSpan.FromSeconds(1));
            await Errors.Status(StatusCodes.Status503ServiceUnavailable, "The service is unavailable; try again shortly.").ExecuteAsync(context);
        }
        catch (DbException e) when (!context.Response.HasStarted)
        {
            logger.LogError(e, "Database statement failed on {Method} {Path}: {Error}", context.Request.Method, context.Request.Path.Value, e.Message);
            context.Response.Clear();
            await Errors.Status(StatusCodes.Status500InternalServerError, "The server failed to answer this request.").ExecuteAsync(context);
        }
    }

    private static bool IsOutage(Exception e) =>
        e switch
        {
            BadHttpRequestException => false,
            PostgresException p => IsTransient(p.SqlState),
            SqliteException s => s.SqliteErrorCode is SqliteBusy or SqliteLocked or SqliteNoMemory or SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCantOpen,
            // the others are the driver's own: a connection that failed or broke
            NpgsqlException or DbException => true,
            TimeoutException or SocketException or IOException or MailKit.ProtocolException or MailKit.CommandException => true,
            _ => false,
        }
        || (e.InnerException is { } inner && IsOutage(inner));

    // connection, resources, operator intervention, system errors; a serialisation failure or deadlock passes on retry
    private static bool IsTransient(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state.StartsWith("57P", StringComparison.Ordinal) || state.StartsWith("58", StringComparison.Ordinal)
        || state is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected;

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteNoMemory = 7, SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteCantOpen = 14;
}
