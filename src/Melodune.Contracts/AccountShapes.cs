using System.Text.Json.Serialization;

namespace Melodune.Contracts;

// The bodies of the account calls. Each member names its JSON field, so the wire is the same whatever the
// serializer options of the side that writes or reads it.

public sealed record RegisterRequest(
    [property: JsonPropertyName("email")] string? Email,
    [property: JsonPropertyName("password")] string? Password,
    [property: JsonPropertyName("displayName")] string? DisplayName);

public sealed record LoginRequest(
    [property: JsonPropertyName("email")] string? Email,
    [property: JsonPropertyName("password")] string? Password);

public sealed record GoogleRequest(
    [property: JsonPropertyName("idToken")] string? IdToken,
    [property: JsonPropertyName("nonce")] string? Nonce);

public sealed record RefreshRequest([property: JsonPropertyName("refreshToken")] string? RefreshToken);

public sealed record RenameRequest([property: JsonPropertyName("displayName")] string? DisplayName);

public sealed record ResetRequest([property: JsonPropertyName("email")] string? Email);

/// <summary>The reply of every sign-in; the profile members only where the call promises them.</summary>
public sealed record TokenReply(
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("idToken")] string IdToken,
    [property: JsonPropertyName("refreshToken")] string RefreshToken,
    [property: JsonPropertyName("expiresIn")] int ExpiresIn,
    [property: JsonPropertyName("emailVerified")] bool? EmailVerified = null,
    [property: JsonPropertyName("displayName")] string? DisplayName = null,
    [property: JsonPropertyName("email")] string? Email = null);

/// <summary>The signed-in account as it stands.</summary>
public sealed record MeReply(
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("displayName")] string? DisplayName,
    [property: JsonPropertyName("email")] string? Email,
    [property: JsonPropertyName("emailVerified")] bool EmailVerified,
    [property: JsonPropertyName("anonymous")] bool Anonymous);

/// <summary>Error body of every failed call. Account errors carry the published codes; other errors repeat the HTTP status.</summary>
public sealed record ApiError(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("message")] string Message);
