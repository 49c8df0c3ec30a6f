namespace Melodune.Game.Scenes;

/// <summary>
/// The templates the daily missions are drawn from, one list per mission slot. Each text has the form its
/// mission type is recognised by; the first two lists also hold one that names no song,
/// for the day no song can be named.
/// </summary>
internal static class MissionTemplates
{
    public static readonly string[] Task1 =
    [
        "Complete <songname> song on Rockstar mode",
        "Complete <songname> in Legend mode",
        "Get \"Perfect\" continuously 10 times in Rockstar mode",
    ];

    public static readonly string[] Task2 =
    [
        "Beat your <songname> song highscore on Rockstar mode",
        "Get 2 stars on <songname> song in rockstar mode",
        "Don't miss any tiles on Rockstar  mode for <songname> song",
        "Get \"Perfect\" continuously 25 times in Rockstar mode",
    ];

    public static readonly string[] Task3 =
    [
        "Get 3 stars on <songname> song in rockstar mode",
        "Don't miss any tiles on Legend mode for <songname> song",
    ];
}
