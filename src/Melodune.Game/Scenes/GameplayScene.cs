using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Session;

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

    public static void Build()
    {
        using var _ = Engine.Current.DeferAwake();
        new GameObject("SaveData").AddComponent<SaveData>();
        // A practice run's slower speed ends with the scene that played it.
        Time.speed = 1;
        ButtonManager.practiceRun = false;
        Comfort.ComfortPrefs.Apply();

        var chart = new GameObject("ReadData").AddComponent<ReadData>();
        var field = PlayField.Build(chart);

        var (gm, song) = Audio(out var rewindSound);
        gm.effect = field.sparkle;
        gm.perfectTileNo = PerfectTileNo;
        gm.perfectLongTileNo = PerfectLongTileNo;
        gm.gameObject.AddComponent<LaneKeys>();

        // The controller joins the scene last: it hides the play HUD when it wakes, and the clock on the HUD
        // must have woken (and registered itself) before that.
        var bm = new ButtonManager
        {
            RD = chart,
            bar = field.bar,
            tileManager = field.tileParent.transform,
            music = song,
            rewindSound = rewindSound,
        };

        Canvas(bm, gm, field, chart, song);
        new GameObject("ButtonManager").AddComponent(bm);
    }

    private static (GameManager gm, AudioSource song) Audio(out AudioSource rewindSound)
    {
        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        // The song plays on the game manager's own object: speed and fades reach it there.
        var song = go.AddComponent<AudioSource>();
        song.isMusic = true;
        gm.tapSound = Source(go.transform, "TapSound", "Sounds/tap", volume: PlayerPrefs.GetInt(GameManager.SoundPrefsKey, 1) == 1 ? 0.5f : 0);
        gm.longPressSound = Source(go.transform, "LongPressSound", "Sounds/longpress");
        var menu = Source(go.transform, "MenuMusic", "Sounds/menu", volume: 0.6f);
        menu.loop = true;
        menu.isMusic = true;
        menu.playOnAwake = PlayerPrefs.GetInt(GameManager.MusicPrefsKey, 1) == 1;
        gm.bgMusic = menu;
        rewindSound = Source(go.transform, "RewindSound", "Sounds/rewind");
        return (gm, song);
    }

    internal static AudioSource Source(Transform parent, string name, string clip, float volume = 1)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = Resources.Load<AudioClip>(clip);
        if (source.clip is null) Debug.LogWarning("Sound not found: " + clip);
        source.volume = volume;
        return source;
    }

    private static void Canvas(ButtonManager bm, GameManager gm, PlayField.Parts field, ReadData chart, AudioSource song)
    {
        var canvas = UIBuilder.Canvas("Canvas").transform;

        var hud = PlayHud.Build(canvas, bm, gm.Skip);
        bm.gamePlay = hud.root;
        gm.scoreText = hud.score;
        gm.Comment = hud.comment;
        gm.CommentCount = hud.commentCount;
        gm.skipBtn = hud.skipButton;
        var clock = hud.root.AddComponent<Timer>();
        clock.timeBar = hud.timeBar;
        clock.currentTime = hud.currentTime;
        clock.endTime = hud.endTime;
        var progress = hud.timeBar.gameObject.AddComponent<Filler>();
        progress.music = song;

        var (countDownPanel, _) = RunOverlays.BuildCountDown(canvas);
        countDownPanel.AddComponent<CountDown>();
        field.layout.CountDownPanel = countDownPanel;
        RunOverlays.BuildContinueLayer(canvas, bm);

        // Over the continue layer, which covers the whole field while the run waits for its start tile: the
        // welcome card's skip button must take its clicks.
        TutorialHints.Build(canvas, hud.skipButton.transform, gm.SkipTutorial).Wire(gm);
        var skipShown = gm.gameObject.AddComponent<SkipWhileCountingDown>();
        skipShown.button = hud.skipButton;
        skipShown.countDown = countDownPanel;

        var songs = Catalogue(chart);
        var wallet = AdsScene.Wallet();
        (bm.Home, var homeList) = HomePanel.Build(canvas, () =>
        {
            gm.MenuSettingClicked();
            bm.openSettingPanel();
        }, bm.openRecentPanel, bm.openBrowsePanel, home =>
        {
            WalletHeader.Build(home, bm, wallet);
            HomeMenuButtons.Build(home, bm);
        });
        AdsScene.Build(songs, entry => OpenSong(ButtonManager.instance, GameManager.instance, entry));
        ModeSelectPanel.Build(canvas, bm);
        PausePanel.Build(canvas, bm);

        var over = GameOverPanel.Build(canvas, bm);
        var revive = over.panel.AddComponent<X321>();
        revive.timer = over.timer;
        revive.filler = over.filler;
        revive.Continue = over.continueButton;
        revive.price = over.price;
        revive.adBtn = over.adBtn;

        var results = ResultsPanel.Build(canvas, bm);
        gm.modeText = results.modeText;
        gm.userNameTxt = results.userName;
        gm.perfectScoreTxt = results.perfectScore;
        gm.greatScoreTxt = results.greatScore;
        gm.goodScoreTxt = results.goodScore;
        gm.missedScoreTxt = results.missedScore;
        var summary = results.panel.AddComponent<RunSummary>();
        summary.perfectCount = results.perfectCount;
        summary.zoneCount = results.zoneCount;
        summary.nearCount = results.nearCount;
        summary.missedCount = results.missedCount;
        summary.graph = results.graph;
        summary.accuracy = results.accuracy;
        summary.longestStreak = results.longestStreak;
        bm.summary = summary;

        HighScorePanel.Build(canvas, bm);
        var rewardList = TutorialRewardPanel.Build(canvas, bm);
        bm.Store = StorePanel.Build(canvas, bm, wallet);
        GameObject? more = null;
        var settings = SettingsPanel.Build(canvas, gm.SwitchMenuMusic, gm.SwitchMenuSound, () => more?.SetActive(true),
            new SettingsPanel.Links(bm.closeSettingPanel, bm.OpenPrivacyPolicy, bm.OpenTermsOfUse, bm.OpenRateUs));
        bm.Settings = settings.panel;
        gm.musicToggle = settings.music;
        gm.soundToggle = settings.sound;
        bm.appVersion = settings.version;
        more = ComfortPanel.Build(canvas).panel;
        ComfortPanel.PracticeMark(hud.root.transform);
        bm.runOffsetOffer = ComfortPanel.OfferButton(results.panel.transform, bm.UseRunOffset);
        var (oneDayList, keepList) = RewardPanels.Build(canvas, bm, gm);
        // One catalogue manager for the scene: the online panels wire its account fields, the catalogue its lists.
        var db = new GameObject("database").AddComponent<database>();
        OnlinePanels.Build(canvas, bm, gm, db);
        LoadingOverlay.Build(canvas, bm);
        CatalogueScene.Build(canvas, bm, gm, chart, db, new CatalogueScene.Lists(homeList, keepList, oneDayList, rewardList));
        ThemeScene.Build(canvas, bm, homeList, bm.Recent!, bm.Browse!, db.FirstTimeGamePlayParent!);
        bm.noAdsPopUp = NoAdsNotice.Build(canvas);
    }

    private static List<SongEntry> Catalogue(ReadData chart)
    {
        const int SongCount = 37;
        var songs = new List<SongEntry>(SongCount);
        for (int i = 0; i < SongCount; i++)
        {
            chart.read(i);
            var s = chart.mySong;
            if (s.track.Length == 0) continue;
            songs.Add(new SongEntry(i, s.track, s.title, s.artist, s.combine == "true", Resources.Load<Sprite>("Pics/" + s.track)));
        }
        chart.mySong = new ReadData.Song();
        return songs;
    }

    // What a song row does when tapped: tap sound, the song's picture on the panels, open the song.
    private static void OpenSong(ButtonManager bm, GameManager gm, SongEntry entry)
    {
        gm.TapSound();
        SongPictures.Show(bm, entry.picture);
        if (entry.combined) bm.searchedSong(entry.index, entry.track);
        else bm.searchedSong2(entry.index, entry.track);
        bm.isAdSong = false;
    }
}
