/*
 * Reads the account and session ids from a token's claims, giving an empty string when a claim is
 * missing.
 */
using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Melodune.Server.Accounts;

public static class ClaimsExtensions
{
    public static string UserId(this ClaimsPrincipal principal) => principal.FindFirstValue(JwtRegisteredClaimNames.Sub) ?? "";
    public static string SessionId(this ClaimsPrincipal principal) => principal.FindFirstValue(Tokens.SessionClaim) ?? "";
}
