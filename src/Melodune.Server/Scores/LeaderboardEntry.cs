namespace Melodune.Server.Scores;

/// <summary>A row of a top list as read from the store.</summary>
public sealed class LeaderboardEntry
{
    public int Score { get; set; }
    public string UserName { get; set; } = "";
}
