using System.Collections;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// The session controller as the scene and the other components know it: its class-wide values, its scene
/// references and its operations. The work is done behind it by the panel router, the run flow, the results, the
/// purchases pop-ups, the keys, the run offset offer and the exits; each operation here forwards to one of them.
/// </summary>
public sealed class ButtonManager : Component, IRunHost
{
    // Class-wide state lives in RunState: it survives scene reloads for the life of the app, never stored on disk.
    public static ButtonManager instance { get => RunState.Current.instances.buttonManager!; set => RunState.Current.instances.buttonManager = value; }
    public static string track { get => Picked.track; set => Picked.track = value; }
    public static int currentSongno { get => State.currentSongno; set => State.currentSongno = value; }
    public static bool lrn { get => Picked.lrn; set => Picked.lrn = value; }
    public static bool merge { get => State.merge; set => State.merge = value; }
    /// <summary>What the next start of the scene opens: one of the <see cref="RestartLevelText"/> texts.</summary>
    public static string? restartLevel { get => State.restartLevel; set => State.restartLevel = value; }
    public static float ms { get => Picked.ms; set => Picked.ms = value; }
    public static int warning { get => Mistakes.warning; set => Mistakes.warning = value; }
    public static int warning2 { get => Mistakes.warning2; set => Mistakes.warning2 = value; }
    /// <summary>The run playing is a practice run: it keeps no score, star or mission.</summary>
    public static bool practiceRun { get => State.practiceRun; set => State.practiceRun = value; }

    private static SessionState State => RunState.Current.session;
    /// <summary>The run picked for the field: its track, mode and length.</summary>
    private static PlayState Picked => RunState.Current.play;
    /// <summary>The run's rules: its mistake counters and their limit.</summary>
    private static Models.Run Mistakes => RunState.Current.play.run;

    /// <summary>A run's presses must lean this far, on average, before the results offer to move the offset.</summary>
    public const double ClearlyOffMs = RunOffsetOffer.ClearlyOffMs;
    public const int OfferAfterPresses = RunOffsetOffer.OfferAfterPresses;

    /// <summary>The engine's models and components this controller works with; the scene hands it over.</summary>
    internal RunState context { get; init; } = RunState.Current;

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

    /// <summary>The notice that no video is ready; it closes itself.</summary>
    public GameObject? noAdsPopUp;
    /// <summary>The single-song pop-up that browse rows fill; shown as <see cref="browserPopPanel"/>.</summary>
    public IndividualDisplay? individualDisplay;
    /// <summary>The list inside <see cref="bundlePopPanel"/>, emptied each time the pop-up opens.</summary>
    public Transform? popUpContent;

    /// <summary>The run's counts and hit-timing graph on the results panel.</summary>
    public RunSummary? summary;
    /// <summary>After a practice run, in place of the stars: its speed, and that nothing of it is kept.</summary>
    public Text? practiceMark;
    /// <summary>The caption of the best score, which a practice run's results leave out with the best itself.</summary>
    public GameObject? bestCaption;
    /// <summary>Shows what sharing did, on the results panel.</summary>
    public Text? shareStatus;

    /// <summary>Whether the last run shown on the results screen was played to its end.</summary>
    public bool lastRunCompleted => _results.lastRunCompleted;

    /// <summary>On the results: offers this run's timing as the offset; the scene builds it hidden.</summary>
    internal Button? runOffsetOffer;

    /// <summary>
    /// Menu panels that close through a button of their own rather than a router operation: Escape presses it,
    /// so the panel closes with the button's sound and side effects. The scene fills it.
    /// </summary>
    internal List<(GameObject panel, Button close)> closeButtons { get; } = [];

    /// <summary>
    /// Asked before anything else when Escape is pressed; true when an overlay over the whole game took the key
    /// (whether or not it closed). The scene sets it.
    /// </summary>
    internal Func<bool>? escapeFirst { get; set; }

    private readonly PanelRouter _panels;
    private readonly Purchases _purchases;
    private readonly RunFlow _run;
    private readonly ResultsScreen _results;
    private readonly RunOffsetOffer _offset;
    private readonly KeyControls _keys;
    private readonly SceneExits _exits;

    public ButtonManager()
    {
        _panels = new PanelRouter(this);
        _purchases = new Purchases(this);
        _run = new RunFlow(this);
        _results = new ResultsScreen(this);
        _offset = new RunOffsetOffer(this);
        _keys = new KeyControls(this);
        _exits = new SceneExits(this);
    }

    internal RunFlow run => _run;
    internal ResultsScreen results => _results;
    internal RunOffsetOffer offset => _offset;

    protected override void Awake()
    {
        stopGamePlay();
        instance = this;
        _run.Enter(Models.RunPhase.Menus);
    }

    protected override void Start() => _run.SceneStarted();

    protected override void Update() => _run.CheckMistakeLimit();

    // IRunHost: the play field's view of the controller.
    AudioSource IRunHost.music => music;
    bool IRunHost.rewinding => rewinding;
    GameObject IRunHost.TapToPlayContinue => TapToPlayContinue;
    Slider IRunHost.P_MusicSlider => P_MusicSlider;
    Text IRunHost.P_CurrentTime => P_CurrentTime;
    void IRunHost.Report(PlayReport report) => Report(report);

    // Song selection and the run.
    /// <summary>Opens song <paramref name="s"/> for the merged Rockstar layout.</summary>
    public void searchedSong(int s, string t) => _run.OpenSong(s, t, merged: true);

    /// <summary>Opens song <paramref name="s"/> for the standard Rockstar layout.</summary>
    public void searchedSong2(int s, string t) => _run.OpenSong(s, t, merged: false);

    public void startGamePlay() => _run.StartGamePlay();

    /// <summary>Closes the mode-select panel and returns to the home panel.</summary>
    public void CloseSelectGame() => _run.CloseSelectGame();

    /// <summary>Arms a Rockstar run.</summary>
    public void tapToplayGame() => _run.TapToplayGame();

    /// <summary>Arms a Legend run over the whole song.</summary>
    public void tapToplayChallenge() => _run.TapToplayChallenge();

    /// <summary>Starts the armed run; the play field calls it when the start tile is pressed.</summary>
    public void TapToStartGame() => _run.TapToStartGame();

    public void pause() => _run.Pause();

    /// <summary>Closes the pause panel; the run stays frozen until the continue layer is tapped.</summary>
    public void resume() => _run.Resume();

    /// <summary>Continues a stopped or paused run.</summary>
    public void tapToContinue() => _run.TapToContinue();

    /// <summary>Freezes the play field.</summary>
    public void stopGamePlay() => _run.StopGamePlay();

    public void gameEnd() => _run.GameEnd();

    /// <summary>
    /// The play field's one way to tell the session about the run: a mistake raises its counter and may stop or
    /// fail the run, an end shows the results.
    /// </summary>
    public static void Report(PlayReport report) => RunFlow.Report(RunState.Current.instances.buttonManager, report);

    /// <summary>Stops and rewinds the run after a mistake, unless the mistake reached the limit.</summary>
    public void Warning() => _run.Warning();

    /// <summary>End-time text "m:ss" of a run length in milliseconds; also shown on the pause panel.</summary>
    public string GetFormattedTime(int milliseconds) => _run.GetFormattedTime(milliseconds);

    /// <summary>Moves the run back one second in game time and waits for the player to continue.</summary>
    public IEnumerator Rewind() => _run.Rewind();

    /// <summary>The free revive of the game-over panel.</summary>
    public void Continue() => _run.Continue();

    // The results.
    /// <summary>The results screen of a finished (<paramref name="completed"/>) or failed run.</summary>
    public void noThanks(bool completed, bool noAd) => _results.NoThanks(completed, noAd);

    public void openHighScore() => _results.OpenHighScore();

    public void closeHighScore() => _results.CloseHighScore();

    public void RockstarView() => _results.RockstarView();

    public void LegendView() => _results.LegendView();

    /// <summary>Captures the results screen and hands it to the share sheet once the file is written.</summary>
    public void ShareHighScore() => _results.ShareHighScore();

    public IEnumerator WaitForFileSaved(string filePath) => _results.WaitForFileSaved(filePath);

    /// <summary>
    /// The offset that would have put this run's presses on the centre of the Perfect window on average, or null
    /// when the run is short or its presses already sit near the centre.
    /// </summary>
    public static int? RunOffsetProposal(IReadOnlyList<Models.HitTiming> hits, int currentOffsetMs) =>
        RunOffsetOffer.Proposal(hits, currentOffsetMs);

    internal void UseRunOffset() => _offset.Use();

    // The exits.
    /// <summary>Plays the same song again: the reloaded scene reopens it on its mode-select panel.</summary>
    public void restart() => _exits.Restart();

    public void reload() => _exits.Reload();

    /// <summary>Goes on to the song browser once the reloaded scene has rebuilt its song lists.</summary>
    public void nextPanel() => _exits.NextPanel();

    /// <summary>Goes on to the next song of the chart (after the last, the first): the reloaded scene opens it on its mode-select panel.</summary>
    public void NextSong() => _exits.NextSong();

    /// <summary>Leaves the results for the home panel.</summary>
    public void closeGameWinPanel() => _exits.CloseGameWinPanel();

    public void HomeClicked() => SceneExits.HomeClicked();

    // The keys.
    /// <summary>
    /// Escape: an overlay over the whole game (a full-window ad) takes it first; then it pauses a moving run and
    /// resumes a paused one, as the pause button and the continue layer do; in the menus and on the results it
    /// closes the topmost open panel, the results going where their home button goes. Anywhere else (armed,
    /// rewinding, waiting, game over) it does nothing.
    /// </summary>
    public void EscapeKey() => _keys.EscapeKey();

    /// <summary>Space or Enter: continues whatever a click would continue (a paused or stopped run, a revive).</summary>
    public void ContinueKey() => _keys.ContinueKey();

    // The panel router.
    public void openSettingPanel() => _panels.OpenSettingPanel();

    public void closeSettingPanel() => _panels.CloseSettingPanel();

    public void openLanguagePanel() => _panels.OpenLanguagePanel();

    public void closeLanguagePanel() => _panels.CloseLanguagePanel();

    public void openBrowsePanel() => _panels.OpenBrowsePanel();

    public void closeBrowsePanel() => _panels.CloseBrowsePanel();

    public void openRecentPanel() => _panels.OpenRecentPanel();

    public void closeRecentPanel() => _panels.CloseRecentPanel();

    public void openStorePanel() => _panels.OpenStorePanel();

    public void closeStorePanel() => _panels.CloseStorePanel();

    public void openThemePanel() => _panels.OpenThemePanel();

    public void closeThemePanel() => _panels.CloseThemePanel();

    public void openProfile() => _panels.OpenProfile();

    public void closeProfile() => _panels.CloseProfile();

    public void openLogin() => _panels.OpenLogin();

    public void closeLogin() => _panels.CloseLogin();

    public void StoreClicked() => PanelRouter.StoreClicked();

    public void CoinsClicked() => PanelRouter.CoinsClicked();

    public void DiamondsClicked() => PanelRouter.DiamondsClicked();

    public void PopupStoreClicked() => PanelRouter.PopupStoreClicked();

    public void PopupCloseClicked() => PanelRouter.PopupCloseClicked();

    public void OpenPrivacyPolicy() => PanelRouter.OpenPrivacyPolicy();

    public void OpenTermsOfUse() => PanelRouter.OpenTermsOfUse();

    public void OpenRateUs() => PanelRouter.OpenRateUs();

    /// <summary>Tells the player no video is ready yet; the notice closes itself.</summary>
    public void ShowNoAdsPopUp() => _panels.ShowNoAdsPopUp();

    // The purchase pop-ups.
    /// <summary>Opens the bundle pop-up empty; the caller plays the tap.</summary>
    public void openPopUp() => _purchases.OpenPopUp();

    public void closePopUp() => _purchases.ClosePopUp();

    public void closeBrowserPopUp() => _purchases.CloseBrowserPopUp();

    /// <summary>Shown when a purchase lacks diamonds.</summary>
    public void openBuyOptions() => _purchases.OpenBuyOptions();
}
