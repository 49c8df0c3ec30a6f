using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Melodune.Server.Accounts;

/// <summary>Access tokens (signed, one hour) and opaque secrets (refresh and mail-link tokens, kept only as hashes).</summary>
public sealed class Tokens(SigningKeys keys, TimeProvider time)
{
    public const string Issuer = "melodune";
    public const string Audience = "melodune";
    public const string SessionClaim = "sid";
    public static readonly TimeSpan AccessLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan RefreshLifetime = TimeSpan.FromDays(60);

    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    // A key of its own for deriving refresh tokens, apart from the one that signs access tokens.
    private readonly byte[] _successorKey = HMACSHA256.HashData(keys.Key.Key, "refresh-token-successor"u8);

    public string CreateAccessToken(string userId, string sessionId)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = Audience,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, userId), new Claim(SessionClaim, sessionId)]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + AccessLifetime,
            SigningCredentials = new SigningCredentials(keys.Key, SecurityAlgorithms.HmacSha256),
        });
    }

    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = Issuer,
        ValidAudience = Audience,
        IssuerSigningKey = keys.Key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        LifetimeValidator = (notBefore, expires, _, _) => Lifetime.IsCurrent(notBefore, expires, time),
        NameClaimType = JwtRegisteredClaimNames.Sub,
    };

    /// <summary>
    /// The refresh token that replaces <paramref name="refreshToken"/>: derived from it with a key of the server's
    /// own, so the same one can be handed out again without any token being stored in the clear.
    /// </summary>
    public string Successor(string refreshToken) =>
        Base64UrlEncoder.Encode(HMACSHA256.HashData(_successorKey, Encoding.UTF8.GetBytes(refreshToken)));

    /// <summary>A new random secret for a link or a refresh token.</summary>
    public static string NewSecret() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string NewId(int length) =>
        RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", length);
}
