using System.Text.Json.Nodes;
using Melodune.Game.Progression;

namespace Melodune.Game.Catalogue;

/// <summary>A song of an unlock panel and what taking it does: owned for good, or claimed for one day.</summary>
public sealed class UnlockRow : Component
{
    public string track = "";

    /// <summary>The calendar's day-7 gift: the song is owned from now on, for no diamonds.</summary>
    public static void UnlockSong(ChartSongLists lists, string track)
    {
        Payouts.PlaySuccess();
        SaveData.instance.cloudProfile.purchasedSongs[track] = true;
        lists.done = true;
        if (RunState.Current.rewards.dailyRewards is { } calendar) calendar.UnlockSongPanel?.SetActive(false);
    }

    /// <summary>The missions' gift: the song is claimed from now, as a watched ad would claim it.</summary>
    public static void UnlockSong1Day(ChartSongLists lists, string track)
    {
        Debug.Log("Unlock 1 Day");
        JsonObject claims;
        try
        {
            claims = JsonNode.Parse(PlayerPrefs.GetString(ChartSongLists.ClaimsKey, "{}")) as JsonObject ?? new JsonObject();
        }
        catch (System.Text.Json.JsonException)
        {
            claims = new JsonObject();
        }
        claims[track] = new DateTimeOffset(Clock.Now);
        PlayerPrefs.SetString(ChartSongLists.ClaimsKey, claims.ToJsonString());
        PlayerPrefs.Save();
        lists.done = true;
        if (RunState.Current.rewards.missionManager is { } missions) missions.UnlockSong1DayPanel?.SetActive(false);
    }
}
