using System.Collections;
using Melodune.Game.Play;
using static Melodune.Game.Session.Widgets;

namespace Melodune.Game.Session;

/// <summary>
/// One run from its pick to its end: the song is opened, the mode chosen and the layout written, the run armed,
/// started, paused and continued, its mistakes counted against the limit, and a mistake or a revive rewinds it.
/// The phases are kept by the run's rules; this draws them on the controller's scene objects.
/// </summary>
internal sealed class RunFlow(ButtonManager bm)
{
    private static bool tutorialShown => !Tutorial.IsOn;

    private Models.Run Rules => bm.context.play.run;
    private GameManager Game => bm.context.instances.gameManager!;
    private Timer RunClock => bm.context.instances.timer!;

    /// <summary>Moves the run to its next phase, where it can go.</summary>
    public void Enter(Models.RunPhase next) => Rules.Go(next);

    public void SceneStarted()
    {
        if (tutorialShown)
        {
            Show(bm.TapToPlayTxt);
            bm.tutorialCompleted = true;
        }
        SetText(bm.appVersion, "V" + Application.version);
        if (ButtonManager.restartLevel == RestartLevelText.ReopenSong)
        {
            SongPictures.Show(bm, Resources.Load<Sprite>("Pics/" + ButtonManager.track));
            if (ButtonManager.merge) bm.searchedSong(ButtonManager.currentSongno, ButtonManager.track);
            else bm.searchedSong2(ButtonManager.currentSongno, ButtonManager.track);
            ButtonManager.restartLevel = RestartLevelText.Nothing;
        }
    }

    public void OpenSong(int s, string t, bool merged)
    {
        ButtonManager.track = t;
        bm.id = s;
        ButtonManager.currentSongno = s;
        ButtonManager.lrn = true;
        ButtonManager.merge = merged;
        Show(bm.Loading);
        bm.RD.read(s);
        var record = bm.RD.myRecord;
        Rules.Pick(record);
        PlayerPrefs.SetInt("played" + ButtonManager.track, 1);
        RecentlyPlayed.MarkOpened(ButtonManager.track);

        foreach (var label in new[] { bm.singer, bm.singer1, bm.currentArtist, bm.S_Artist, bm.H_Artist }) SetText(label, record.artist);
        foreach (var label in new[] { bm.song, bm.song1, bm.currentSong, bm.S_Song, bm.H_Song }) SetText(label, record.title);

        ButtonManager.ms = tutorialShown ? record.songDurationms ?? 0 : 88500;
        var clip = Resources.Load<AudioClip>("Songs/" + ButtonManager.track);
        if (clip is null) Debug.LogWarning("Song audio not found: Songs/" + ButtonManager.track);
        bm.music.clip = clip;
        bm.GameOver.GetComponent<X321>()?.NewSong();

        bm.startGamePlay();
        bm.context.links.scoreBoard?.GetLeaderboard(ButtonManager.track, bm.context.instances.saveData!.cloudProfile.userID);
        Hide(bm.Loading);
    }

    public void StartGamePlay()
    {
        Clear(bm.tileManager);
        bm.bar.transform.position = new Vector3(0, 0, -2);

        var gm = Game;
        // the score, its columns and the mistake counters
        Rules.ResetScores();
        var clock = RunClock;
        clock.Restart();
        Hide(gm.Comment);
        Hide(gm.CommentCount);

        if (tutorialShown) Show(bm.TapToPlay);
        else bm.Invoke(bm.tapToplayGame, 0.2f);

        Hide(bm.Home);
        Hide(bm.Recent);
        Hide(bm.Browse);
        Hide(bm.GameWin);

        SetText(clock.endTime, bm.GetFormattedTime(tutorialShown ? bm.RD.Record(bm.id).songDurationms ?? 0 : Models.Run.TutorialLengthMs));
        bm.Invoke(() => Game.bgMusic?.Stop(), 0.5f);
    }

    public void CloseSelectGame()
    {
        if (bm.isAdSong)
        {
            // The song lists are rebuilt by the catalogue; until it exists there is nothing to rebuild.
            bm.isAdSong = false;
        }
        PlayMenuMusic();
        Show(bm.Home);
        Hide(bm.TapToPlay);
        Enter(Models.RunPhase.Menus);
    }

    public void TapToplayGame()
    {
        Game.TapSound();
        var record = bm.RD.Record(bm.id);
        if (ButtonManager.merge) bm.context.instances.tileManager!.write1();
        else bm.context.instances.tileManager!.WriteRockstar(RockstarCutOff(record.introLength));
        ButtonManager.lrn = true;
        Hide(bm.TapToPlay);
        ShowStartLayer();
        BeginRun(record, rockstar: true);
    }

    public void TapToplayChallenge()
    {
        Game.TapSound();
        var record = bm.RD.Record(bm.id);
        bm.context.instances.tileManager!.WriteLegend();
        ButtonManager.lrn = false;
        Hide(bm.TapToPlay);
        bm.music.Play();
        bm.music.Pause();
        ShowStartLayer();
        BeginRun(record, rockstar: false);
    }

    // The tutorial is a one-minute run that its clock ends at 60 s. A layout cut off earlier would let the run
    // end three seconds after its last row, before that minute, and the tutorial would never count as done.
    private static int RockstarCutOff(int? introLength) =>
        tutorialShown ? introLength ?? 0 : Math.Max(introLength ?? 0, Models.Run.TutorialLengthMs);

    // The first touch of a run must land on the start tile, so the continue layer is shown but deaf.
    private void ShowStartLayer()
    {
        Show(bm.TapToPlayContinue);
        if (bm.TapToPlayContinue.GetComponent<Button>() is { } b) b.enabled = false;
    }

    private void BeginRun(Models.ChartRecord record, bool rockstar)
    {
        bm.results.ExpectRun();
        int length = Rules.Arm(record, rockstar, tutorial: !tutorialShown);
        Game.BeginRunRecord();
        SetText(RunClock.endTime, bm.GetFormattedTime(length));
        SetText(bm.stopReason, "");
        ButtonManager.ms = length;
    }

    private void PlayMenuMusic()
    {
        var gm = Game;
        if (gm.bgMusic is { } bg && gm.isMusicOn && !bg.isPlaying) bg.Play();
    }

    public string GetFormattedTime(int milliseconds)
    {
        var d = TimeSpan.FromMilliseconds(milliseconds);
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", (int)d.TotalMinutes, d.Seconds);
        SetText(bm.P_EndTime, text);
        return text;
    }

    public void TapToStartGame()
    {
        if (!tutorialShown)
        {
            Hide(Game.StartIntro);
            Show(bm.TapToPlayTxt);
        }
        // A practice run plays the whole game slower, the song's pitch with it.
        Time.speed = Comfort.ComfortPrefs.practiceSpeed / 100f;
        ButtonManager.practiceRun = Comfort.ComfortPrefs.practice;
        bm.music.Play();
        Hide(bm.TapToPlayContinue);
        if (bm.TapToPlayContinue.GetComponent<Button>() is { } b) b.enabled = true;
        SetBarMoving(true);
        Show(bm.gamePlay);
        Enter(Models.RunPhase.Playing);
    }

    public void Pause()
    {
        Game.TapSound();
        Time.timeScale = 0;
        bm.music.Pause();
        SetText(bm.P_Artist, bm.RD.myRecord.artist);
        SetText(bm.P_Song, bm.RD.myRecord.title);
        bm.MenuBtnOnPausePanal.SetActive(tutorialShown);
        Show(bm.pausePanel);
        Enter(Models.RunPhase.Paused);
    }

    public void Resume()
    {
        Game.TapSound();
        Show(bm.TapToPlayContinue);
        Hide(bm.pausePanel);
        Enter(Models.RunPhase.Waiting);
    }

    public void TapToContinue()
    {
        Time.timeScale = Game.skip ? 3 : RunClock.currentTimeScale;
        bm.music.UnPause();
        Hide(bm.TapToPlayContinue);
        SetText(bm.stopReason, "");
        SetBarMoving(true);
        Show(bm.gamePlay);
        Enter(Models.RunPhase.Playing);
    }

    public void StopGamePlay()
    {
        bm.music.Pause();
        SetBarMoving(false);
        Hide(bm.gamePlay);
    }

    public void GameEnd()
    {
        bm.stopGamePlay();
        if (tutorialShown && PlayerPrefs.GetInt(Tutorial.RewardGrantedKey) != 1)
        {
            PlayerPrefs.SetInt(Tutorial.RewardGrantedKey, 1);
            Hide(bm.highScoreBtn);
            Show(bm.TutorialRewadPanal);
        }
    }

    /// <summary>What the play field reports, told to the controller <paramref name="session"/> when there is one.</summary>
    public static void Report(ButtonManager? session, PlayReport report)
    {
        switch (report.kind)
        {
            case PlayReport.Kind.Miss:
                ButtonManager.warning++;
                session?.Warning();
                break;
            case PlayReport.Kind.OutOfOrder:
                ButtonManager.warning2++;
                session?.Warning();
                break;
            case PlayReport.Kind.Finished:
                session?.gameEnd();
                session?.noThanks(completed: true, report.noAd);
                break;
            case PlayReport.Kind.GivenUp:
                session?.noThanks(completed: false, noAd: false);
                break;
        }
    }

    public void Warning()
    {
        if (Rules.WithinMistakeLimit(bm.missChance))
        {
            SetText(bm.stopReason, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Missed {0} of {2} \u00B7 wrong taps {1} of {2}", ButtonManager.warning, ButtonManager.warning2, bm.missChance));
            bm.gameEnd();
            StartRewind();
        }
    }

    public void CheckMistakeLimit()
    {
        if (!Rules.FailsOnMistakes(bm.missChance)) return;
        if (ButtonManager.lrn)
        {
            bm.gameEnd();
            if (tutorialShown)
            {
                Show(bm.GameOver);
                Enter(Models.RunPhase.GameOver);
                Debug.Log("GAME OVER ENABLE");
            }
            else
            {
                var gm = Game;
                foreach (var intro in new[] { gm.PerfectTapIntro, gm.LongPressIntro, gm.BonusIntro, gm.TooEarlyIntro, gm.StartIntro, gm.SkipIntro })
                    Hide(intro);
                StartRewind();
            }
        }
        else
        {
            bm.gameEnd();
            Show(bm.GameOver);
            Enter(Models.RunPhase.GameOver);
        }
    }

    private void StartRewind()
    {
        Enter(Models.RunPhase.Rewinding);
        bm.StartCoroutine(bm.Rewind());
    }

    public IEnumerator Rewind()
    {
        yield return new WaitForSeconds(0.2f);
        Debug.Log("REWINDD");
        bm.context.session.rewinds++;
        bm.rewinding = true;
        bm.rewindSound?.Play();

        float rewindSpeed = 1.0f;
        float elapsedTime = 0.0f;
        // Within the first second of the song there is less than a second to go back: the song stops at its
        // start and the bar goes back by the same amount, so the two stay together.
        var music = bm.music;
        float back = music.clip is null ? rewindSpeed : Math.Min(rewindSpeed, music.time);
        var bar = bm.bar.transform;
        Vector3 startPos = bar.position;
        Vector3 endPos = new(startPos.X, startPos.Y, startPos.Z - 3.0f * back);

        while (elapsedTime < rewindSpeed)
        {
            elapsedTime += Time.deltaTime;
            float k = Math.Clamp(elapsedTime / rewindSpeed, 0f, 1f);
            bar.position = startPos + k * (endPos - startPos);
            yield return null;
        }
        bar.position = endPos;
        music.time = Math.Max(0f, music.time - back);

        Show(bm.TapToPlayContinue);
        bm.rewinding = false;
        Enter(Models.RunPhase.Waiting);
    }

    public void Continue()
    {
        Game.TapSound();
        Hide(bm.GameOver);
        StartRewind();
    }

    private void SetBarMoving(bool moving)
    {
        if (bm.bar.GetComponent<BarManager>() is { } mover) mover.enabled = moving;
    }
}
