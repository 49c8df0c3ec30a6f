/*
 * Holds the scene side of a run: labels, hint objects, sounds and game speed, while the score and
 * counters are read from and written to the `Run` in the run state. `Awake` publishes the
 * component and clears the counters, then `Start` zeroes the score and applies the stored audio
 * preferences, and `Update` redraws the score. A skipped intro goes from `Skip` to `SkipComplete`,
 * which `CountDown` calls. Judgement feedback is written by the `SetComment` methods and
 * `ShowPressTiming`, and made visible or hidden by `ShowComment` and `HideComment`.
 */
using Melodune.Game.Models;
using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>The play state: score counters, game speed, the tutorial hints, the star rating and the menu audio switches.</summary>
public sealed partial class GameManager : Component
{
    public static int score { get => run.score; set => run.score = value; }
    /// <summary>The rules of the run this field plays; the counters below are its values.</summary>
    internal static Run run => RunState.Current.play.run;
    /// <summary>
    /// Null until `Awake` has run, in spite of the non-nullable type, so callers that may run
    /// without a field use `?.`.
    /// </summary>
    public static GameManager instance { get => RunState.Current.instances.gameManager!; set => RunState.Current.instances.gameManager = value; }

    public List<AudioClip> songs = new();
    public Text? scoreText;
    public GameObject? Comment, CommentCount;
    /// <summary>Beside the judgement word: whether the press came early or late, and by how much.</summary>
    public GameObject? CommentTiming;
    public Color earlyColour = Color.FromHex("#5FD8FF"), lateColour = Color.FromHex("#FF9B4A");
    /// <summary>Integer preference: 1 shows the milliseconds of every press beside the judgement word.</summary>
    public const string TimingMsPrefsKey = "TimingInMs";
    public AudioClip? clip;
    public int perfectCount { get => run.perfectCount; set => run.perfectCount = value; }
    public int totalPerfectCount { get => run.totalPerfectCount; set => run.totalPerfectCount = value; }
    public int perfectConsecutiveCount { get => run.perfectConsecutiveCount; set => run.perfectConsecutiveCount = value; }
    public int greatCount { get => run.greatCount; set => run.greatCount = value; }
    public int niceCount { get => run.niceCount; set => run.niceCount = value; }
    public ParticleSystem? effect;
    public GameObject? skipBtn;
    public bool skip;
    public AudioSource? tapSound, longPressSound, bgMusic;
    public Text? modeText;
    public int missedScore { get => run.missedScore; set => run.missedScore = value; }
    public int goodScore { get => run.goodScore; set => run.goodScore = value; }
    public int greatScore { get => run.greatScore; set => run.greatScore = value; }
    public int perfectScore { get => run.perfectScore; set => run.perfectScore = value; }
    public Text? missedScoreTxt, goodScoreTxt, greatScoreTxt, perfectScoreTxt, userNameTxt;
    public Toggle? musicToggle, soundToggle;
    public bool isMusicOn = true, isSoundOn = true;
    /// <summary>
    /// Renaming a stored key makes `HasKey` fail in `Start`, and the player's setting falls back to
    /// on.
    /// </summary>
    public const string MusicPrefsKey = "BackgroundMusicOn";
    public const string SoundPrefsKey = "BackgroundSoundOn";
    /// <summary>
    /// `SetTutorial` opens `StartIntro` and `SkipIntro`; `HideHints` closes the other four when a
    /// tutorial freeze ends.
    /// </summary>
    public GameObject? StartIntro, PerfectTapIntro, LongPressIntro, SkipIntro, BonusIntro, TooEarlyIntro;
    public RectTransform? masterPanel, bannerBg;
    /// <summary>
    /// Real seconds, since `SmoothTransition` counts unscaled time; at zero its loop is passed over
    /// and the targets apply at once.
    /// </summary>
    public float transitionDuration = 1f;
    /// <summary>
    /// True means that kind of tutorial freeze is over: `Restore` sets the flag and returns early
    /// when it finds it set.
    /// </summary>
    public bool slowed, slowedLong, slowedBonus;
    public int perfectTileNo, perfectLongTileNo;
    public List<int> perfectLongTileList = new();
    public List<int> perfectBonusTileList = new();

    protected override void Awake()
    {
        instance = this;
        // A new field starts its counters at zero; the score keeps until Start, as the class-wide value it is.
        run.ClearCounters();
        AppCulture.Apply();
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        Engine.Current.App.keepScreenOn = true;
        score = 0;
        // Without the `HasKey` test, a player with nothing stored would not keep the default of
        // on. A stored value other than 1 reads as off.
        if (PlayerPrefs.HasKey(MusicPrefsKey)) isMusicOn = PlayerPrefs.GetInt(MusicPrefsKey) == 1;
        if (PlayerPrefs.HasKey(SoundPrefsKey)) isSoundOn = PlayerPrefs.GetInt(SoundPrefsKey) == 1;
        // The toggles only show the stored state here; their actions run when the player flips them.
        musicToggle?.SetIsOnWithoutNotify(isMusicOn);
        soundToggle?.SetIsOnWithoutNotify(isSoundOn);
        // Only the off state is applied; with sound on, the source keeps the volume it already
        // has.
        if (!isSoundOn && tapSound is not null) tapSound.volume = 0;
        SetTutorial();
        ShowBannerAd();
    }

    protected override void Update()
    {
        if (scoreText is not null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTutorial()
    {
        if (!Tutorial.IsOn) return;
        StartIntro?.SetActive(true);
        SkipIntro?.SetActive(true);
    }

    /// <summary>The play scene shows no banner: it hides the ad manager's.</summary>
    public void ShowBannerAd() => IBannerAds.Current?.HideBannerAd();

    public void playEffect()
    {
        if (effect is null) return;
        effect.Stop();
        effect.Play();
    }

    public void TapSound() => tapSound?.Play();

    public void SwitchMenuMusic()
    {
        // The flipped field decides only when there is no toggle; otherwise the toggle's own state
        // is played and stored. Each call flips and logs a click, which is why `Start` sets the
        // toggle without notifying.
        isMusicOn = !isMusicOn;
        bool on = musicToggle?.isOn ?? isMusicOn;
        if (on)
        {
            bgMusic?.Play();
            Debug.Log("bg music plaayy");
        }
        else bgMusic?.Stop();
        PlayerPrefs.SetInt(MusicPrefsKey, on ? 1 : 0);
        Analytics.LogEvent("Menu_music_clicked");
    }

    public void SwitchMenuSound()
    {
        isSoundOn = !isSoundOn;
        bool on = soundToggle?.isOn ?? isSoundOn;
        if (tapSound is not null) tapSound.volume = on ? 0.5f : 0;
        PlayerPrefs.SetInt(SoundPrefsKey, on ? 1 : 0);
        Analytics.LogEvent("Menu_sound_clicked");
    }

    public void MenuSettingClicked() => Analytics.LogEvent("Menu_settings_clicked");

    public void HelpClicked() => Analytics.LogEvent("Help_clicked");

    public void Skip()
    {
        SkipIntro?.SetActive(false);
        skip = true;
        // Time scale and song pitch rise together, so the bar, which moves by game time, keeps
        // pace with the song. A countdown at 9 needs 6 game seconds to reach 3, which pass in 2
        // real seconds.
        Time.timeScale = 3;
        if (GetComponent<AudioSource>() is { } song) song.pitch = 3;
        skipBtn?.SetActive(false);
    }

    /// <summary>
    /// `CountDown` calls this once when 3 seconds or less remain, whether or not the player
    /// skipped, so it also withdraws the skip button from a player who waited.
    /// </summary>
    public void SkipComplete()
    {
        skip = false;
        skipBtn?.SetActive(false);
        Time.timeScale = 1;
        if (GetComponent<AudioSource>() is { } song) song.pitch = 1;
    }

    public void SkipTutorial()
    {
        // Both marks are stored before the load, so they are in place when the new scene starts.
        Tutorial.MarkShown();
        PlayerPrefs.SetInt(Tutorial.RewardGrantedKey, 1);
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>
    /// Halts what advances by scaled time, such as the countdown; the song's pitch is not touched
    /// here.
    /// </summary>
    public void StopGameTime() => Time.timeScale = 0;

    public void StartGameTime() => Time.timeScale = 1;

    /// <summary>Moves the panels clear of a banner placed at the bottom of the safe area.</summary>
    public void AdjustBanner()
    {
        if (masterPanel is null || bannerBg is null) return;
        var safe = Screen.safeArea;
        // The gap between the safe area's top and the screen's, plus 160, negated because offsets
        // from a top anchor run downwards. A height of 2000 with a safe area at y 60, 1860 high,
        // leaves 80 and gives -240.
        float y = -((Screen.height - (safe.height + safe.y)) + 160);
        var corner = new Vector2(masterPanel.offsetMax.X, y);
        for (int i = 0; i < masterPanel.childCount; i++)
            if (masterPanel.GetChild(i) is RectTransform child) child.offsetMax = corner;
        // The children's upper right corner becomes the banner background's lower left, so with
        // matching top anchors it begins where they end.
        bannerBg.offsetMin = corner;
    }

    /// <summary>
    /// Leaves `CommentTiming` alone, because `ShowPressTiming` decides for each press whether it is
    /// seen.
    /// </summary>
    internal void ShowComment()
    {
        Comment?.SetActive(true);
        CommentCount?.SetActive(true);
    }

    internal void HideComment()
    {
        Comment?.SetActive(false);
        CommentCount?.SetActive(false);
        CommentTiming?.SetActive(false);
    }

    public static bool timingInMs => PlayerPrefs.GetInt(TimingMsPrefsKey) == 1;

    /// <summary>
    /// "EARLY" or "LATE" beside the word of an In the Zone or Near Hit press; with the milliseconds switched on,
    /// beside every press, Perfects included, with how many.
    /// </summary>
    internal void ShowPressTiming(HitOutcome outcome, float offsetMs)
    {
        // The `true` includes inactive objects: the label is hidden between presses and must be
        // found before it is shown.
        if (CommentTiming?.GetComponentInChildren<Text>(true) is not { } label) return;
        bool ms = timingInMs;
        int rounded = (int)MathF.Round(offsetMs);
        // NaN means there is no offset to show. Hiding here also clears the text left by an
        // earlier press.
        if ((outcome == HitOutcome.Perfect && !ms) || float.IsNaN(offsetMs))
        {
            CommentTiming.SetActive(false);
            return;
        }
        // Negative offsets are early. With milliseconds on, -12.4 rounds to -12 and reads "EARLY
        // 12 ms", while 0.4 rounds to 0 and reads "ON THE BEAT" in white, without a number.
        bool early = rounded < 0;
        string word = rounded == 0 ? "ON THE BEAT" : early ? "EARLY" : "LATE";
        label.text = ms && rounded != 0 ? word + " " + Math.Abs(rounded).ToString(CultureInfo.InvariantCulture) + " ms" : word;
        label.color = rounded == 0 ? Color.white : early ? earlyColour : lateColour;
        CommentTiming.SetActive(true);
    }

    internal void SetComment(string word, Color colour)
    {
        // Writes to the label even while it is hidden, and does not show it; that is left to
        // `ShowComment`.
        if (Comment?.GetComponentInChildren<Text>(true) is not { } label) return;
        label.color = colour;
        label.text = word;
    }

    internal void SetCommentColour(Color colour)
    {
        if (Comment?.GetComponentInChildren<Text>(true) is { } label) label.color = colour;
    }

    internal void SetCommentCount(string text)
    {
        if (CommentCount?.GetComponentInChildren<Text>(true) is { } label) label.text = text;
    }
}
