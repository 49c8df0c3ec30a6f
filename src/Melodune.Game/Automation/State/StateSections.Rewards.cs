/*
 * Reads the missions, the saved claims and the daily reward calendar. MissionSongs, Missions and
 * Calendar take their managers from the current run's state and return null without them, which
 * drops the section; Claims reads only the preferences and so always has something to print.
 * Optional labels, buttons and panels are read null-safely: a missing text gives null, a missing
 * button or panel gives false.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Catalogue;

namespace Melodune.Game.Automation.State;

public static partial class StateSections
{
    private static JsonNode? MissionSongs(StateContext _) =>
        RunState.Current.rewards.missionManager is { } mm
            ? new JsonArray(mm.songsTrack.Select(s => (JsonNode)s.track).ToArray()) : null;

    private static JsonNode? Claims(StateContext _)
    {
        // An absent key and the stored JSON text "null" both give an empty object. Text that does
        // not parse is returned as a plain string, so damaged data stays visible in the output
        // instead of stopping the tool.
        if (!PlayerPrefs.HasKey(database.ClaimsKey)) return new JsonObject();
        try
        {
            return JsonNode.Parse(PlayerPrefs.GetString(database.ClaimsKey)) ?? new JsonObject();
        }
        catch (System.Text.Json.JsonException)
        {
            return PlayerPrefs.GetString(database.ClaimsKey);
        }
    }

    private static JsonNode? Missions(StateContext _)
    {
        if (RunState.Current.rewards.missionManager is not { } mm) return null;
        var list = new JsonArray();
        // The index joins two lists: an active mission's missionIndex is a position in
        // dailyMissions, so one with missionIndex 2 adds its type to the third entry. An entry may
        // end up with several types or none.
        for (int i = 0; i < mm.dailyMissions.Count; i++)
        {
            var m = mm.dailyMissions[i];
            list.Add(new JsonObject
            {
                ["text"] = m.description,
                ["song"] = m.associatedSong?.track,
                ["completed"] = m.isCompleted,
                ["types"] = new JsonArray(mm.activeMissions.Where(a => a.missionIndex == i).Select(a => (JsonNode)a.missionType.ToString()).ToArray()),
            });
        }
        // The count is what remains to be done: with 3 daily missions and completedCount at 1 it
        // is 2.
        return new JsonObject
        {
            ["list"] = list,
            ["gift"] = new JsonObject
            {
                ["index"] = mm.dailyRewardIndex,
                ["text"] = mm.rewardTxt?.text,
                ["interactable"] = mm.giftBtn?.interactable ?? false,
            },
            ["count"] = mm.dailyMissions.Count - mm.completedCount,
            ["popupShown"] = mm.missionCompletePopup?.activeSelf ?? false,
            ["oneDayPanelShown"] = mm.UnlockSong1DayPanel?.activeSelf ?? false,
        };
    }

    private static JsonNode? Calendar(StateContext _)
    {
        if (RunState.Current.rewards.dailyRewards is not { } dr) return null;
        // A day's state is read by position: child 0 active means offered, child 1 active means
        // claimed. Reordering the children in the scene would change the output without an error;
        // an entry with too few children reads as false.
        static bool Child(GameObject entry, int i) => entry.transform.childCount > i && entry.transform.GetChild(i).gameObject.activeSelf;
        return new JsonObject
        {
            ["rewardDay"] = dr.rewardDay,
            ["panelShown"] = dr.dailyRewardPanel?.activeSelf ?? false,
            ["buttonsInteractable"] = dr.claimButton?.interactable ?? false,
            ["days"] = new JsonArray(dr.dailyRewardDays.Select(d => (JsonNode)new JsonObject { ["offered"] = Child(d, 0), ["claimed"] = Child(d, 1) }).ToArray()),
            ["countdown"] = dr.rewardCountdownText?.text,
            ["firstTimeShown"] = dr.FirstTimeGame?.activeSelf ?? false,
            ["unlockPanelShown"] = dr.UnlockSongPanel?.activeSelf ?? false,
        };
    }
}
