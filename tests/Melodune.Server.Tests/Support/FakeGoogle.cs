/*
 * Plays an OpenID Connect provider without a network: Token signs ID tokens, and the handler from
 * KeysHandler serves the public half of the same key as a JSON key set. A server configured with
 * ClientId, Issuer and KeysUrl, and fetching keys through that handler, can verify the tokens.
 * Optional arguments of Token change one property at a time, so a test can make a token that is
 * wrong in just its audience, issuer, nonce or signature.
 */
using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Melodune.Server.Tests.Support;

/// <summary>An identity provider of the tests' own: a key, its published key set, and ID tokens signed with it.</summary>
public sealed class FakeGoogle
{
    public const string ClientId = "123456789012-abcdefghijklmnopqrstuvwxyz012345.apps.googleusercontent.com";
    public const string Issuer = "https://accounts.test.invalid";
    public const string KeysUrl = "https://accounts.test.invalid/keys";

    /// <summary>The nonce the game keeps for itself; the token carries its SHA-256 digest.</summary>
    public const string RawNonce = "k3J9xQ2mZp7LwR4tYb8NcV1sHd6Fg0Ae";

    public RsaSecurityKey Key { get; } = NewKey("published");

    public static string Digest(string rawNonce) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(rawNonce)));

    /// <summary>
    /// The id ends up in the token's kid header. A second key made with the id "published" matches
    /// the key set by name but not by signature; one with another id is not in the set at all.
    /// </summary>
    public static RsaSecurityKey NewKey(string id) => new(RSA.Create(2048)) { KeyId = id };

    public string Token(DateTimeOffset now, string subject, string? email = null, bool emailVerified = true, string? name = null,
        string audience = ClientId, string issuer = Issuer, TimeSpan? lifetime = null, RsaSecurityKey? key = null, string? nonce = RawNonce)
    {
        // The Boolean value type makes the claim a JSON true or false instead of a quoted string.
        var claims = new List<Claim> { new("sub", subject), new("email_verified", emailVerified ? "true" : "false", ClaimValueTypes.Boolean) };
        if (nonce is not null)
            claims.Add(new Claim("nonce", Digest(nonce)));
        if (email is not null)
            claims.Add(new Claim("email", email));
        if (name is not null)
            claims.Add(new Claim("name", name));
        // Issued a minute before now, so the default token has 59 minutes left, and a lifetime of
        // 30 seconds gives one that ran out 30 seconds ago.
        var issued = now.UtcDateTime.AddMinutes(-1);
        // The times follow from the now argument, which may be a test's clock; the handler is told
        // not to add defaults from the system clock.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            Subject = new ClaimsIdentity(claims),
            IssuedAt = issued,
            NotBefore = issued,
            Expires = issued + (lifetime ?? TimeSpan.FromHours(1)),
            SigningCredentials = new SigningCredentials(key ?? Key, SecurityAlgorithms.RsaSha256),
        });
    }

    public HttpMessageHandler KeysHandler() => new Keys(this);

    private sealed class Keys(FakeGoogle google) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Another address gets a 404, so keys arrive only if the server asks at the configured
            // URL.
            if (request.RequestUri?.ToString() != KeysUrl)
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
            // ExportParameters(false) leaves out the private parts, so the set is built from the
            // public modulus and exponent.
            var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(google.Key.Rsa.ExportParameters(false)) { KeyId = google.Key.KeyId });
            var set = new { keys = new[] { new { kty = jwk.Kty, kid = jwk.Kid, use = "sig", alg = "RS256", n = jwk.N, e = jwk.E } } };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(JsonSerializer.Serialize(set)) });
        }
    }
}
