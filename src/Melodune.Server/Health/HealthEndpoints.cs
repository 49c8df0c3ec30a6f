/*
 * Answers /health by opening a connection and running SELECT 1, so 200 means that the database
 * replied and 503 that it did not.
 */
using System.Data.Common;
using Dapper;
using Melodune.Server.Storage;

namespace Melodune.Server.Health;

public static class HealthEndpoints
{
    public sealed record HealthReply(string Status, string Database);

    public static void MapHealth(this IEndpointRouteBuilder routes) => routes.MapGet("/health", Check);

    private static async Task<IResult> Check(Database database, CancellationToken ct)
    {
        try
        {
            await using var c = await database.OpenAsync(ct);
            await c.ExecuteScalarAsync<int>("SELECT 1");
            return Results.Ok(new HealthReply("ok", database.Provider.ToString()));
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
        {
            // Caught here rather than left to ServiceFailures, so the caller still gets a
            // HealthReply that names the provider instead of an ApiError.
            return Results.Json(new HealthReply("unavailable", database.Provider.ToString()), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
