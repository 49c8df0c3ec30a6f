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
        music?.Play();
        Hide(TapToPlayContinue);
        if (TapToPlayContinue?.GetComponent<Button>() is { } b) b.enabled = true;
        SetBarMoving(true);
        Show(gamePlay);
    }

    public void pause()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 0;
        music?.Pause();
        SetText(P_Artist, RD.mySong.artist);
        SetText(P_Song, RD.mySong.title);
        MenuBtnOnPausePanal?.SetActive(tutorialShown);
        Show(pausePanel);
    }

    /// <summary>Closes the pause panel; the run stays frozen until the continue layer is tapped.</summary>
    public void resume()
    {
        GameManager.instance.TapSound();
        Show(TapToPlayContinue);
        Hide(pausePanel);
    }

    /// <summary>Continues a stopped or paused run.</summary>
    public void tapToContinue()
    {
        Time.timeScale = GameManager.instance.skip ? 3 : Timer.Instance.currentTimeScale;
        music?.UnPause();
        Hide(TapToPlayContinue);
        SetText(stopReason, "");
        SetBarMoving(true);
        Show(gamePlay);
    }

    /// <summary>Freezes the play field.</summary>
    public void stopGamePlay()
    {
        music?.Pause();
        SetBarMoving(false);
        Hide(gamePlay);
    }

    public void gameEnd()
    {
        stopGamePlay();
        if (tutorialShown && PlayerPrefs.GetInt(TutorialRewardKey) != 1)
        {
            PlayerPrefs.SetInt(TutorialRewardKey, 1);
            Hide(highScoreBtn);
            Show(TutorialRewadPanal);
        }
    }

    /// <summary>Called by the play field right after it raised <see cref="warning"/> or <see cref="warning2"/>.</summary>
    public void Warning()
    {
        if (warning < missChance && warning2 < missChance)
        {
            SetText(stopReason, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Missed {0} of {2} \u00B7 wrong taps {1} of {2}", warning, warning2, missChance));
            gameEnd();
            StartCoroutine(Rewind());
        }
    }

    // Counters can pass the limit within one frame (two misses in one physics step), so this compares with >=.
    private void CheckMistakeLimit()
    {
        if (warning < missChance && warning2 < missChance) return;
        warning = 0;
        warning2 = 0;
        if (lrn)
        {
            gameEnd();
            if (tutorialShown)
            {
                Show(GameOver);
                Debug.Log("GAME OVER ENABLE");
            }
            else
            {
                var gm = GameManager.instance;
                foreach (var intro in new[] { gm.PerfectTapIntro, gm.LongPressIntro, gm.BonusIntro, gm.TooEarlyIntro, gm.StartIntro, gm.SkipIntro })
                    Hide(intro);
                StartCoroutine(Rewind());
            }
        }
        else
        {
            gameEnd();
            Show(GameOver);
        }
    }

    private void SetBarMoving(bool moving)
    {
        if (bar?.GetComponent<BarManager>() is { } mover) mover.enabled = moving;
    }
}
