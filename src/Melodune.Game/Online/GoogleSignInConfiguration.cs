namespace Melodune.Game.Online;

/// <summary>What the Google sign-in is asked for.</summary>
public sealed record GoogleSignInConfiguration(string WebClientId, bool RequestEmail, bool RequestIdToken)
{
    public bool UseGameSignIn { get; init; }
}
