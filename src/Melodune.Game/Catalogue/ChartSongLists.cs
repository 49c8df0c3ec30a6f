using System.Text.Json;
using Melodune.Game.Online;
using Melodune.Game.Progression;

namespace Melodune.Game.Catalogue;

/// <summary>
/// The song lists the missions and the calendar need, made from the chart by the same rules as the song
/// lists of the menus: the songs missions may name, the one-day unlock panel (paid songs playable after an ad)
/// and the calendar's unlock panel (paid songs not owned). Rebuilt whenever <see cref="done"/> is set.
/// </summary>
public sealed class ChartSongLists : Component
{
    public const string ClaimsKey = "adclaimsongs";
    public static readonly string[] BundleTracks1 = ["6aa31723f7884d31b467", "3a7f1f757fad4588aa9c", "579d117d8ae34fdbba40", "b7fd0204c38642659faf"];
    public static readonly string[] BundleTracks2 = ["7106e427cf5d4e65a6f9", "31330d3436f14949a966", "2f7b2c569cc0423cbcae", "1f8f2e6b103b492cb88c"];

    public ReadData? RD;
    public Transform? LockSongContent, LockSong1DayContent;
    /// <summary>Makes a row of an unlock panel: its container, the song, what a tap does.</summary>
    public Func<Transform, ReadData.Song, Action, GameObject>? makeRow;
    public bool done = true;
    private bool _builtForPlayer;

    protected override void Update()
    {
        // What the player owns is known once their profile is loaded, and changes when it is loaded again.
        if (!_builtForPlayer && GoogleLogin.instance is { signIn: true })
        {
            _builtForPlayer = true;
            done = true;
        }
        if (database.done)
        {
            database.done = false;
            done = true;
        }
        if (!done) return;
        done = false;
        Rebuild();
    }

    private void Rebuild()
    {
        Clear(LockSongContent);
        Clear(LockSong1DayContent);
        var missions = RunState.Current.rewards.missionManager;
        missions?.songsTrack.Clear();
        var profile = SaveData.instance.cloudProfile;
        var claims = Claims();
        foreach (var song in Records())
        {
            bool paid = song.cost != "0", vip = song.vip == "true", adPlayable = song.playwithad == "true";
            bool owned = profile.purchasedSongs.TryGetValue(song.track, out bool o) && o;
            bool inBundle = BundleTracks1.Contains(song.track) || BundleTracks2.Contains(song.track);
            if (vip || (paid && owned)) continue;
            if (!paid)
            {
                if (!inBundle || owned) missions?.songsTrack.Add(song);
                continue;
            }
            AddRow(LockSongContent, song, () => UnlockRow.UnlockSong(this, song.track));
            if (!adPlayable) continue;
            missions?.songsTrack.Add(song);
            if (!claims.Contains(song.track)) AddRow(LockSong1DayContent, song, () => UnlockRow.UnlockSong1Day(this, song.track));
        }
        if (missions is not null) missions.ready = true;
    }

    private IEnumerable<ReadData.Song> Records()
    {
        if (RD is null) yield break;
        // The chart holder's current record is the song being played; a rebuild leaves it as it was.
        var playing = RD.mySong;
        var songs = new List<ReadData.Song>();
        for (int i = 0, n = RD.RecordCount; i < n; i++)
        {
            RD.read(i);
            if (RD.mySong.track.Length > 0) songs.Add(RD.mySong);
        }
        RD.mySong = playing;
        foreach (var s in songs) yield return s;
    }

    /// <summary>The tracks with a recorded claim; an unreadable record counts as none.</summary>
    public static HashSet<string> Claims()
    {
        var tracks = new HashSet<string>(StringComparer.Ordinal);
        if (!PlayerPrefs.HasKey(ClaimsKey)) return tracks;
        try
        {
            using var doc = JsonDocument.Parse(PlayerPrefs.GetString(ClaimsKey));
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (var p in doc.RootElement.EnumerateObject()) tracks.Add(p.Name);
        }
        catch (JsonException)
        {
            Debug.LogWarning("Song claims unreadable; none kept");
        }
        return tracks;
    }

    private void AddRow(Transform? content, ReadData.Song song, Action tap)
    {
        if (content is null || makeRow is null) return;
        makeRow(content, song, tap).AddComponent<UnlockRow>().track = song.track;
    }

    private static void Clear(Transform? content)
    {
        if (content is null) return;
        for (int i = content.childCount - 1; i >= 0; i--) Destroy(content.GetChild(i).gameObject);
    }
}
