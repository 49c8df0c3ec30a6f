using System.Collections;
using System.Globalization;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;

namespace Melodune.Game.Progression;

/// <summary>
/// The seven-day login calendar: one gift per UTC day to a player who comes back on consecutive days, claimed
/// as it is or doubled after a rewarded video; a missed day starts the streak again at day 1.
/// </summary>
public sealed partial class DailyRewards : Component
{
    public static DailyRewards instance { get => RunState.Current.rewards.dailyRewards!; set => RunState.Current.rewards.dailyRewards = value; }

    public const int MaxDays = 7;
    public const string LastLoginDateKey = "LastLoginDate", RewardDayKey = "RewardDay";
    public const string ClaimedDayKeyPrefix = "RewardClaimedDay", NextRewardTimeKey = "NextRewardTime";
    public const string TutorialShownKey = Tutorial.ShownKey;
    public const string ReadyText = "Reward ready!";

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
        if (PlayerPrefs.GetInt(TutorialShownKey) == 1)
        {
            FirstTimeGame?.SetActive(false);
            CheckDailyReward();
        }
        else FirstTimeGame?.SetActive(true);
        StartCountdown();
    }

    private static DateTime? StoredNextRewardTime()
    {
        if (!PlayerPrefs.HasKey(NextRewardTimeKey)) return null;
        return long.TryParse(PlayerPrefs.GetString(NextRewardTimeKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc) : null;
    }

    public void CheckDailyReward()
    {
        var now = Clock.UtcNow;
        if (!PlayerPrefs.HasKey(LastLoginDateKey)
            || !DateTime.TryParse(PlayerPrefs.GetString(LastLoginDateKey), MissionManager.DateCulture, DateTimeStyles.None, out var last))
        {
            rewardDay = 1;
            StepStreak(now);
            ClearClaimedFlags();
        }
        else if (now.Date > last.Date)
        {
            if ((now.Date - last.Date).TotalDays >= 2)
            {
                rewardDay = 1;
                ClearClaimedFlags();
            }
            else rewardDay = ValidDay(PlayerPrefs.GetInt(RewardDayKey, 0) + 1);
            StepStreak(now);
            PlayerPrefs.SetInt(ClaimedKey(rewardDay), 0);
        }
        else
        {
            rewardDay = ValidDay(PlayerPrefs.GetInt(RewardDayKey, 1));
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

    /// <summary>A streak day outside the calendar (past day 7, or a damaged file) starts again at day 1.</summary>
    private static int ValidDay(int day) => day is >= 1 and <= MaxDays ? day : 1;

    private void StepStreak(DateTime now)
    {
        PlayerPrefs.SetString(LastLoginDateKey, now.ToString(MissionManager.DateCulture));
        PlayerPrefs.SetInt(RewardDayKey, rewardDay);
    }

    private static void ClearClaimedFlags()
    {
        for (int day = 1; day <= MaxDays; day++) PlayerPrefs.SetInt(ClaimedKey(day), 0);
    }

    public static string ClaimedKey(int day) => ClaimedDayKeyPrefix + day.ToString(CultureInfo.InvariantCulture);

    public void ClaimReward() => Claim(1);

    public void Claim2xReward()
    {
        if (!Payouts.RewardedVideoReady()) return;
        int day = rewardDay;
        Payouts.ShowRewardedVideo(() =>
        {
            // The reward comes back later; it pays the calendar then showing, for the day the video was for.
            var calendar = RunState.Current.rewards.dailyRewards;
            if (IsAlive(calendar) && calendar!.rewardDay == day) calendar.Claim(2);
        });
    }

    private void Claim(int m)
    {
        // A claimed day pays once, whichever button (or script) asks again.
        if (PlayerPrefs.GetInt(ClaimedKey(rewardDay)) != 0) return;
        using var change = WalletChange.Begin();
        Pay(rewardDay, m);
        SetButtons(false);
        nextRewardTime = Clock.UtcNow.Date.AddDays(1);
        PlayerPrefs.SetString(NextRewardTimeKey, nextRewardTime.Ticks.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(ClaimedKey(rewardDay), 1);
        SetRewardDayClaimed(rewardDay);
        PlayerPrefs.Save();
        StartCountdown();
    }

    private void Pay(int day, int m)
    {
        switch (day)
        {
            case 1: PayCoins(20 * m); break;
            case 2: PayCoins(35 * m); break;
            case 3: PayDiamonds(2 * m); break;
            case 4: PayCoins(50 * m); break;
            case 5: PayDiamonds(3 * m); break;
            case 6: PayCoins(75 * m); break;
            case 7: UnlockSongPanel?.SetActive(true); break;
        }
    }

    private static void PayCoins(int coins)
    {
        Payouts.AddCoins(coins);
        Payouts.PlaySuccess();
    }

    private static void PayDiamonds(int diamonds)
    {
        Payouts.AddDiamonds(diamonds);
        Payouts.PlaySuccess();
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
            bool claimed = offered ? offerClaimed : PlayerPrefs.GetInt(ClaimedKey(i + 1)) != 0;
            if (entry.childCount > 0) entry.GetChild(0).gameObject.SetActive(offered);
            if (entry.childCount > 1) entry.GetChild(1).gameObject.SetActive(claimed);
        }
        if (!offerClaimed) SetButtons(true);
    }

    private void StartCountdown()
    {
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private (int hours, int minutes) _countdownShown = (-1, -1);

    private IEnumerator Countdown()
    {
        var second = new WaitForSecondsRealtime(1);
        while (UpdateRewardCountdown()) yield return second;
    }

    /// <summary>Shows the time to the next gift; false once it has come (and the day has been checked again).</summary>
    public bool UpdateRewardCountdown()
    {
        var left = nextRewardTime - Clock.UtcNow;
        if (left.TotalSeconds > 0)
        {
            watchIcon?.SetActive(true);
            // The text shows minutes: made anew only when they change, not every second.
            if (rewardCountdownText is not null && (left.Hours, left.Minutes) != _countdownShown)
            {
                _countdownShown = (left.Hours, left.Minutes);
                rewardCountdownText.text = CountdownText(left);
            }
            return true;
        }
        watchIcon?.SetActive(false);
        _countdownShown = (-1, -1);
        if (rewardCountdownText is not null) rewardCountdownText.text = ReadyText;
        CheckDailyReward();
        return false;
    }

    public static string CountdownText(TimeSpan left) =>
        "Next reward in" + new string(' ', 9) + string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", left.Hours, left.Minutes);
}
