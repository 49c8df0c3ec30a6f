using System.Text.RegularExpressions;

namespace Melodune.Game.Progression;

/// <summary>How a mission text is recognised as a type: searched anywhere in the text, case-sensitively.</summary>
public static class MissionPatterns
{
    /// <summary>Every type with its expression, in the order a mission is tested against them.</summary>
    public static readonly IReadOnlyList<(MissionType type, Regex pattern)> All =
    [
        (MissionType.completeSongRockstar, new Regex(@"Complete\s+.*\ssong on Rockstar mode")),
        (MissionType.perfect10RockStar, new Regex("Get \"Perfect\" continuously 10 times in Rockstar mode")),
        (MissionType.beatHighscoreSongRockstar, new Regex(@"Beat your\s+.*\ssong highscore on Rockstar mode")),
        (MissionType.star2SongRockstar, new Regex(@"Get 2 stars on\s+.*\ssong in rockstar mode")),
        (MissionType.noMissSongRockstar, new Regex(@"Don't miss any tiles on Rockstar  mode for\s+.*\ssong")),
        (MissionType.perfect25Rockstar, new Regex("Get \"Perfect\" continuously 25 times in Rockstar mode")),
        (MissionType.completeSongLegend, new Regex(@"Complete\s+.*\sin Legend mode")),
        (MissionType.star3SongRockstar, new Regex(@"Get 3 stars on\s+.*\ssong in rockstar mode")),
        (MissionType.noMissSongLegend, new Regex(@"Don't miss any tiles on Legend mode for\s+.*\ssong")),
    ];

    /// <summary>The two Perfect-streak types name no song: any song's streak completes them.</summary>
    public static bool NeedsSong(MissionType type) =>
        type is not (MissionType.perfect10RockStar or MissionType.perfect25Rockstar);

    /// <summary>Whether the type's text asks for a Rockstar run; the others ask for a Legend run.</summary>
    public static bool IsRockstar(MissionType type) =>
        type is not (MissionType.completeSongLegend or MissionType.noMissSongLegend);

    /// <summary>Builds the expressions and runs each once on the calling thread, away from a frame.</summary>
    public static void WarmUp() => _ = Match("").Count();

    /// <summary>The types whose expression the text matches, in table order.</summary>
    public static IEnumerable<MissionType> Match(string text) =>
        All.Where(p => p.pattern.IsMatch(text)).Select(p => p.type);
}
