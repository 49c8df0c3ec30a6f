/*
 * Brings the menu, the game-over panel and the gift button in line with dailyMissions, and pays
 * the gift. Load, Reset and CompleteMission call the three Refresh methods after changing the
 * missions, and RefreshBar also opens the completion popup. A gift press goes through
 * OnGiftButtonClick to Grant, which hands Payouts a callback that stores the flags. Those flags
 * live in PlayerPrefs, and Reset clears the claimed and popup ones with each new draw.
 */
using System.Globalization;

namespace Melodune.Game.Progression;

public sealed partial class MissionManager
{
    public int completedCount => dailyMissions.Count(m => m.isCompleted);

    private void RefreshTexts()
    {
        Text?[] menu = [missionText1, missionText2, missionText3];
        Text?[] over = [missionText1_GameOver, missionText2_GameOver, missionText3_GameOver];
        Text?[] progress = [missionProgressText1, missionProgressText2, missionProgressText3];
        Text?[] progressOver = [missionProgressText1_GameOver, missionProgressText2_GameOver, missionProgressText3_GameOver];
        Text?[] state = [missionState1, missionState2, missionState3];
        // The second bound covers a list with fewer than three missions, such as the empty one
        // Awake leaves until loading.
        for (int i = 0; i < 3 && i < dailyMissions.Count; i++)
        {
            var m = dailyMissions[i];
            string text = FormattedText(m);
            Set(menu[i], text);
            Set(over[i], text);
            Set(progress[i], m.isCompleted ? "DONE" : "0/1");
            Set(progressOver[i], m.isCompleted ? "DONE" : "0/1");
            Set(state[i], m.isCompleted ? "COMPLETED" : "READY");
        }
    }

    /// <summary>The mission text with its song's title in bold yellow.</summary>
    public static string FormattedText(Mission m) =>
        m.associatedSong is { title.Length: > 0 } song
            ? m.description.Replace(song.title, "<b><color=yellow>" + song.title + "</color></b>", StringComparison.Ordinal)
            : m.description;

    private void RefreshBar()
    {
        int n = completedCount;
        // With two missions done, children 0 and 1 are on and child 2 is off.
        if (completeBar is not null)
            for (int k = 0; k < completeBar.transform.childCount; k++) completeBar.transform.GetChild(k).gameObject.SetActive(k < n);
        SetGift(PlayerPrefs.GetInt(RewardClaimedKey) != 1 && n == 3);
        // Load reads this value back to set the button at the next start; a missing button is
        // stored as 0.
        PlayerPrefs.SetInt(GiftBtnInteractableKey, giftBtn is { interactable: true } ? 1 : 0);
        PlayerPrefs.Save();
        // Runs on every refresh, so the stored flag is what limits the popup to one showing per
        // draw.
        if (n == 3 && PlayerPrefs.GetInt(PopupShownKey) == 0) ShowMissionCompletePopup();
    }

    private void RefreshCount()
    {
        int open = dailyMissions.Count - completedCount;
        if (Count is null) return;
        Count.text = open.ToString(CultureInfo.InvariantCulture);
        // Hides the whole badge, not just its number, once nothing is open.
        Count.transform.parent?.gameObject.SetActive(open > 0);
    }

    private void SetGift(bool available)
    {
        if (giftBtn is not null) giftBtn.interactable = available;
        giftIcon?.SetActive(available);
    }

    public void ShowMissionCompletePopup()
    {
        // Time left until the next draw: missions drawn 15 hours ago leave 9 of the 24.
        Set(nextMissionInTxt, StoredClock.WaitText(lastResetTime + MissionDay - Clock.Now));
        missionCompletePopup?.SetActive(true);
        PlayerPrefs.SetInt(PopupShownKey, 1);
        PlayerPrefs.Save();
    }

    /// <summary>The gift button: pays the gift once per mission day, when all three missions are done.</summary>
    public void OnGiftButtonClick()
    {
        // All is true for an empty list, so the count check keeps missions that are not loaded yet
        // from passing as done.
        if (dailyMissions.Count == 0 || !dailyMissions.All(m => m.isCompleted)) return;
        // The button is off once the gift is taken; a second press by any other way pays nothing again.
        if (PlayerPrefs.GetInt(RewardClaimedKey) == 1) return;
        Grant(() =>
        {
            SetGift(false);
            PlayerPrefs.SetInt(GiftBtnInteractableKey, 0);
            PlayerPrefs.SetInt(RewardClaimedKey, 1);
            PlayerPrefs.Save();
        });
    }

    public void GrantReward() => Grant(null);

    // The gift and the flags that say it was given, in one change of the wallet.
    private void Grant(Action? markGiven)
    {
        var (coins, diamonds) = Models.Rewards.GiftReward(dailyRewardIndex);
        Payouts.Pay(coins, diamonds, () =>
        {
            switch (dailyRewardIndex)
            {
                case GiftCoins:
                    Payouts.PlaySuccess();
                    Debug.Log("Reward: 50 Coins");
                    break;
                case GiftUnlock1Day:
                    // Stored before the panel opens, so WaitUntilReady offers the pick again after
                    // a restart until OneDaySongPicked deletes the key.
                    PlayerPrefs.SetInt(OneDayPickPendingKey, 1);
                    UnlockSong1DayPanel?.SetActive(true);
                    Debug.Log("Reward: Unlock any song for 1 day");
                    break;
                case GiftDiamond:
                    Payouts.PlaySuccess();
                    Debug.Log("Reward: 1 Diamond");
                    break;
            }
            // With the key gone, AssignDailyReward draws a new gift at the next Start;
            // dailyRewardIndex is left as it is here.
            PlayerPrefs.DeleteKey(DailyRewardKey);
            PlayerPrefs.Save();
            markGiven?.Invoke();
        });
    }

    /// <summary>The one-day song has been picked: nothing more is owed.</summary>
    public void OneDaySongPicked()
    {
        PlayerPrefs.DeleteKey(OneDayPickPendingKey);
        PlayerPrefs.Save();
        UnlockSong1DayPanel?.SetActive(false);
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
