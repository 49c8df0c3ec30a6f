namespace Melodune.Game.Session;

/// <summary>The order songs were last opened in, for My Music's "recent" order: a number per song, the latest highest.</summary>
public static class RecentlyPlayed
{
    /// <summary>Preference of the last number given; "lastPlayed" + track holds each song's (0: never opened).</summary>
    public const string CounterKey = "PlayOrder", Prefix = "lastPlayed";

    public static void MarkOpened(string track)
    {
        int next = PlayerPrefs.GetInt(CounterKey, 0) + 1;
        PlayerPrefs.SetInt(CounterKey, next);
        PlayerPrefs.SetInt(Prefix + track, next);
    }

    public static int Of(string track) => PlayerPrefs.GetInt(Prefix + track, 0);
}
