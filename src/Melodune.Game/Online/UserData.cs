namespace Melodune.Game.Online;

/// <summary>One row of a leaderboard: position, player name, score.</summary>
public sealed class UserData : Component
{
    public Text noText = null!;
    public Text nameText = null!;
    public Text scoreTxt = null!;
}
