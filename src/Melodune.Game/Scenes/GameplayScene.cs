/*
 * Assembles the gameplay scene in one pass and connects its parts by assigning references
 * directly. Build resets what outlives a scene, makes the chart and the play field, then the sound
 * sources, and passes them to Canvas. Canvas builds the panels, copies their parts into the game
 * manager and helper components, and queues button clicks in a ControllerWiring, because the
 * controller can only be made from finished panels. Once the controller exists the queue is
 * applied, and the parts that need a controller are built. The controller is added to the scene at
 * the very end.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// Builds "Gameplay": the play field, the play components and every panel, and wires their references.
/// This is the only place where components learn about each other.
/// </summary>
internal static class GameplayScene
{
    /// <summary>Tutorial tiles that pause the run with a hint: the perfect-tap row and the first long row.</summary>
    /// <remarks>The first row is the perfect-tap row, so no tile counts before the player has been told what to do.</remarks>
    private const int PerfectTileNo = 0, PerfectLongTileNo = 0;

    /// <summary>
    /// The context supplies the run that the results summary reads and is also given to the
    /// controller, so both work on the same state.
    /// </summary>
    public static void Build(RunState context)
    {
        // The scope lasts until Build returns. Components are added first and given their
        // references afterwards, so waking them on the spot would let them start with empty
        // fields.
        using var _ = Engine.Current.DeferAwake();
        new GameObject("SaveData").AddComponent<SaveData>();
        // A practice run's slower speed ends with the scene that played it.
        Time.speed = 1;
        // The flag is static and survives a scene change, so it is cleared here or the next run
        // would still count as practice.
        ButtonManager.practiceRun = false;
        Comfort.ComfortPrefs.Apply();

        var chart = new GameObject("ReadData").AddComponent<ReadData>();
        Melodune.Game.Catalogue.Imports.YourSongs.Refresh();
        var field = PlayField.Build(chart);
        LaneKeyStrip.Build(field.bar.transform);

        // The manager and the song source are needed by the panels below, so the sound is set up
        // before the canvas.
        var (gm, song) = Audio(out var rewindSound);
        gm.effect = field.sparkle;
        gm.perfectTileNo = PerfectTileNo;
        gm.perfectLongTileNo = PerfectLongTileNo;
        gm.gameObject.AddComponent<LaneKeys>();

        // Canvas returns a fully wired controller that does not yet belong to any object in the
        // scene.
        var bm = Canvas(context, gm, field, chart, song, rewindSound);
        // The controller joins the scene last: it hides the play HUD when it wakes, and the clock on the HUD
        // must have woken (and registered itself) before that.
        new GameObject("ButtonManager").AddComponent(bm);
    }

    /// <summary>
    /// Puts the song on the manager's own object and the other sounds on child objects, each with
    /// its own source, so that their volumes and clips stay independent.
    /// </summary>
    private static (GameManager gm, AudioSource song) Audio(out AudioSource rewindSound)
    {
        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        // The song plays on the game manager's own object: speed and fades reach it there.
        var song = go.AddComponent<AudioSource>();
        song.isMusic = true;
        Engine.Current.Audio.lead = song;
        // A missing preference counts as 1, so taps sound at half volume until the player turns
        // them off. When off, the source still exists with volume 0, and code that plays it needs
        // no check.
        gm.tapSound = Source(go.transform, "TapSound", "Sounds/tap", volume: PlayerPrefs.GetInt(GameManager.SoundPrefsKey, 1) == 1 ? 0.5f : 0);
        gm.longPressSound = Source(go.transform, "LongPressSound", "Sounds/longpress");
        var menu = Source(go.transform, "MenuMusic", "Sounds/menu", volume: 0.6f);
        menu.loop = true;
        menu.isMusic = true;
        // Read once while building: the menu music starts on waking if the preference is 1 or was
        // never stored. Setting it after the source was added works because waking is deferred.
        menu.playOnAwake = PlayerPrefs.GetInt(GameManager.MusicPrefsKey, 1) == 1;
        gm.bgMusic = menu;
        rewindSound = Source(go.transform, "RewindSound", "Sounds/rewind");
        var preview = new GameObject("SongPreview", go.transform);
        preview.AddComponent<SongPreview>().source = preview.AddComponent<AudioSource>();
        preview.GetComponent<AudioSource>()!.isMusic = true;
        return (gm, song);
    }

    /// <summary>
    /// Makes a child object with one source and loads its clip by resource path. A clip that can't
    /// be found gives a warning and a source without a clip, never a null result, so one missing
    /// sound does not stop the scene from building.
    /// </summary>
    internal static AudioSource Source(Transform parent, string name, string clip, float volume = 1)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = Resources.Load<AudioClip>(clip);
        if (source.clip is null) Debug.LogWarning("Sound not found: " + clip);
        source.volume = volume;
        return source;
    }

    // The panels come first, the controller is made from them, and then their buttons are wired to it.
    private static ButtonManager Canvas(RunState context, GameManager gm, PlayField.Parts field, ReadData chart, AudioSource song, AudioSource rewindSound)
    {
        var canvas = UIBuilder.Canvas("Canvas").transform;
        var wire = new ControllerWiring();

        var hud = PlayHud.Build(canvas, wire, gm.Skip);
        gm.scoreText = hud.score;
        gm.Comment = hud.comment;
        gm.CommentCount = hud.commentCount;
        gm.CommentTiming = hud.commentTiming;
        gm.skipBtn = hud.skipButton;
        var clock = hud.root.AddComponent<Timer>();
        clock.timeBar = hud.timeBar;
        clock.currentTime = hud.currentTime;
        clock.endTime = hud.endTime;
        var progress = hud.timeBar.gameObject.AddComponent<Filler>();
        progress.music = song;

        // One countdown object serves three users: its own CountDown component, the field's
        // layout, and the component below that handles the skip button during the count.
        var (countDownPanel, _) = RunOverlays.BuildCountDown(canvas);
        countDownPanel.AddComponent<CountDown>();
        field.layout.CountDownPanel = countDownPanel;
        var continueLayer = RunOverlays.BuildContinueLayer(canvas, wire);

        // Over the continue layer, which covers the whole field while the run waits for its start tile: the
        // welcome card's skip button must take its clicks.
        TutorialHints.Build(canvas, hud.skipButton.transform, gm.SkipTutorial).Wire(gm);
        var skipShown = gm.gameObject.AddComponent<SkipWhileCountingDown>();
        skipShown.button = hud.skipButton;
        skipShown.countDown = countDownPanel;

        var songs = Catalogue(chart);
        var wallet = AdsScene.Wallet();
        // HomePanel.Build runs this callback before it returns, after adding its own elements. The
        // wallet must therefore exist already, and the callback can't use the home variable.
        var home = HomePanel.Build(canvas, header =>
        {
            WalletHeader.Build(header, wire, wallet);
            HomeMenuButtons.Build(header, wire);
        });
        wire.On(home.settings, bm => () =>
        {
            gm.MenuSettingClicked();
            bm.openSettingPanel();
        });
        wire.On(home.myMusic, bm => bm.openRecentPanel);
        wire.On(home.browse, bm => bm.openBrowsePanel);
        // The instances are looked up when a song is opened, not here, because the controller has
        // not been made at this point.
        AdsScene.Build(songs, entry => OpenSong(ButtonManager.instance, GameManager.instance, entry));
        var select = ModeSelectPanel.Build(canvas, wire);
        var pause = PausePanel.Build(canvas, wire);

        var over = GameOverPanel.Build(canvas, wire);
        // The component sits on the game-over panel itself, which starts inactive, and receives
        // the parts it works on from the record.
        var revive = over.panel.AddComponent<X321>();
        revive.timer = over.timer;
        revive.filler = over.filler;
        revive.Continue = over.continueButton;
        revive.price = over.price;
        revive.adBtn = over.adBtn;

        var results = ResultsPanel.Build(canvas, wire);
        gm.modeText = results.modeText;
        gm.userNameTxt = results.userName;
        gm.perfectScoreTxt = results.perfectScore;
        gm.greatScoreTxt = results.greatScore;
        gm.goodScoreTxt = results.goodScore;
        gm.missedScoreTxt = results.missedScore;
        var summary = results.panel.AddComponent<RunSummary>();
        // This is the run object held by the context, not a separate tally for the results panel.
        summary.run = context.play.run;
        summary.perfectCount = results.perfectCount;
        summary.zoneCount = results.zoneCount;
        summary.nearCount = results.nearCount;
        summary.missedCount = results.missedCount;
        summary.graph = results.graph;
        summary.accuracy = results.accuracy;
        summary.longestStreak = results.longestStreak;
        summary.timingStats = results.timingStats;

        var high = HighScorePanel.Build(canvas, wire);
        var (tutorialReward, rewardList) = TutorialRewardPanel.Build(canvas);
        var store = StorePanel.Build(canvas, wire, wallet);
        // Declared before the settings panel because that panel's button refers to it, and
        // assigned after it. The lambda captures the variable, not its value, so a press after the
        // assignment below finds the panel; a null would simply do nothing.
        ComfortPanel.Parts? more = null;
        var settings = SettingsPanel.Build(canvas, gm.SwitchMenuMusic, gm.SwitchMenuSound, () => more?.panel.SetActive(true), links: true);
        // The links are present because the call above asks for them with links: true; dropping
        // that argument would break the four wirings below.
        var pages = settings.links!;
        wire.On(pages.close, bm => bm.closeSettingPanel);
        wire.On(pages.privacyPolicy, bm => bm.OpenPrivacyPolicy);
        wire.On(pages.termsOfUse, bm => bm.OpenTermsOfUse);
        wire.On(pages.rateUs, bm => bm.OpenRateUs);
        gm.musicToggle = settings.music;
        gm.soundToggle = settings.sound;
        more = ComfortPanel.Build(canvas);
        ComfortPanel.PracticeMark(hud.root.transform);
        var offsetOffer = wire.On(ComfortPanel.OfferButton(results.panel.transform), bm => bm.UseRunOffset);
        var rewards = RewardPanels.Build(canvas, home.home.transform, over.panel.transform, gm);
        // One catalogue manager for the scene: the online panels wire its account fields, the catalogue its lists.
        var db = new GameObject("database").AddComponent<database>();
        var account = OnlinePanels.Build(canvas, wire, home.home.transform, results.panel.transform, gm, db);
        SignedOutNotice.Build(canvas, account.profile.GetComponent<Online.ProfileManager>()!);
        ImportPanel.Build(canvas);
        var loading = LoadingOverlay.Build(canvas);

        // Takes references from the panels built above, so each of them must be finished before
        // this point.
        var controller = new ButtonManager
        {
            context = context,
            RD = chart,
            bar = field.bar,
            tileManager = field.tileParent.transform,
            music = song,
            rewindSound = rewindSound,
            gamePlay = hud.root,
            currentSong = hud.currentSong,
            currentArtist = hud.currentArtist,
            TapToPlayContinue = continueLayer.layer,
            TapToPlayTxt = continueLayer.band,
            stopReason = continueLayer.stopReason,
            Home = home.home,
            TapToPlay = select.panel,
            S_SongImage = select.songImage,
            S_Song = select.song,
            S_Artist = select.artist,
            pausePanel = pause.panel,
            P_Song = pause.song,
            P_Artist = pause.artist,
            P_MusicSlider = pause.musicSlider,
            P_CurrentTime = pause.currentTime,
            P_EndTime = pause.endTime,
            MenuBtnOnPausePanal = pause.menuButton,
            GameOver = over.panel,
            GameWin = results.panel,
            G_SongImage = results.songImage,
            song1 = results.song,
            singer1 = results.singer,
            starRating = results.starRating,
            yourScore = results.yourScore,
            highScore = results.highScore,
            shareBtn = results.shareBtn,
            highScoreBtn = results.highScoreBtn,
            shareStatus = results.shareStatus,
            summary = summary,
            practiceMark = results.practiceMark,
            bestCaption = results.bestCaption,
            highScorePanel = high.panel,
            H_SongImage = high.songImage,
            H_Song = high.song,
            H_Artist = high.artist,
            rockstarBtn = high.rockstarBtn,
            legendBtn = high.legendBtn,
            selectedBtn = high.selectedBtn,
            normalBtn = high.normalBtn,
            H_No = high.rank,
            TutorialRewadPanal = tutorialReward,
            Store = store,
            Settings = settings.panel,
            appVersion = settings.version,
            runOffsetOffer = offsetOffer,
            Login = account.login,
            Profile = account.profile,
            Loading = loading,
        };
        // Runs the queued clicks and Escape pairs, then empties the queue. A button handed to the
        // wiring after this line would stay without its action unless Apply were called again.
        wire.Apply(controller);
        // The ad network outlives the scene: the one live when the key is pressed answers.
        controller.escapeFirst = () => Ads.AdManager.Instance?.network is Ads.HouseAdNetwork ads && ads.TakeEscape();
        // These pairs follow those queued through Closes, which Apply has just added, so the list
        // keeps that order.
        controller.closeButtons.AddRange(rewards.closable);
        controller.closeButtons.Add((more.panel, more.close));
        controller.closeButtons.Add((more.calibration, more.calibrationClose));

        // Keep this ahead of the calls below: they read the controller's Browse and Recent and the
        // database's FirstTimeGamePlayParent, none of which has been assigned in this method.
        CatalogueScene.Build(canvas, controller, gm, chart, db, new CatalogueScene.Lists(home.list, rewards.keep, rewards.oneDay, rewardList));
        // The shop covers the header and sells for diamonds.
        WalletHeader.DiamondsCopy(controller.Browse!.transform, wallet).At(1, 1, -150, -110, 230, 76);
        ThemeScene.Build(canvas, controller, home.list, controller.Recent!, controller.Browse!, db.FirstTimeGamePlayParent!);
        // The two notices are added to the canvas after the other panels, so they lie on top of
        // them.
        controller.noAdsPopUp = NoAdsNotice.Build(canvas);
        db.deviceCopyNotice = DeviceCopyNotice.Build(canvas);
        return controller;
    }

    /// <summary>
    /// Turns the chart's records into song entries for the catalogue, in chart order.
    /// </summary>
    private static List<SongEntry> Catalogue(ReadData chart)
    {
        const int songCount = 37;
        var songs = new List<SongEntry>(songCount);
        for (int i = 0; i < songCount; i++)
        {
            // A gap in the chart is skipped, but each entry keeps its chart index. If record 5
            // were absent, position 5 of the list would hold the entry with index 6, so use
            // entry.index and not the list position to address the chart.
            var s = chart.Record(i);
            if (!s.exists) continue;
            songs.Add(new SongEntry(i, s.track, s.title, s.artist, s.combine, Resources.Load<Sprite>("Pics/" + s.track)));
        }
        return songs;
    }

    // What a song row does when tapped: tap sound, the song's picture on the panels, open the song.
    private static void OpenSong(ButtonManager bm, GameManager gm, SongEntry entry)
    {
        gm.TapSound();
        SongPictures.Show(bm, entry.picture);
        // Combined songs and the others are opened by different controller methods, though both
        // take the same chart index and track.
        if (entry.combined) bm.searchedSong(entry.index, entry.track);
        else bm.searchedSong2(entry.index, entry.track);
        // Cleared after the song is opened, so the flag ends false whatever the call above leaves
        // in it.
        bm.isAdSong = false;
    }
}
