using System.Net.Mail;
using Microsoft.AspNetCore.Identity;

namespace Melodune.Server.Accounts;

/// <summary>Checks of typed email addresses, passwords and names, and the password hasher.</summary>
public static class Credentials
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 256;
    public const int MaxNameLength = 100;

    public static readonly PasswordHasher<UserAccount> Hasher = new();

    // Verified against when no account matches, so that an unknown address takes as long as a wrong password.
    private static readonly Lazy<string> DummyHash = new(() => Hasher.HashPassword(new UserAccount(), Tokens.NewSecret()));

    public static string NormalizeEmail(string? email) => (email ?? "").Trim().ToLowerInvariant();

    public static bool IsValidEmail(string email) =>
        email.Length <= 254 && MailAddress.TryCreate(email, out var address) && address.Address == email
        && address.Host.Contains('.', StringComparison.Ordinal) && !address.Host.EndsWith('.');

    public static bool IsWeak(string password) => password.Length < MinPasswordLength;

    public static bool Verify(UserAccount? user, string password, out bool rehash)
    {
        rehash = false;
        if (password.Length > MaxPasswordLength)
            return false;
        if (user?.PasswordHash is null)
        {
            Hasher.VerifyHashedPassword(new UserAccount(), DummyHash.Value, password);
            return false;
        }
        var result = Hasher.VerifyHashedPassword(user, user.PasswordHash, password);
        rehash = result == PasswordVerificationResult.SuccessRehashNeeded;
        return result != PasswordVerificationResult.Failed;
    }

    /// <summary>A trimmed display name, or null when it is too long; empty text clears the name.</summary>
    public static bool TryName(string? name, out string? clean)
    {
        clean = string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        return clean is null || clean.Length <= MaxNameLength;
    }
}
