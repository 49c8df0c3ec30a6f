namespace Melodune.Game.Online;

/// <summary>One row of a leaderboard: position, player name, score.</summary>
public sealed class UserData : Component
{
    public required Text noText;
    public required Text nameText;
    public required Text scoreTxt;
}
