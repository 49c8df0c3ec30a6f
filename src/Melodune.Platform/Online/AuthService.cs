namespace Melodune.Platform;

/// <summary>An account of the authentication service.</summary>
public sealed record AuthUser(string userId, string displayName, string email, bool isAnonymous);

public enum AuthStatus { Succeeded, Faulted, Canceled }

public sealed record AuthResult(AuthStatus status, AuthUser? user, string error)
{
    public static AuthResult Fault(string error) => new(AuthStatus.Faulted, null, error);
}

/// <summary>
/// The authentication service: guest and Google-credential accounts, sign-out, and the signed-in account's
/// access token (refreshed by itself). Completions arrive on the main thread.
/// </summary>
public interface IAuthService : IAccessTokens
{
    /// <summary>The signed-in account, restored at start from the one stored on the device; null when none.</summary>
    AuthUser? currentUser { get; }

    /// <summary>
    /// What start-up found wrong with the account stored on the device, in one line: recovered when
    /// <see cref="currentUser"/> is set, lost when not; null when nothing was wrong.
    /// </summary>
    string? storedAccountProblem => null;

    void SignInAnonymously(Action<AuthResult> done);

    /// <summary>Exchanges a Google identity token, with the nonce of the sign-in that got it, for an account of this service.</summary>
    void SignInWithGoogle(string idToken, string nonce, Action<AuthResult> done);

    /// <summary>Forgets the account on this device and ends its session on the server.</summary>
    void SignOut();

    /// <summary>The access token of the signed-in account, or null when there is none or it cannot be had now.</summary>
    void GetAccessToken(Action<string?> done);
}

/// <summary>The signed-in account's access token for other services' clients (any thread).</summary>
public interface IAccessTokens
{
    /// <summary>
    /// True once the server has refused the signed-in account's session (revoked, for example by a password
    /// reset elsewhere): no token can be had until the player signs in again. Not an outage.
    /// </summary>
    bool sessionEnded => false;

    /// <summary>A valid access token, refreshed first when it is about to expire or <paramref name="forceRefresh"/>.</summary>
    Task<string?> GetAccessTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default);

    /// <summary>A valid access token of the account <paramref name="userId"/> when this device holds a session of it, else the signed-in one's.</summary>
    Task<string?> GetAccessTokenAsync(string userId, bool forceRefresh = false, CancellationToken cancellationToken = default) =>
        GetAccessTokenAsync(forceRefresh, cancellationToken);
}
