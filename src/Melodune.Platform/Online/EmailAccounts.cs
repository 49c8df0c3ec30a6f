namespace Melodune.Platform;

/// <summary>
/// An email-and-password account as the service last described it. It carries its own session, so an account
/// that is not yet verified can be checked and sent mail without becoming the signed-in account.
/// </summary>
public sealed class EmailAccount
{
    internal EmailAccount(string userId, string displayName, string email, bool isEmailVerified, string idToken, string refreshToken, int expiresIn)
    {
        this.userId = userId;
        this.displayName = displayName;
        this.email = email;
        this.isEmailVerified = isEmailVerified;
        this.idToken = idToken;
        this.refreshToken = refreshToken;
        this.expiresIn = expiresIn;
    }

    public string userId { get; }
    public string displayName { get; internal set; }
    public string email { get; }
    public bool isEmailVerified { get; internal set; }
    internal string idToken { get; }
    internal string refreshToken { get; }
    internal int expiresIn { get; }
}

/// <summary>The outcome of an email-account request; <see cref="code"/> is the service's error code, 0 when it gave none.</summary>
public sealed record EmailAuthResult(AuthStatus status, EmailAccount? account, int code, string error)
{
    public static EmailAuthResult Fault(int code, string error) => new(AuthStatus.Faulted, null, code, error);
}

/// <summary>
/// Email-and-password accounts of the authentication service. Completions arrive on the main thread. A
/// password is only ever sent to the service: never stored, never logged, never part of a result.
/// </summary>
public interface IEmailAccounts
{
    /// <summary>Creates an account and sends its verification mail; the signed-in account stays as it is.</summary>
    void CreateUser(string email, string password, string displayName, Action<EmailAuthResult> done);

    void UpdateProfile(EmailAccount account, string displayName, Action<EmailAuthResult> done);

    void SendEmailVerification(EmailAccount account, Action<EmailAuthResult> done);

    /// <summary>Reads the account again from the service (its verified flag above all).</summary>
    void Reload(EmailAccount account, Action<EmailAuthResult> done);

    /// <summary>
    /// Checks the address and password. A verified account becomes the signed-in account (the previous one is
    /// signed out); an unverified one is only handed back, and the previous account stays signed in.
    /// </summary>
    void SignInWithEmail(string email, string password, Action<EmailAuthResult> done);

    void SendPasswordResetEmail(string email, Action<EmailAuthResult> done);

    /// <summary>
    /// Ends on the server the session of an account that is not the signed-in one (a login that stopped at
    /// verification) and forgets it here; the signed-in account is left as it is.
    /// </summary>
    void EndSession(EmailAccount account);

    /// <summary>Deletes the signed-in account on the service. Its access token keeps working for deleting its own document.</summary>
    void DeleteCurrentUser(Action<EmailAuthResult> done);
}
