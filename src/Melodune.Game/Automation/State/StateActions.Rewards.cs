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
    private static void Press(Button? button)
    {
        if (button is not null) button.onClick.Invoke();
    }

    private static void ClaimDouble(StateContext c)
    {
        bool shown = IsShowingAd();
        Press(DailyRewards.instance.claim2xButton);
        if (!shown && IsShowingAd()) WatchRewardedAd(c);
    }

    private static bool IsShowingAd() => AdManager.Instance?.network is HouseAdNetwork { isShowingFullscreen: true };

    /// <summary>Watches the showing rewarded ad to its reward, then closes it.</summary>
    private static void WatchRewardedAd(StateContext c)
    {
        if (AdManager.Instance?.network is not HouseAdNetwork network) return;
        c.host.StepUntil(() => network.secondsLeft <= 0, maxSeconds: 120);
        c.host.Step();
        network.CloseFullscreen();
    }

    /// <summary>Taps the song's row in an unlock panel; a song without a row there (not offered, not in the chart) changes nothing.</summary>
    private static void UnlockRowTap(GameObject? panel, string track)
    {
        var row = panel?.GetComponentsInChildren<UnlockRow>(true).FirstOrDefault(r => r.track == track);
        if (row is null)
        {
            Debug.Log("No unlock row for track " + track);
            return;
        }
        row.GetComponent<Button>()?.onClick.Invoke();
    }
}
