/*
 * Decides whether a Google ID token may sign someone in and reduces it to a GoogleIdentity.
 * VerifyAsync validates the token against signing keys that KeysAsync caches for an hour, and
 * fetches the keys anew once if none fits the signature. Refusals come back as null with no reason
 * given to the caller. The nonce is handed on unchecked, so the caller must compare it through
 * NonceMatches before accepting the identity.
 */
using System.Security.Claims;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Melodune.Server.Accounts;

/// <summary>Checks an OpenID Connect ID token: signature against the issuer's published keys, issuer, audience and expiry.</summary>
public sealed class GoogleTokenVerifier(IHttpClientFactory http, IOptions<GoogleOptions> options, TimeProvider time, ILogger<GoogleTokenVerifier> logger)
{
    public const string HttpClientName = "google-keys";
    private static readonly TimeSpan KeysLifetime = TimeSpan.FromHours(1);

    private readonly JsonWebTokenHandler _handler = new();
    /// <summary>
    /// Guards _keys and _fetchedAt, which are read and written only while it is held.
    /// </summary>
    private readonly SemaphoreSlim _fetch = new(1, 1);
    private JsonWebKeySet? _keys;
    private DateTimeOffset _fetchedAt;

    public async Task<GoogleIdentity?> VerifyAsync(string idToken)
    {
        var o = options.Value;
        if (string.IsNullOrWhiteSpace(o.WebClientId))
        {
            logger.LogWarning("Google sign-in refused: Google:WebClientId is not set");
            return null;
        }
        var result = await ValidateAsync(idToken, o, await KeysAsync(o, refresh: false));
        // Only an unknown signing key earns a second try; an expired token or a wrong audience
        // would fail again with fresh keys.
        if (result.Exception is SecurityTokenSignatureKeyNotFoundException)
            result = await ValidateAsync(idToken, o, await KeysAsync(o, refresh: true)); // the issuer may have rotated its keys
        if (!result.IsValid)
        {
            logger.LogInformation("Google identity token refused: {Reason}", result.Exception?.GetType().Name);
            return null;
        }
        var claims = result.ClaimsIdentity;
        var subject = claims.FindFirst("sub")?.Value;
        if (string.IsNullOrEmpty(subject))
            return null;
        // Compared as text, ignoring case; a missing claim counts as unverified.
        var verified = claims.FindFirst("email_verified")?.Value;
        return new GoogleIdentity(subject, claims.FindFirst("email")?.Value,
            string.Equals(verified, "true", StringComparison.OrdinalIgnoreCase), claims.FindFirst("name")?.Value, claims.FindFirst("nonce")?.Value);
    }

    /// <summary>
    /// Whether the token's nonce is the SHA-256 digest (lowercase hex) of the nonce the game kept: only the
    /// sign-in that asked for the token can present it, and the digest in a token gives the nonce away to no one.
    /// </summary>
    public static bool NonceMatches(string? rawNonce, string? tokenNonce)
    {
        if (string.IsNullOrEmpty(rawNonce) || string.IsNullOrEmpty(tokenNonce))
            return false;
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(rawNonce)));
        // Unequal lengths compare as false without an exception. Lowering the token's nonce lets a
        // digest written in uppercase hex match too.
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(digest), System.Text.Encoding.ASCII.GetBytes(tokenNonce.ToLowerInvariant()));
    }

    private Task<TokenValidationResult> ValidateAsync(string idToken, GoogleOptions o, JsonWebKeySet? keys)
    {
        var issuers = new List<string> { o.Issuer };
        if (o.Issuer.StartsWith("https://", StringComparison.Ordinal))
            issuers.Add(o.Issuer["https://".Length..]);
        return _handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuers = issuers,
            ValidAudience = o.WebClientId,
            IssuerSigningKeys = keys?.GetSigningKeys() ?? [],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            LifetimeValidator = (notBefore, expires, _, _) => Lifetime.IsCurrent(notBefore, expires, time),
            NameClaimType = ClaimTypes.Name,
        });
    }

    /// <summary>
    /// Returns null only if no fetch has succeeded yet; validation then runs with an empty key list
    /// and fails.
    /// </summary>
    private async Task<JsonWebKeySet?> KeysAsync(GoogleOptions o, bool refresh)
    {
        // Callers that waited here during a fetch find the fresh copy below and do not fetch
        // again, unless they ask for a refresh.
        await _fetch.WaitAsync();
        try
        {
            if (_keys is not null && !refresh && time.GetUtcNow() - _fetchedAt < KeysLifetime)
                return _keys;
            try
            {
                var text = await http.CreateClient(HttpClientName).GetStringAsync(o.KeysUrl);
                _keys = new JsonWebKeySet(text);
                _fetchedAt = time.GetUtcNow();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ArgumentException)
            {
                // The previous keys stay in use, even past their hour. _fetchedAt is not moved, so
                // once they are that old each call tries the fetch again.
                logger.LogError("Could not read Google's signing keys from {KeysUrl}: {Error}", o.KeysUrl, e.Message);
            }
            return _keys;
        }
        finally
        {
            _fetch.Release();
        }
    }
}
