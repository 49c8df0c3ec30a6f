namespace Melodune.Game.Catalogue;

// What the profile asks of the account subsystem above it, which it does not name: the component that answers,
// reached through the run state's links; null when the scene has none.

/// <summary>The sign-in: whether a player is known to be signed in.</summary>
public interface ISignInFlag
{
    static ISignInFlag? Current => RunState.Current.links.signInFlag;

    /// <summary>True once a player is known to be signed in; the profile waits for it before it writes.</summary>
    bool signIn { get; set; }
}

/// <summary>The leaderboard, which shows the player's name.</summary>
public interface IPlayerNames
{
    static IPlayerNames? Current => RunState.Current.links.playerNames;

    void UpdateUserName(string userId, string name);
}
