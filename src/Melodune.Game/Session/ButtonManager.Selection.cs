using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    private const int TutorialLengthMs = 60000;

    /// <summary>Opens song <paramref name="s"/> for the merged Rockstar layout.</summary>
    public void searchedSong(int s, string t) => OpenSong(s, t, merged: true);

    /// <summary>Opens song <paramref name="s"/> for the standard Rockstar layout.</summary>
    public void searchedSong2(int s, string t) => OpenSong(s, t, merged: false);

    private void OpenSong(int s, string t, bool merged)
    {
        track = t;
        id = s;
        currentSongno = s;
        lrn = true;
        merge = merged;
        Go(Models.RunPhase.Picked);
        Show(Loading);
        RD.read(s);
        PlayerPrefs.SetInt("played" + track, 1);

        var record = RD.Record(s);
        foreach (var label in new[] { singer, singer1, currentArtist, S_Artist, H_Artist }) SetText(label, record.artist);
        foreach (var label in new[] { song, song1, currentSong, S_Song, H_Song }) SetText(label, record.title);

        ms = tutorialShown ? record.songDurationms ?? 0 : 88500;
        var clip = Resources.Load<AudioClip>("Songs/" + track);
        if (clip is null) Debug.LogWarning("Song audio not found: Songs/" + track);
        music.clip = clip;
        if (GameOver.GetComponent<X321>() is { } revive) revive.gameOverCount = 0;

        startGamePlay();
        Online.LeaderBoard.instance?.GetLeaderboard(track, SaveData.instance.cloudProfile.userID);
        Hide(Loading);
    }

    public void startGamePlay()
    {
        for (int i = tileManager.childCount - 1; i >= 0; i--) Destroy(tileManager.GetChild(i).gameObject);
        bar.transform.position = new Vector3(0, 0, -2);

        var gm = GameManager.instance;
        // the score, its columns and the mistake counters
        RunState.Current.play.run.ResetScores();
        var clock = Timer.Instance;
        clock.startTime = 0;
        if (clock.timeBar is not null) clock.timeBar.value = 0;
        Hide(gm.Comment);
        Hide(gm.CommentCount);

        if (tutorialShown) Show(TapToPlay);
        else Invoke(tapToplayGame, 0.2f);

        Hide(Home);
        Hide(Recent);
        Hide(Browse);
        Hide(GameWin);

        SetText(clock.endTime, GetFormattedTime(tutorialShown ? RD.Record(id).songDurationms ?? 0 : TutorialLengthMs));
        Invoke(() => GameManager.instance.bgMusic?.Stop(), 0.5f);
    }

    /// <summary>Closes the mode-select panel and returns to the home panel.</summary>
    public void CloseSelectGame()
    {
        if (isAdSong)
        {
            // The song lists are rebuilt by the catalogue; until it exists there is nothing to rebuild.
            isAdSong = false;
        }
        PlayMenuMusic();
        Show(Home);
        Hide(TapToPlay);
        Go(Models.RunPhase.Menus);
    }

    /// <summary>Arms a Rockstar run.</summary>
    public void tapToplayGame()
    {
        GameManager.instance.TapSound();
        var record = RD.Record(id);
        if (merge) TileManager.instance.write1();
        else TileManager.instance.WriteRockstar(RockstarCutOff(record.introLength));
        lrn = true;
        Hide(TapToPlay);
        ShowStartLayer();
        BeginRun(record.introLength);
    }

    /// <summary>Arms a Legend run over the whole song.</summary>
    public void tapToplayChallenge()
    {
        GameManager.instance.TapSound();
        var record = RD.Record(id);
        TileManager.instance.WriteLegend();
        lrn = false;
        Hide(TapToPlay);
        music.Play();
        music.Pause();
        ShowStartLayer();
        BeginRun(record.songDurationms);
    }

    // The tutorial is a one-minute run that its clock ends at 60 s. A layout cut off earlier would let the run
    // end three seconds after its last row, before that minute, and the tutorial would never count as done.
    private static int RockstarCutOff(int? introLength) =>
        tutorialShown ? introLength ?? 0 : Math.Max(introLength ?? 0, TutorialLengthMs);

    // The first touch of a run must land on the start tile, so the continue layer is shown but deaf.
    private void ShowStartLayer()
    {
        Show(TapToPlayContinue);
        if (TapToPlayContinue.GetComponent<Button>() is { } b) b.enabled = false;
    }

    private void BeginRun(int? runLength)
    {
        _resultsShown = false;
        Go(Models.RunPhase.Armed);
        GameManager.instance.BeginRunRecord();
        int length = tutorialShown ? runLength ?? 0 : TutorialLengthMs;
        SetText(Timer.Instance.endTime, GetFormattedTime(length));
        SetText(stopReason, "");
        ms = length;
    }

    private void PlayMenuMusic()
    {
        var gm = GameManager.instance;
        if (gm.bgMusic is { } bg && gm.isMusicOn && !bg.isPlaying) bg.Play();
    }

    /// <summary>End-time text "m:ss" of a run length in milliseconds; also shown on the pause panel.</summary>
    public string GetFormattedTime(int milliseconds)
    {
        var d = TimeSpan.FromMilliseconds(milliseconds);
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", (int)d.TotalMinutes, d.Seconds);
        SetText(P_EndTime, text);
        return text;
    }
}
