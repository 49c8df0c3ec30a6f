namespace Melodune.Server.Accounts;

/// <summary>
/// Sends the mail that confirms a new account's address. Registration needs it, and the mail part that sends it
/// needs the accounts: the accounts name only this, and the mail part fills it in.
/// </summary>
public interface IVerificationMail
{
    Task SendVerificationAsync(HttpContext context, UserAccount user);
}
