using Melodune.Game.Play;
using Melodune.Game.Progression;

namespace Melodune.Game.Scenes;

/// <summary>Adds the daily missions, the login calendar and their unlock panels to "Gameplay" and wires them.</summary>
internal static class RewardPanels
{
    /// <summary>
    /// The song lists of the one-day unlock panel and the calendar's unlock panel, which the catalogue fills, and
    /// every pop-up of the missions and the calendar with its own close button.
    /// </summary>
    public sealed record Parts(Transform oneDay, Transform keep, (GameObject panel, Button close)[] closable);

    public static Parts Build(Transform canvas, Transform home, Transform gameOver, GameManager gm)
    {
        var mm = new GameObject("MissionManager").AddComponent<MissionManager>();
        mm.task1Descriptions = [.. MissionTemplates.Task1];
        mm.task2Descriptions = [.. MissionTemplates.Task2];
        mm.task3Descriptions = [.. MissionTemplates.Task3];
        var dr = new GameObject("DailyRewards").AddComponent<DailyRewards>();

        MissionsPanel.GameOverStrip(gameOver, mm);
        var missions = MissionsPanel.Build(canvas, home, mm, gm.TapSound);
        var (oneDay, oneDayContent) = MissionsPanel.UnlockSong1DayPanel(home, gm.TapSound);
        mm.UnlockSong1DayPanel = oneDay;

        DailyRewardPanel.Build(home, dr, gm.TapSound);
        var (keep, keepContent) = MissionsPanel.SongPickPanel(home, "UnlockSongPanel", "Your day-7 gift", "Pick a song to keep for good.", gm.TapSound);
        dr.UnlockSongPanel = keep;

        // The menu's pop-ups lie over everything else of the menu, its buttons too.
        var popups = new[] { missions, oneDay, dr.dailyRewardPanel!, keep };
        foreach (var popup in popups) popup.transform.SetAsLastSibling();
        var closable = popups.Select(p => (p, RewardCards.CardButton(p)))
            .Append((mm.missionCompletePopup!, RewardCards.CardButton(mm.missionCompletePopup!, "Ok")));
        return new Parts(oneDayContent, keepContent, [.. closable]);
    }
}
