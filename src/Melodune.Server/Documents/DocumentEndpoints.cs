/*
 * Serves one stored JSON document per user over GET, PATCH and DELETE. Each handler first compares
 * the user id in the route with the one in the token and answers Forbidden on a mismatch, before
 * it touches a store. A write is bounded in size, parsed, normalised and checked field by field,
 * and only then merged by DocumentStore. DELETE has its own authentication scheme, because its
 * handler judges the session itself.
 */
using Melodune.Contracts;
using System.Security.Claims;
using System.Text.Json.Nodes;
using Melodune.Server.Accounts;
using Melodune.Server.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Melodune.Server.Documents;

/// <summary>The profile documents of collection "users"; a player reaches only their own.</summary>
public static class DocumentEndpoints
{
    public static void MapDocuments(this IEndpointRouteBuilder routes)
    {
        var users = routes.MapGroup("/" + Routes.Documents + "/" + ProfileDocument.Collection + "/{userId}");
        users.MapGet("", Read).RequireAuthorization();
        users.MapPatch("", Merge).RequireAuthorization();
        // Delete must still run after the account and its sessions are gone, so session state is
        // looked up in the handler and not required here.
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
        // A missing Content-Length is null and compares as false, so such a request goes on to the
        // limits below.
        if (request.ContentLength > DocumentStore.MaxBytes)
            return Errors.Status(StatusCodes.Status413PayloadTooLarge, "The document is too large.");
        // a body without a declared length is cut off at the same size by the web server
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = DocumentStore.MaxBytes;
        if (await ReadBodyAsync(request) is not { } bytes)
            return Errors.Status(StatusCodes.Status413PayloadTooLarge, "The document is too large.");
        // The order matters: Normalize has to verify the text inside each timestamp first, because
        // ProfileFields.Check looks only at the object's shape. Normalize also rewrites the patch
        // in place, so "2024-01-01T02:00:00+02:00" is merged as "2024-01-01T00:00:00.0000000Z".
        if (DocumentValues.Parse(bytes, out var patch) is { } unreadable)
            return Errors.BadRequest(unreadable);
        if (patch is not JsonObject fields)
            return Errors.BadRequest("The body must be a JSON object of fields.");
        if (DocumentValues.Normalize(fields) is { } problem)
            return Errors.BadRequest(problem);
        if (ProfileFields.Check(fields) is { } wrong)
            return Errors.BadRequest(wrong);
        // A patch within the limit can still fail here, since the limit is applied again to the
        // stored document with the patch merged in.
        return await documents.MergeAsync(userId, fields)
            ? Results.NoContent()
            : Errors.Status(StatusCodes.Status413PayloadTooLarge, "The document is too large.");
    }

    /// <summary>The body, or null when it is longer than a document may be.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            // Tested before the write, so the buffer never grows past the limit; a body of exactly
            // 1048576 bytes still passes.
            if (buffer.Length + n > DocumentStore.MaxBytes)
                return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    // Deleting is allowed with the token of an account deleted a moment ago: its document went with it.
    private static async Task<IResult> Delete(string userId, ClaimsPrincipal principal, DocumentStore documents, SessionStore sessions, AccountStore accounts)
    {
        if (principal.UserId() != userId)
            return Errors.Forbidden();
        // With an active session the document is deleted. Without one, an account that still
        // exists gets Unauthorized, while a missing account gets the same 204 as a real deletion.
        if (await sessions.IsActiveAsync(principal.SessionId(), userId))
            await documents.DeleteAsync(userId);
        else if (await accounts.FindByIdAsync(userId) is not null)
            return Errors.Unauthorized();
        return Results.NoContent();
    }
}
