/*
 * Serves reading, merging and deleting of a user's profile document over HTTP. Each handler first
 * compares the user id in the token with the one in the path and answers 403 when they differ,
 * before it touches a store. Merge then parses and normalizes the body and leaves the write to
 * DocumentStore, while Delete also looks at the session and the account.
 */
using System.Security.Claims;
using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Server.Accounts;
using Melodune.Server.Http;

namespace Melodune.Server.Documents;

/// <summary>The profile documents of collection "users"; a player reaches only their own.</summary>
public static class DocumentEndpoints
{
    public static void MapDocuments(this IEndpointRouteBuilder routes)
    {
        var users = routes.MapGroup("/v1/documents/users/{userId}");
        users.MapGet("", Read).RequireAuthorization();
        users.MapPatch("", Merge).RequireAuthorization();
        // This scheme replaces the default one so that a token whose session is gone can still
        // reach Delete, which checks the session itself.
        users.MapDelete("", Delete).RequireAuthorization(p => p.AddAuthenticationSchemes(BearerSetup.SignatureOnly).RequireAuthenticatedUser());
    }

    private static async Task<IResult> Read(string userId, ClaimsPrincipal principal, DocumentStore documents)
    {
        if (principal.UserId() != userId)
            return Errors.Forbidden();
        return await documents.ReadAsync(userId) is { } body
            ? Results.Text(body, "application/json")
            : Errors.NotFound("No such document.");
    }

    private static async Task<IResult> Merge(string userId, HttpRequest request, ClaimsPrincipal principal, DocumentStore documents)
    {
        if (principal.UserId() != userId)
            return Errors.Forbidden();
        // Refuses by the declared length before reading the body. Without a declared length the
        // comparison is false, and the size check on the merged text in MergeAsync decides.
        if (request.ContentLength > DocumentStore.MaxBytes)
            return Errors.Status(StatusCodes.Status413PayloadTooLarge, "The document is too large.");
        JsonNode? patch;
        try
        {
            patch = await JsonNode.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
        }
        catch (JsonException)
        {
            return Errors.BadJson();
        }
        // The JSON literal null parses to a null node, so it fails this test just as arrays and
        // plain values do.
        if (patch is not JsonObject fields)
            return Errors.BadRequest("The body must be a JSON object of fields.");
        // Also rewrites the timestamps inside fields to UTC, so it must run before the merge:
        // 12:00:00+02:00 is stored as 10:00:00.0000000Z.
        if (DocumentValues.Normalize(fields) is { } problem)
            return Errors.BadRequest(problem);
        return await documents.MergeAsync(userId, fields)
            ? Results.NoContent()
            : Errors.Status(StatusCodes.Status413PayloadTooLarge, "The document is too large.");
    }

    // Deleting is allowed with the token of an account deleted a moment ago: its document went with it.
    private static async Task<IResult> Delete(string userId, ClaimsPrincipal principal, DocumentStore documents, SessionStore sessions, AccountStore accounts)
    {
        if (principal.UserId() != userId)
            return Errors.Forbidden();
        // An active session deletes the document. A dead session gets 401 while the account still
        // exists, and 204 without a delete once the account is gone.
        if (await sessions.IsActiveAsync(principal.SessionId(), userId))
            await documents.DeleteAsync(userId);
        else if (await accounts.FindByIdAsync(userId) is not null)
            return Errors.Unauthorized();
        return Results.NoContent();
    }
}
