using System.Text.Json.Serialization;

namespace Melodune.Contracts;

// The bodies of the score calls. Each member names its JSON field, so the wire is the same whatever the
// serializer options of the side that writes or reads it; the game reads the boards member by member by these
// names, so that a damaged reply still shows what it can.

public sealed record NameRequest(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("userId")] string? UserId);

public sealed record ProgressRequest(
    [property: JsonPropertyName("userId")] string? UserId,
    [property: JsonPropertyName("trackId")] string? TrackId,
    [property: JsonPropertyName("musicMode")] string? MusicMode,
    [property: JsonPropertyName("score")] int? Score);

/// <summary>The reply of both posts: "ok", with the stored best after a score post.</summary>
public sealed record ScoreReply(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("best")] int? Best = null);

/// <summary>A track's boards, Rockstar's and Legend's.</summary>
public sealed record LeaderboardReply([property: JsonPropertyName(LeaderboardReply.DataField)] LeaderboardBoards Data)
{
    public const string DataField = "data";
}

public sealed record LeaderboardBoards(
    [property: JsonPropertyName(LeaderboardBoards.RockstarField)] LeaderboardBoard RockstarLeaderboard,
    [property: JsonPropertyName(LeaderboardBoards.LegendField)] LeaderboardBoard LegendLeaderboard)
{
    public const string RockstarField = "rockstarLeaderboard";
    public const string LegendField = "legendLeaderboard";
}

/// <summary>One mode's board: the player's standing (null when no player was named) and the top rows.</summary>
public sealed record LeaderboardBoard(
    [property: JsonPropertyName(LeaderboardBoard.RankField)] LeaderboardStanding? Rank,
    [property: JsonPropertyName(LeaderboardBoard.RowsField)] IReadOnlyList<LeaderboardRow> Leaderboard)
{
    public const string RankField = "rank";
    public const string RowsField = "leaderboard";
}

/// <summary>The player's place: rank 0 with no score of theirs.</summary>
public sealed record LeaderboardStanding(
    [property: JsonPropertyName(LeaderboardStanding.RankNoField)] long RankNo,
    [property: JsonPropertyName(LeaderboardStanding.NameField)] string Name,
    [property: JsonPropertyName(LeaderboardStanding.ScoreField)] int Score)
{
    public const string RankNoField = "rankNo";
    public const string NameField = "name";
    public const string ScoreField = "score";
}

public sealed record LeaderboardRow(
    [property: JsonPropertyName(LeaderboardRow.ScoreField)] int Score,
    [property: JsonPropertyName(LeaderboardRow.UserField)] LeaderboardUser User)
{
    public const string ScoreField = "score";
    public const string UserField = "user";
}

public sealed record LeaderboardUser([property: JsonPropertyName(LeaderboardUser.UserNameField)] string UserName)
{
    public const string UserNameField = "userName";
}
