/*
 * Serves the signed-in account's own data, always taking the account id from the token's claims
 * and never from the request, so a caller can reach no other account. Rename answers through Read,
 * and Delete hands the work to AccountDeletion.
 */
using Melodune.Contracts;
using System.Security.Claims;
using Melodune.Server.Http;

namespace Melodune.Server.Accounts;

/// <summary>The signed-in account: read, rename, delete.</summary>
public static class MeEndpoints
{
    public static void MapMe(this IEndpointRouteBuilder routes)
    {
        var me = routes.MapGroup("/" + Routes.Me).RequireAuthorization();
        me.MapGet("", Read);
        me.MapPatch("", Rename);
        me.MapDelete("", Delete);
    }

    /// <summary>
    /// A token can outlive its account; the caller then gets 401, not 404.
    /// </summary>
    private static async Task<IResult> Read(ClaimsPrincipal principal, AccountStore accounts) =>
        await accounts.FindByIdAsync(principal.UserId()) is { } user ? Results.Ok(Reply(user)) : Errors.Unauthorized();

    private static async Task<IResult> Rename(HttpRequest request, ClaimsPrincipal principal, AccountStore accounts)
    {
        var body = await JsonBody.ReadAsync<RenameRequest>(request);
        if (body is null)
            return Errors.BadJson();
        if (Credentials.NameProblem(body.DisplayName, out var name) is { } problem)
            return Errors.BadRequest(problem);
        // A null name is passed on as well: it clears the display name. The reply is then read
        // back from the store, so it shows what was saved.
        await accounts.SetDisplayNameAsync(principal.UserId(), name);
        return await Read(principal, accounts);
    }

    // The profile document goes with the account; the game's own delete of it afterwards still succeeds.
    private static async Task<IResult> Delete(ClaimsPrincipal principal, AccountDeletion deletion, ILoggerFactory loggers)
    {
        await deletion.DeleteAsync(principal.UserId());
        loggers.CreateLogger(typeof(MeEndpoints)).LogInformation("Deleted account {UserId}", principal.UserId());
        return Results.NoContent();
    }

    private static MeReply Reply(UserAccount u) => new(u.Id, u.DisplayName, u.Email, u.EmailVerified, u.Anonymous);
}
