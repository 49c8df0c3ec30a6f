namespace Melodune.Server.Accounts;

/// <summary>The reply of every sign-in; the profile members only where the call promises them.</summary>
public sealed record TokenReply(string UserId, string IdToken, string RefreshToken, int ExpiresIn,
    bool? EmailVerified = null, string? DisplayName = null, string? Email = null);
