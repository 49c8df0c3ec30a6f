using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// The session controller: runs one play of a song from its pick to its end and carries the few values that
/// must survive a reload of the game scene. Split by concern over the partial files next to this one.
/// </summary>
public sealed partial class ButtonManager : Component
{
    // Class-wide state lives in RunState: it survives scene reloads for the life of the app, never stored on disk.
    public static ButtonManager instance { get => RunState.Current.instances.buttonManager!; set => RunState.Current.instances.buttonManager = value; }
    public static string track { get => Run.track; set => Run.track = value; }
    public static int currentSongno { get => Run.currentSongno; set => Run.currentSongno = value; }
    public static bool lrn { get => Run.lrn; set => Run.lrn = value; }
    public static bool merge { get => Run.merge; set => Run.merge = value; }
    /// <summary>What the next start of the scene opens: one of the <see cref="RestartLevelText"/> texts.</summary>
    public static string? restartLevel { get => Run.restartLevel; set => Run.restartLevel = value; }
    public static float ms { get => Run.ms; set => Run.ms = value; }
    public static int warning { get => Mistakes.warning; set => Mistakes.warning = value; }
    public static int warning2 { get => Mistakes.warning2; set => Mistakes.warning2 = value; }

    private static SessionState Run => RunState.Current.session;
    /// <summary>The run's rules: its mistake counters and their limit.</summary>
    private static Models.Run Mistakes => RunState.Current.play.run;

    /// <summary>Moves the run to its next phase, where it can go.</summary>
    private static void Go(Models.RunPhase next) => RunState.Current.play.run.Go(next);

    public int id;
    public int missChance = 3;
    public bool isAdSong;
    public bool tutorialCompleted;
    public bool rewinding;
    public bool gameWinActive;

    // Scene references: the scene builder sets every one that is not nullable.
    public required ReadData RD;
    public required GameObject bar;
    public required Transform tileManager;
    public required GameObject gamePlay;

    public required GameObject Home, Loading, Settings, Store;
    // Panels of the menus still to come; absent from the scene until then.
    public GameObject? Language, Browse, Recent, Theme, Profile, Login;
    public required GameObject GameWin, GameOver, TapToPlay, TapToPlayContinue;
    public required GameObject pausePanel, highScorePanel, TutorialRewadPanal;
    public GameObject? bundlePopPanel, browserPopPanel, buyOptPanel;

    public required GameObject TapToPlayTxt, MenuBtnOnPausePanal, highScoreBtn, starRating;

    public required AudioSource music;
    public AudioSource? rewindSound;

    public Text? singer, song;
    public required Text singer1, song1, currentSong, currentArtist;
    public required Text S_Artist, S_Song, H_Artist, H_Song;
    public required Text P_Artist, P_Song, P_EndTime, P_CurrentTime;
    public Text? appVersion;
    public required Text yourScore, highScore, H_No;
    /// <summary>On the continue layer: why the run stopped (the mistakes so far), empty otherwise.</summary>
    public Text? stopReason;
    public int H_rockstarNo, H_legendNo;
    public required Image S_SongImage, H_SongImage, G_SongImage;
    public required Slider P_MusicSlider;

    public required Button rockstarBtn, legendBtn, shareBtn;
    public Sprite? selectedBtn, normalBtn;

    private static bool tutorialShown => !Tutorial.IsOn;

    protected override void Awake()
    {
        stopGamePlay();
        instance = this;
        Go(Models.RunPhase.Menus);
    }

    protected override void Start()
    {
        if (tutorialShown)
        {
            Show(TapToPlayTxt);
            tutorialCompleted = true;
        }
        SetText(appVersion, "V" + Application.version);
        if (restartLevel == RestartLevelText.ReopenSong)
        {
            SongPictures.Show(this, Resources.Load<Sprite>("Pics/" + track));
            if (merge) searchedSong(currentSongno, track);
            else searchedSong2(currentSongno, track);
            restartLevel = RestartLevelText.Nothing;
        }
    }

    protected override void Update() => CheckMistakeLimit();

    private static void Show(GameObject? go) => go?.SetActive(true);
    private static void Hide(GameObject? go) => go?.SetActive(false);

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }
}
