namespace Melodune.Platform;

public sealed record GoogleSignInResult(AuthStatus status, string idToken, string email, string displayName, IReadOnlyList<string> errors);

/// <summary>The Google sign-in of the platform: an interactive sign-in that yields an OpenID Connect identity token.</summary>
public interface IGoogleSignIn
{
    void SignIn(Action<GoogleSignInResult> done);
}
