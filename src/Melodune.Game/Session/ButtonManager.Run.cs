using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Starts the armed run; the play field calls it when the start tile is pressed.</summary>
    public void TapToStartGame()
    {
        if (!tutorialShown)
        {
            Hide(GameManager.instance.StartIntro);
            Show(TapToPlayTxt);
        }
        // A practice run plays the whole game slower, the song's pitch with it.
        Time.speed = Comfort.ComfortPrefs.practiceSpeed / 100f;
        practiceRun = Comfort.ComfortPrefs.practice;
        music.Play();
        Hide(TapToPlayContinue);
        if (TapToPlayContinue.GetComponent<Button>() is { } b) b.enabled = true;
        SetBarMoving(true);
        Show(gamePlay);
        Go(Models.RunPhase.Playing);
    }

    public void pause()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 0;
        music.Pause();
        SetText(P_Artist, RD.mySong.artist);
        SetText(P_Song, RD.mySong.title);
        MenuBtnOnPausePanal.SetActive(tutorialShown);
        Show(pausePanel);
        Go(Models.RunPhase.Paused);
    }

    /// <summary>Closes the pause panel; the run stays frozen until the continue layer is tapped.</summary>
    public void resume()
    {
        GameManager.instance.TapSound();
        Show(TapToPlayContinue);
        Hide(pausePanel);
        Go(Models.RunPhase.Waiting);
    }

    /// <summary>Continues a stopped or paused run.</summary>
    public void tapToContinue()
    {
        Time.timeScale = GameManager.instance.skip ? 3 : Timer.Instance.currentTimeScale;
        music.UnPause();
        Hide(TapToPlayContinue);
        SetText(stopReason, "");
        SetBarMoving(true);
        Show(gamePlay);
        Go(Models.RunPhase.Playing);
    }

    /// <summary>Freezes the play field.</summary>
    public void stopGamePlay()
    {
        music.Pause();
        SetBarMoving(false);
        Hide(gamePlay);
    }

    public void gameEnd()
    {
        stopGamePlay();
        if (tutorialShown && PlayerPrefs.GetInt(Tutorial.RewardGrantedKey) != 1)
        {
            PlayerPrefs.SetInt(Tutorial.RewardGrantedKey, 1);
            Hide(highScoreBtn);
            Show(TutorialRewadPanal);
        }
    }

    /// <summary>
    /// The play field's one way to tell the session about the run: a mistake raises its counter and may stop or
    /// fail the run, an end shows the results.
    /// </summary>
    public static void Report(PlayReport report)
    {
        var session = RunState.Current.instances.buttonManager;
        switch (report.kind)
        {
            case PlayReport.Kind.Miss:
                warning++;
                session?.Warning();
                break;
            case PlayReport.Kind.OutOfOrder:
                warning2++;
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

    /// <summary>Stops and rewinds the run after a mistake, unless the mistake reached the limit.</summary>
    public void Warning()
    {
        if (RunState.Current.play.run.WithinMistakeLimit(missChance))
        {
            SetText(stopReason, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Missed {0} of {2} \u00B7 wrong taps {1} of {2}", warning, warning2, missChance));
            gameEnd();
            Go(Models.RunPhase.Rewinding);
            StartCoroutine(Rewind());
        }
    }

    private void CheckMistakeLimit()
    {
        if (!RunState.Current.play.run.FailsOnMistakes(missChance)) return;
        if (lrn)
        {
            gameEnd();
            if (tutorialShown)
            {
                Show(GameOver);
                Go(Models.RunPhase.GameOver);
                Debug.Log("GAME OVER ENABLE");
            }
            else
            {
                var gm = GameManager.instance;
                foreach (var intro in new[] { gm.PerfectTapIntro, gm.LongPressIntro, gm.BonusIntro, gm.TooEarlyIntro, gm.StartIntro, gm.SkipIntro })
                    Hide(intro);
                Go(Models.RunPhase.Rewinding);
                StartCoroutine(Rewind());
            }
        }
        else
        {
            gameEnd();
            Show(GameOver);
            Go(Models.RunPhase.GameOver);
        }
    }

    private void SetBarMoving(bool moving)
    {
        if (bar.GetComponent<BarManager>() is { } mover) mover.enabled = moving;
    }
}
