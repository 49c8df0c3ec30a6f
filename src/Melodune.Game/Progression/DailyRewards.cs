using System.Collections;
using System.Globalization;
using Melodune.Game.Play;

namespace Melodune.Game.Progression;

/// <summary>
/// The seven-day login calendar: one gift per UTC day to a player who comes back on consecutive days, claimed
/// as it is or doubled after a rewarded video; a missed day starts the streak again at day 1.
/// </summary>
public sealed partial class DailyRewards : Component
{
    public static DailyRewards instance { get => RunState.Current.rewards.dailyRewards!; set => RunState.Current.rewards.dailyRewards = value; }

    public const int MaxDays = Models.Rewards.MaxDays;
    public const string LastLoginDateKey = "LastLoginDate", RewardDayKey = "RewardDay";
    public const string ClaimedDayKeyPrefix = "RewardClaimedDay", NextRewardTimeKey = "NextRewardTime";
    public const string TutorialShownKey = Tutorial.ShownKey;
    public const string ReadyText = "Reward ready!";
    /// <summary>1 while the day-7 song is owed: the pick was offered and no song has been picked yet.</summary>
    public const string SongPickPendingKey = "UnlockSongPending";

    /// <summary>
    /// Counts from 1 to MaxDays, so the entry for a day sits at index rewardDay - 1 in
    /// dailyRewardDays.
    /// </summary>
    public int rewardDay = 1;
    public DateTime nextRewardTime;
    public Button? claimButton, claim2xButton;
    public Text? rewardCountdownText;
    public GameObject? dailyRewardPanel;
    /// <summary>One entry per day; child 0 marks the day on offer, child 1 a claimed day.</summary>
    public GameObject[] dailyRewardDays = [];
    public GameObject? watchIcon;
    public GameObject? UnlockSongPanel;
    public GameObject? FirstTimeGame;

    private Coroutine? _countdown;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        claimButton?.onClick.AddListener(ClaimReward);
        claim2xButton?.onClick.AddListener(Claim2xReward);
        nextRewardTime = StoredNextRewardTime() ?? Clock.UtcNow.Date.AddDays(1);
        if (tutorialDone)
        {
            FirstTimeGame?.SetActive(false);
            CheckDailyReward();
        }
        else FirstTimeGame?.SetActive(true);
        // A day-7 song that was not picked is still owed: offered again at every start until one is picked.
        if (PlayerPrefs.GetInt(SongPickPendingKey) == 1) UnlockSongPanel?.SetActive(true);
        StartCountdown();
    }

    private static bool tutorialDone => PlayerPrefs.GetInt(TutorialShownKey) == 1;

    /// <summary>The day-7 song has been picked: nothing more is owed.</summary>
    public void SongPicked()
    {
        PlayerPrefs.DeleteKey(SongPickPendingKey);
        PlayerPrefs.Save();
        UnlockSongPanel?.SetActive(false);
    }

    private static DateTime? StoredNextRewardTime()
    {
        if (!PlayerPrefs.HasKey(NextRewardTimeKey)) return null;
        // The range is tested before the DateTime is built, because its constructor throws on
        // ticks outside MinValue to MaxValue. Text that is not a number or lies out of range gives
        // null, and Start then falls back to midnight.
        return long.TryParse(PlayerPrefs.GetString(NextRewardTimeKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc) : null;
    }

    public void CheckDailyReward()
    {
        var now = rules.UtcNow;
        DateTime? last = PlayerPrefs.HasKey(LastLoginDateKey)
            && DateTime.TryParse(PlayerPrefs.GetString(LastLoginDateKey), MissionManager.DateCulture, DateTimeStyles.None, out var read) ? read : null;
        var check = rules.CheckDay(last, PlayerPrefs.GetInt(RewardDayKey, 0));
        rewardDay = check.RewardDay;
        if (check.WrongClock)
            Debug.LogWarning("The calendar's last day " + last!.Value.ToString(MissionManager.DateCulture) + " is ahead of the clock: a new day");
        if (check.Step == Models.CalendarStep.First)
        {
            StepStreak(now);
            ClearClaimedFlags();
        }
        else if (check.Step != Models.CalendarStep.SameDay)
        {
            if (check.Step == Models.CalendarStep.StreakBroken) ClearClaimedFlags();
            StepStreak(now);
            PlayerPrefs.SetInt(ClaimedKey(rewardDay), 0);
        }
        else
        {
            if (PlayerPrefs.GetInt(ClaimedKey(rewardDay)) != 0)
            {
                SetButtons(false);
                dailyRewardPanel?.SetActive(false);
                SetRewardDayClaimed(rewardDay);
                PlayerPrefs.Save();
                return;
            }
        }
        SetButtons(true);
        dailyRewardPanel?.SetActive(true);
        SetRewardDayActive(rewardDay);
        PlayerPrefs.Save();
    }

    private static Models.Rewards rules => RunState.Current.rewards.model;

    private void StepStreak(DateTime now)
    {
        // Written with the culture that CheckDailyReward parses with; changing only one side could
        // misread the stored date or reset the streak.
        PlayerPrefs.SetString(LastLoginDateKey, now.ToString(MissionManager.DateCulture));
        PlayerPrefs.SetInt(RewardDayKey, rewardDay);
    }

    private static void ClearClaimedFlags()
    {
        for (int day = 1; day <= MaxDays; day++) PlayerPrefs.SetInt(ClaimedKey(day), 0);
    }

    public static string ClaimedKey(int day) => ClaimedDayKeyPrefix + day.ToString(CultureInfo.InvariantCulture);

    public void ClaimReward() => Claim(rewardDay, 1);

    public void Claim2xReward()
    {
        if (!Payouts.RewardedVideoReady()) return;
        int day = rewardDay;
        Payouts.ShowRewardedVideo(() =>
        {
            // The reward comes back later, perhaps after UTC midnight has put the next day on offer, or after a
            // scene reload: it pays the day the video was for, through the calendar then showing.
            var calendar = RunState.Current.rewards.dailyRewards;
            if (IsAlive(calendar)) calendar!.Claim(day, 2);
        });
    }

    private void Claim(int day, int m)
    {
        // A claimed day pays once, whichever button (or script) asks again.
        if (PlayerPrefs.GetInt(ClaimedKey(day)) != 0) return;
        var (coins, diamonds) = Models.Rewards.DayReward(day, m);
        Payouts.Pay(coins, diamonds, () => MarkClaimed(day, coins + diamonds > 0));
    }

    private void MarkClaimed(int day, bool paid)
    {
        if (paid) Payouts.PlaySuccess();
        else if (day == 7)
        {
            PlayerPrefs.SetInt(SongPickPendingKey, 1);
            UnlockSongPanel?.SetActive(true);
        }
        nextRewardTime = Clock.UtcNow.Date.AddDays(1);
        PlayerPrefs.SetString(NextRewardTimeKey, nextRewardTime.Ticks.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(ClaimedKey(day), 1);
        // A late reward for yesterday leaves today's gift on offer.
        if (day == rewardDay)
        {
            SetButtons(false);
            SetRewardDayClaimed(day);
        }
        else SetRewardDayActive(rewardDay);
        PlayerPrefs.Save();
        StartCountdown();
    }

    private void SetButtons(bool interactable)
    {
        if (claimButton is not null) claimButton.interactable = interactable;
        if (claim2xButton is not null) claim2xButton.interactable = interactable;
    }

    public void SetRewardDayActive(int day) => MarkDays(day, offerClaimed: false);

    public void SetRewardDayClaimed(int day) => MarkDays(day, offerClaimed: true);

    private void MarkDays(int day, bool offerClaimed)
    {
        for (int i = 0; i < dailyRewardDays.Length; i++)
        {
            var entry = dailyRewardDays[i].transform;
            bool offered = i == day - 1;
            // The offered day takes its mark from the caller, and the other days read their stored
            // flags. With day = 3, index 2 is the offered entry.
            bool claimed = offered ? offerClaimed : PlayerPrefs.GetInt(ClaimedKey(i + 1)) != 0;
            if (entry.childCount > 0) entry.GetChild(0).gameObject.SetActive(offered);
            if (entry.childCount > 1) entry.GetChild(1).gameObject.SetActive(claimed);
        }
        if (!offerClaimed) SetButtons(true);
    }

    private void StartCountdown()
    {
        // The previous loop is stopped first, so that repeated claims do not leave several
        // countdowns writing the same label.
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        // Waits in real time, so the countdown keeps its pace even when the game's time scale
        // changes.
        var second = new WaitForSecondsRealtime(1);
        while (UpdateRewardCountdown()) yield return second;
    }

    /// <summary>Shows the time to the next gift; false once it has come (and the day has been checked again).</summary>
    public bool UpdateRewardCountdown()
    {
        var now = Clock.UtcNow;
        if (StoredClock.IsFromWrongClock(nextRewardTime, now))
        {
            // Set under a wrong clock: the next day starts at the next UTC midnight, and the day is looked at now.
            Debug.LogWarning("The next calendar day was due " + nextRewardTime.ToString(MissionManager.DateCulture) + ", ahead of the clock");
            nextRewardTime = now.Date.AddDays(1);
            PlayerPrefs.SetString(NextRewardTimeKey, nextRewardTime.Ticks.ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
            if (tutorialDone) CheckDailyReward();
        }
        var left = nextRewardTime - now;
        if (left.TotalSeconds > 0)
        {
            // The wait is shown only while the next day is what the player waits for, not beside an open gift.
            ShowWait(waitingForNextDay ? left : null);
            return true;
        }
        ShowWait(null);
        // Before the tutorial the first-time note stands where the calendar would: the day is checked at the next start after it.
        if (!tutorialDone) return false;
        CheckDailyReward();
        if (!waitingForNextDay) return false;
        // Still the same day (the clock was set back over midnight): the wait goes on to the next midnight.
        nextRewardTime = now.Date.AddDays(1);
        return true;
    }

    private bool waitingForNextDay => PlayerPrefs.GetInt(ClaimedKey(rewardDay)) != 0;

    private (int days, int hours, int minutes) _shown = (-2, 0, 0);

    private void ShowWait(TimeSpan? left)
    {
        watchIcon?.SetActive(left is not null);
        var shown = left is { } l ? (l.Days, l.Hours, l.Minutes) : (-1, -1, -1);
        // The text shows minutes: made anew only when they change, not every second.
        if (rewardCountdownText is null || shown == _shown) return;
        _shown = shown;
        rewardCountdownText.text = left is { } wait ? CountdownText(wait) : ReadyText;
    }

    public static string CountdownText(TimeSpan left) => "Next reward in" + new string(' ', 9) + StoredClock.WaitText(left);
}
