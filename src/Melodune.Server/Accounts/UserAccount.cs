/*
 * Carries one account between the database and the code that uses it; Email may be null, so
 * callers check it before sending mail.
 */
namespace Melodune.Server.Accounts;

/// <summary>A row of the account table.</summary>
public sealed class UserAccount
{
    public string Id { get; set; } = "";
    public string? Email { get; set; }
    public string? DisplayName { get; set; }
    public string? PasswordHash { get; set; }
    public bool EmailVerified { get; set; }
    public bool Anonymous { get; set; }
    public string? GoogleSubject { get; set; }
    public int FailedSignIns { get; set; }
    public long? LockedUntil { get; set; }
    public long CreatedAt { get; set; }
}
