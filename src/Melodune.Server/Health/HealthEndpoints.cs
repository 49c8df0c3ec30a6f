/*
 * Answers GET /health by opening a database connection and running a trivial query, so the reply
 * reflects the database as well as the process.
 */
using System.Data.Common;
using System.Reflection;
using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.Health;

public static class HealthEndpoints
{
    public sealed record HealthReply(string Status, string Database, string Version);

    /// <summary>The release's version, as scripts/package stamps it; "1.0.0" in a build from source.</summary>
    public static string Version { get; } =
        typeof(HealthEndpoints).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";

    public static void MapHealth(this IEndpointRouteBuilder routes) => routes.MapGet("/health", Check);

    private static async Task<IResult> Check(Database database, CancellationToken ct)
    {
        try
        {
            await using var c = await database.OpenAsync(ct);
            await c.ExecuteScalarAsync<int>("SELECT 1");
            return Results.Ok(new HealthReply("ok", database.Provider.ToString(), Version));
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
        {
            // Only these failures become a 503, with the same body shape as a success. Others pass
            // through, such as the OperationCanceledException raised when the caller disconnects
            // while the connection is being opened.
            return Results.Json(new HealthReply("unavailable", database.Provider.ToString(), Version), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
