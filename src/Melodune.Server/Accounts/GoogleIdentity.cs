namespace Melodune.Server.Accounts;

/// <summary>What a verified Google identity token says of its holder.</summary>
public sealed record GoogleIdentity(string Subject, string? Email, bool EmailVerified, string? Name, string? Nonce);
