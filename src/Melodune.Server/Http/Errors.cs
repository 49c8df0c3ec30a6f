/*
 * Builds the JSON error replies that the HTTP code shares, with an ApiError as the body. Auth
 * carries its own code beside the HTTP status, while the other helpers go through Status, which
 * uses the status as the code too.
 */
using System.Globalization;
using Melodune.Contracts;

namespace Melodune.Server.Http;

/// <summary>The error replies of the interface.</summary>
public static class Errors
{
    public static IResult Auth(int code, string message, int status = StatusCodes.Status400BadRequest) =>
        Results.Json(new ApiError(code, message), statusCode: status);

    public static IResult Status(int status, string message) => Results.Json(new ApiError(status, message), statusCode: status);

    public static IResult BadRequest(string message) => Status(StatusCodes.Status400BadRequest, message);
    public static IResult Unauthorized() => Status(StatusCodes.Status401Unauthorized, "A valid token is required.");
    public static IResult Forbidden() => Status(StatusCodes.Status403Forbidden, "This belongs to another user.");
    public static IResult NotFound(string message) => Status(StatusCodes.Status404NotFound, message);
    public static IResult BadJson() => BadRequest("The body is not the expected JSON.");

    public static IResult TooManyRequests(HttpContext context, TimeSpan retryAfter, string message)
    {
        SetRetryAfter(context, retryAfter);
        return Status(StatusCodes.Status429TooManyRequests, message);
    }

    /// <summary>
    /// Retry-After takes whole seconds, so a part second is rounded up to keep clients from
    /// returning early: 1.2 s gives 2. Zero or a negative span gives 1.
    /// </summary>
    public static void SetRetryAfter(HttpContext context, TimeSpan retryAfter) =>
        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}
