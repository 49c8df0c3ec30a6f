using Melodune.Game.Ads;
using Melodune.Game.Catalogue;
using Melodune.Game.Progression;

namespace Melodune.Game.Automation.State;

public static partial class StateActions
{
    private static MissionType MissionTypeNamed(string name) =>
        Enum.TryParse<MissionType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type) && !char.IsDigit(name[0])
            ? type : throw new StateToolException($"mission: '{name}' is not a mission type ({string.Join(", ", Enum.GetNames<MissionType>())})");

    private static void Mission(IReadOnlyList<string> args) =>
        MissionManager.instance.CheckAvtiveMission(MissionTypeNamed(args[0]), args.Count > 1 ? args[1] : null);

    // The calendar's buttons are pressed as a player would: a button that is off does nothing.
    private static void Press(Button? button) => button?.OnPointerClick(Vector2.Zero);

    private static void ClaimDouble(StateContext c)
    {
        Press(DailyRewards.instance.claim2xButton);
        WatchShowingAd(c);
    }

    /// <summary>A full-window ad that has started is watched to its end.</summary>
    private static void WatchShowingAd(StateContext c)
    {
        if (AdManager.Instance?.network is not HouseAdNetwork network || !network.isShowingFullscreen) return;
        c.host.StepUntil(() => !network.isShowingFullscreen, RunState.Current.ads.settings.rewardedSeconds + 5);
    }

    /// <summary>Taps the song's row in a list; a song without a row there (not offered, not in the chart) changes nothing.</summary>
    private static void RowTap(Transform? list, string track, string what)
    {
        var row = list is null ? null : Rows(list).FirstOrDefault(r => r.song?.track == track);
        if (row is null)
        {
            Debug.Log($"No {what} row for track {track}");
            return;
        }
        Press(row.GetComponent<Button>());
    }

    /// <summary>
    /// Taps the song's row of a pick panel as a player can: only while the panel is on screen. A row of a hidden
    /// panel is out of the player's reach, so pressing it is a bad action, not a second gift.
    /// </summary>
    private static void ShownRowTap(Transform? list, string track, string action)
    {
        if (list is null || !list.gameObject.activeInHierarchy)
            throw new StateToolException($"{action} {track}: its panel is not shown, so no row of it can be pressed");
        RowTap(list, track, action);
    }

    private static IEnumerable<SongButton> Rows(Transform list)
    {
        for (int i = 0; i < list.childCount; i++)
            if (list.GetChild(i).GetComponent<SongButton>() is { } row) yield return row;
    }
}
