using System.Globalization;
using System.Text.Json;
using Melodune.Contracts;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Catalogue;

namespace Melodune.Game.Online;

/// <summary>
/// The panel of the current song's two leaderboards, Rockstar and Legend; it also chains the posts after a run:
/// score, then name, then a fresh leaderboard.
/// </summary>
public sealed class LeaderBoard : Component, IPlayerNames, IScoreBoard
{
    public const string Rockstar = ScoreModes.Rockstar;
    public const string Legend = ScoreModes.Legend;
    /// <summary>Ranks past this are not among the rows the service sends; the player's own row is added.</summary>
    private const int ShownRanks = 50;

    public static LeaderBoard? instance { get => RunState.Current.online.leaderBoard; set => RunState.Current.online.leaderBoard = value; }

    public required Transform rockstarContent;
    public required Transform legendContent;
    public required Prefab userDataPink;
    public required Prefab userDataBlue;
    public required GameObject loadingLeaderboard;

    protected override void Awake() => instance = this;

    public void GetLeaderboard(string trackId, string userId)
    {
        Clear(rockstarContent);
        Clear(legendContent);
        // The server knows nothing of the player's own songs: there is no board to ask it for.
        if (ReadData.IsImported(trackId))
        {
            loadingLeaderboard.SetActive(false);
            Debug.Log("Leaderboard skipped: an imported song has none");
            return;
        }
        loadingLeaderboard.SetActive(true);
        if (NetworkAPImanager.instance is not { } api)
        {
            Failed();
            return;
        }
        api.GetLeaderboard(trackId, userId, reply =>
        {
            if (!IsAlive(this)) return;
            Show(reply);
            loadingLeaderboard.SetActive(false);
        }, () =>
        {
            if (IsAlive(this)) Failed();
        });
    }

    public void UpdateScore(string userId, string trackId, string musicMode, int score)
    {
        if (ReadData.IsImported(trackId))
        {
            Debug.Log("UpdateScore skipped: an imported song's scores stay on this device");
            return;
        }
        // The service keeps no score below zero (a first Legend run can end there) and refuses the post.
        if (score < 0)
        {
            Debug.Log("UpdateScore skipped: a score below zero is not posted");
            return;
        }
        // nor one above what the song's chart can give (a profile edited by hand): it would only be refused
        if (ReadData.instance?.mySong is { } song && song.track == trackId && Ceiling(song, musicMode) is { } ceiling && score > ceiling)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "UpdateScore skipped: {0} is more than the chart of {1} can give ({2})", score, trackId, ceiling));
            return;
        }
        NetworkAPImanager.instance?.UpdateScore(userId, trackId, musicMode, score, _ =>
        {
            var profile = SaveData.instance.cloudProfile;
            UpdateUserName(profile.userID, profile.userName);
        }, null);
    }

    /// <summary>The most one run of <paramref name="song"/> can score in the mode: the bound the score service holds posts to.</summary>
    public static long? Ceiling(ReadData.Song song, string musicMode) =>
        ScoreCeiling.Of(song.lyrics.Select(l => l.t).ToList(), song.introLength, song.combine == "true", musicMode);

    public void UpdateUserName(string userId, string name) =>
        NetworkAPImanager.instance?.UpdateUserName(userId, name, _ =>
        {
            if (!IsAlive(this)) return;
            var track = ButtonManager.track;
            if (track.Length > 0) GetLeaderboard(track, SaveData.instance.cloudProfile.userID);
        }, null);

    private void Failed()
    {
        Debug.LogError("Error fetching leaderboard data.");
        loadingLeaderboard.SetActive(false);
    }

    private void Show(string reply)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(reply);
        }
        catch (JsonException)
        {
            Debug.LogError("Leaderboard reply is not JSON: " + reply);
            return;
        }
        using (json)
        {
            var data = Member(json.RootElement, LeaderboardReply.DataField);
            int rockstarNo = Section(data is { } d ? Member(d, LeaderboardBoards.RockstarField) : null, rockstarContent);
            int legendNo = Section(data is { } d2 ? Member(d2, LeaderboardBoards.LegendField) : null, legendContent);
            if (ButtonManager.instance is { } bm)
            {
                bm.H_No.text = (ButtonManager.lrn ? rockstarNo : legendNo).ToString(CultureInfo.InvariantCulture);
                bm.H_rockstarNo = rockstarNo;
                bm.H_legendNo = legendNo;
            }
        }
    }

    /// <summary>Adds a section's rows under <paramref name="content"/>; returns the player's rank number (0 without one).</summary>
    private int Section(JsonElement? section, Transform content)
    {
        if (section is not { } s || Member(s, LeaderboardBoard.RankField) is not { } rank) return 0;
        if (Member(s, LeaderboardBoard.RowsField) is { ValueKind: JsonValueKind.Array } entries)
        {
            int n = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                n++;
                int score = entry.ValueKind == JsonValueKind.Object && Member(entry, LeaderboardRow.ScoreField) is { } sc ? Int(sc) : 0;
                var name = entry.ValueKind == JsonValueKind.Object && Member(entry, LeaderboardRow.UserField) is { ValueKind: JsonValueKind.Object } user
                    && Member(user, LeaderboardUser.UserNameField) is { } un ? TextOf(un) : "";
                AddRow(n % 2 == 1 ? userDataBlue : userDataPink, content, n, name, score.ToString(CultureInfo.InvariantCulture));
            }
        }
        int rankNo = Member(rank, LeaderboardStanding.RankNoField) is { } r ? Int(r) : 0;
        if (rankNo > ShownRanks)
            AddRow(userDataBlue, content, rankNo, Member(rank, LeaderboardStanding.NameField) is { } nm ? TextOf(nm) : "", Member(rank, LeaderboardStanding.ScoreField) is { } rs ? TextOf(rs) : "");
        return rankNo;
    }

    private static void AddRow(Prefab template, Transform content, int no, string name, string score)
    {
        var row = template.Instantiate(content);
        row.transform.SetParent(content, false);
        var data = row.GetComponent<UserData>()!;
        data.nameText.text = name;
        data.scoreTxt.text = score;
        data.noText.text = no.ToString(CultureInfo.InvariantCulture);
        row.transform.localScale = Vector3.One;
    }

    private static void Clear(Transform content)
    {
        // Going from last to first keeps the remaining indexes valid even if a child leaves the
        // list as it is destroyed.
        for (int i = content.childCount - 1; i >= 0; i--) Destroy(content.GetChild(i).gameObject);
    }

    // A member that is missing or null counts as absent.
    private static JsonElement? Member(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    /// <summary>
    /// Accepts 12 and "12" alike; a fraction, a value outside the int range or any other kind gives
    /// 0.
    /// </summary>
    private static int Int(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetInt32(out var i) => i,
        JsonValueKind.String when int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) => s,
        _ => 0,
    };

    /// <summary>
    /// A string loses its quotes; anything else keeps its JSON spelling, so the number 1200 shows
    /// as 1200.
    /// </summary>
    private static string TextOf(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
}
