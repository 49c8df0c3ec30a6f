using System.Collections;
using System.Globalization;
using Melodune.Game.Play;

namespace Melodune.Game.Progression;

/// <summary>
/// The three daily missions: drawn every 24 hours from three template lists, recognised by type, completed by
/// gameplay reports, shown in the menu and on the game-over panel; when all three are done the gift button pays
/// the gift drawn in advance. Everything is kept in the preferences store of the device.
/// </summary>
public sealed partial class MissionManager : Component
{
    public static MissionManager instance { get => RunState.Current.rewards.missionManager!; set => RunState.Current.rewards.missionManager = value; }

    public const string SongPlaceholder = Models.Rewards.SongPlaceholder;
    public const string LastResetTimeKey = "LastResetTime", RewardClaimedKey = "RewardClaimed";
    public const string GiftBtnInteractableKey = "GiftBtnInteractable", PopupShownKey = "MissionCompletePopupShown";
    public const string DailyRewardKey = "DailyReward";
    /// <summary>1 while the gift's one-day song is owed: the pick was offered and no song has been picked yet.</summary>
    public const string OneDayPickPendingKey = "UnlockSong1DayPending";
    public const string CompletedKeyFormat = "Mission{0}_Completed";
    public const int GiftDiamond = Models.Rewards.GiftDiamond, GiftUnlock1Day = Models.Rewards.GiftUnlock1Day, GiftCoins = Models.Rewards.GiftCoins;
    public const int GiftCoinsAmount = Models.Rewards.GiftCoinsAmount;
    public static readonly TimeSpan MissionDay = Models.Rewards.MissionDay;

    /// <summary>The culture of the game's stored date texts.</summary>
    internal static readonly CultureInfo DateCulture = CultureInfo.GetCultureInfo("en-US");

    public List<string> task1Descriptions = new(), task2Descriptions = new(), task3Descriptions = new();
    public List<Mission> dailyMissions = new();
    public List<ActiveMission> activeMissions = new();
    public DateTime lastResetTime;
    public int dailyRewardIndex;
    /// <summary>Songs missions may name; refilled by every song-list rebuild.</summary>
    public List<ReadData.Song> songsTrack = new();
    /// <summary>Set after each song-list rebuild; the missions initialise on the first.</summary>
    public bool ready;
    public bool updte;
    /// <summary>When set, all three missions are completed on the next frame and the switch clears.</summary>
    public bool completeAllMissions;

    public Text? Count;
    public GameObject? completeBar;
    public Button? giftBtn;
    public GameObject? giftIcon;
    public Text? missionText1, missionText2, missionText3;
    public Text? missionText1_GameOver, missionText2_GameOver, missionText3_GameOver;
    public Text? missionProgressText1, missionProgressText2, missionProgressText3;
    public Text? missionProgressText1_GameOver, missionProgressText2_GameOver, missionProgressText3_GameOver;
    public Text? missionState1, missionState2, missionState3;
    public Text? rewardTxt;
    public GameObject? UnlockSong1DayPanel;
    public GameObject? missionCompletePopup;
    public Text? nextMissionInTxt;

    protected override void Awake()
    {
        instance = this;
        dailyMissions = new List<Mission>();
    }

    protected override void Start()
    {
        StartCoroutine(WaitUntilReady());
        AssignDailyReward();
    }

    protected override void Update()
    {
        if (updte && (Clock.Now - lastResetTime >= MissionDay || DrawnUnderWrongClock()))
        {
            Reset();
            Recognise();
        }
        if (completeAllMissions)
        {
            CompleteMission(0);
            CompleteMission(1);
            CompleteMission(2);
            completeAllMissions = false;
        }
    }

    public List<Mission> GetDailyMissions() => dailyMissions;

    // A draw dated more than a day ahead was made under a wrong clock: waiting for it would freeze the missions.
    private bool DrawnUnderWrongClock()
    {
        if (!StoredClock.IsFromWrongClock(lastResetTime, Clock.Now)) return false;
        Debug.LogWarning("Missions were drawn at " + lastResetTime.ToString(DateCulture) + ", ahead of the clock: drawn again");
        return true;
    }

    private IEnumerator WaitUntilReady()
    {
        while (!ready) yield return null;
        dailyMissions = new List<Mission>();
        Load();
        updte = true;
        // A one-day song that was not picked is still owed: offered again at every start until one is picked.
        if (PlayerPrefs.GetInt(OneDayPickPendingKey) == 1) UnlockSong1DayPanel?.SetActive(true);
    }

    /// <summary>
    /// The gift of the mission day. A stored gift outside the three kinds (a damaged file) is drawn again: a
    /// player who finishes the missions always has something to take.
    /// </summary>
    public void AssignDailyReward()
    {
        int? stored = PlayerPrefs.HasKey(DailyRewardKey) ? PlayerPrefs.GetInt(DailyRewardKey, -1) : null;
        dailyRewardIndex = rules.Gift(stored);
        if (dailyRewardIndex != stored) PlayerPrefs.SetInt(DailyRewardKey, dailyRewardIndex);
        if (rewardTxt is not null) rewardTxt.text = GiftText(dailyRewardIndex);
        PlayerPrefs.Save();
    }

    public static string GiftText(int index) => index switch
    {
        GiftDiamond => "1 Diamond",
        GiftUnlock1Day => "Unlock any song for 1 day",
        GiftCoins => "50 Coins",
        _ => "",
    };

    private void Load()
    {
        // A stored time that does not read back (a damaged file) counts as unknown: the day is drawn afresh.
        bool timeKnown = true;
        if (!PlayerPrefs.HasKey(LastResetTimeKey)) lastResetTime = Clock.Now;
        else if (DateTime.TryParse(PlayerPrefs.GetString(LastResetTimeKey), DateCulture, DateTimeStyles.None, out var stored)) lastResetTime = stored;
        else timeKnown = false;
        if (timeKnown && DrawnUnderWrongClock()) timeKnown = false;

        if (timeKnown && Enumerable.Range(1, 3).All(i => PlayerPrefs.HasKey(MissionKey(i))))
        {
            for (int i = 1; i <= 3; i++)
            {
                string title = PlayerPrefs.GetString(SongKey(i));
                var song = title.Length == 0 ? null : songsTrack.FirstOrDefault(s => s.title == title);
                dailyMissions.Add(new Mission(PlayerPrefs.GetString(MissionKey(i)), song)
                {
                    isCompleted = PlayerPrefs.GetInt(CompletedKey(i)) == 1,
                });
            }
            SetGift(PlayerPrefs.GetInt(GiftBtnInteractableKey) == 1);
        }
        else Reset();
        RefreshTexts();
        RefreshBar();
        RefreshCount();
        Recognise();
    }

    /// <summary>Draws the day's three missions.</summary>
    private void Reset()
    {
        Debug.Log("RESET MISSION");
        dailyMissions.Clear();
        dailyMissions.Add(Draw(task1Descriptions));
        dailyMissions.Add(Draw(task2Descriptions));
        dailyMissions.Add(Draw(task3Descriptions));

        lastResetTime = Clock.Now;
        PlayerPrefs.SetString(LastResetTimeKey, lastResetTime.ToString(DateCulture));
        for (int i = 1; i <= 3; i++)
        {
            var m = dailyMissions[i - 1];
            PlayerPrefs.SetString(MissionKey(i), m.description);
            PlayerPrefs.SetString(SongKey(i), m.associatedSong?.title ?? "");
            PlayerPrefs.SetInt(CompletedKey(i), 0);
        }
        PlayerPrefs.SetInt(RewardClaimedKey, 0);
        PlayerPrefs.SetInt(PopupShownKey, 0);
        PlayerPrefs.Save();
        RefreshTexts();
        RefreshBar();
        RefreshCount();
    }

    /// <summary>
    /// One template and, when it names a song, its song. With no song to name, only the templates that name
    /// none are drawn from; a list without one gives the ten-Perfects mission, which any song can complete.
    /// </summary>
    private Mission Draw(List<string> templates)
    {
        var drawn = rules.Draw(templates, songsTrack.Count, i => songsTrack[i].title);
        return new Mission(drawn.Text, drawn.Song is { } i ? songsTrack[i] : null);
    }

    public const string FallbackMission = Models.Rewards.FallbackMission;

    private static Models.Rewards rules => RunState.Current.rewards.model;

    private void Recognise()
    {
        activeMissions.Clear();
        for (int i = 0; i < dailyMissions.Count; i++)
        {
            var mission = dailyMissions[i];
            foreach (var type in MissionPatterns.Match(mission.description))
            {
                if (!MissionPatterns.NeedsSong(type)) activeMissions.Add(new ActiveMission(i, type, null));
                else if (mission.associatedSong is { } song) activeMissions.Add(new ActiveMission(i, type, song.track));
            }
        }
    }

    /// <summary>Gameplay's one report: a mission of this type (and, when given, this song) is done.</summary>
    public void CheckAvtiveMission(MissionType mT, string? track = null)
    {
        Debug.Log(mT + " check active  ,  track =" + track);
        foreach (var entry in activeMissions.ToList())
        {
            if (entry.missionType != mT) continue;
            if (track is null || string.Equals(entry.track, track, StringComparison.Ordinal)) CompleteMission(entry.missionIndex);
        }
    }

    public void CompleteMission(int missionIndex)
    {
        if (missionIndex < 0 || missionIndex >= dailyMissions.Count)
        {
            Debug.LogError("Invalid mission index");
            return;
        }
        dailyMissions[missionIndex].isCompleted = true;
        PlayerPrefs.SetInt(CompletedKey(missionIndex + 1), 1);
        PlayerPrefs.Save();
        RefreshBar();
        RefreshCount();
        RefreshTexts();
    }

    internal static string MissionKey(int i) => "Mission" + i.ToString(CultureInfo.InvariantCulture);
    internal static string SongKey(int i) => "Song" + i.ToString(CultureInfo.InvariantCulture);
    internal static string CompletedKey(int i) => string.Format(CultureInfo.InvariantCulture, CompletedKeyFormat, i);
}
