namespace Melodune.Platform;

/// <summary>A sign-in error: a status code by name, and its message.</summary>
public sealed record GoogleSignInError(string code, string message);

public sealed record GoogleSignInResult(AuthStatus status, string idToken, string email, string displayName, IReadOnlyList<GoogleSignInError> errors);

/// <summary>The Google sign-in of the platform: an interactive sign-in that yields an OpenID Connect identity token.</summary>
public interface IGoogleSignIn
{
    void SignIn(Action<GoogleSignInResult> done);
}
