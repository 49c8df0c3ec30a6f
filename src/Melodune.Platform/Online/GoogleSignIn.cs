namespace Melodune.Platform;

/// <summary>A sign-in error: a status code by name, and its message.</summary>
public sealed record GoogleSignInError(string code, string message);

public sealed record GoogleSignInResult(AuthStatus status, string idToken, string email, string displayName, IReadOnlyList<GoogleSignInError> errors)
{
    /// <summary>
    /// The nonce of this sign-in, kept on the device: the provider put its SHA-256 digest into the identity token,
    /// and the account service checks the two belong together.
    /// </summary>
    public string nonce { get; init; } = "";
}

/// <summary>The Google sign-in of the platform: an interactive sign-in that yields an OpenID Connect identity token.</summary>
public interface IGoogleSignIn
{
    void SignIn(Action<GoogleSignInResult> done);
}
