using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Game.Progression;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    private bool _resultsShown;

    /// <summary>The run's counts and hit-timing graph on the results panel.</summary>
    public RunSummary? summary;

    /// <summary>After a practice run, in place of the stars: its speed, and that nothing of it is kept.</summary>
    public Text? practiceMark;
    /// <summary>The caption of the best score, which a practice run's results leave out with the best itself.</summary>
    public GameObject? bestCaption;

    /// <summary>Whether the last run shown on the results screen was played to its end.</summary>
    public bool lastRunCompleted { get; private set; }

    /// <summary>The results screen of a finished (<paramref name="completed"/>) or failed run.</summary>
    public void noThanks(bool completed, bool noAd)
    {
        _ = noAd;
        // A run can reach its end by more than one path in the same frame; it shows its results once.
        if (_resultsShown) return;
        _resultsShown = true;
        lastRunCompleted = completed;
        Go(Models.RunPhase.Results);

        var gm = GameManager.instance;
        // A practice run is played slower: it earns no stars and no best score, and its results say so.
        int speedPercent = (int)Math.Round(Time.speed * 100);
        Time.speed = 1;
        if (!practiceRun) gm.CalculateStarRating();
        ShowPracticeMark(speedPercent);
        if (!practiceRun) LightStars();

        SetText(gm.missedScoreTxt, "- " + gm.missedScore);
        SetText(gm.goodScoreTxt, gm.goodScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(gm.greatScoreTxt, gm.greatScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(gm.perfectScoreTxt, gm.perfectScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var profile = SaveData.instance.cloudProfile;
        SetText(gm.userNameTxt, profile.userName);
        SetText(yourScore, GameManager.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(gm.modeText, lrn ? "Rockstar Score" : "Legend Score");

        var scores = lrn ? profile.learnHighScore : profile.challengeHighScore;
        if (!practiceRun)
        {
            int best = KeepBestScore(scores, GameManager.score);
            if (ReadData.IsImported(track)) Catalogue.Imports.YourSongs.KeepBest(track, lrn, best);
            Online.LeaderBoard.instance?.UpdateScore(profile.userID, track, lrn ? Online.LeaderBoard.Rockstar : Online.LeaderBoard.Legend, best);
        }
        OfferRunOffset(gm);
        summary?.Show();

        gm.TapSound();
        for (int i = tileManager.childCount - 1; i >= 0; i--) Destroy(tileManager.GetChild(i).gameObject);
        (lrn ? rockstarBtn : legendBtn).onClick.Invoke();
        if (completed) MissionManager.ReportFinishedRun(lrn, track, gm.missedScore <= 0);

        // Once a launch: shown after every run, it stood between a guest and every results screen.
        var session = RunState.Current.session;
        if ((profile.userName.Length == 0 || profile.userName == ProfileFields.GuestName) && tutorialShown && tutorialCompleted
            && !session.nameSheetOffered && database.instance?.registerNamepanel is { } sheet)
        {
            session.nameSheetOffered = true;
            sheet.SetActive(true);
        }

        Show(GameWin);
        Hide(GameOver);
    }

    private void LightStars()
    {
        if (!PlayerPrefs.HasKey(track)) return;
        int n = Math.Min(PlayerPrefs.GetInt(track), starRating.transform.childCount);
        for (int i = 0; i < n; i++) starRating.transform.GetChild(i).GetChild(0).gameObject.SetActive(true);
    }

    private void ShowPracticeMark(int speedPercent)
    {
        bool practice = practiceRun;
        starRating.SetActive(!practice);
        highScore.gameObject.SetActive(!practice);
        bestCaption?.SetActive(!practice);
        if (practiceMark is null) return;
        practiceMark.text = practice ? $"Practice \u00b7 {speedPercent.ToString(System.Globalization.CultureInfo.InvariantCulture)} % \u00b7 not kept" : "";
        practiceMark.gameObject.SetActive(practice);
    }

    // Equal is not better: the stored best stays and is what is shown. Returns the best, which is posted.
    private int KeepBestScore(Dictionary<string, int> best, int score)
    {
        if (best.TryGetValue(track, out int stored) && stored >= score)
        {
            SetText(highScore, stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return stored;
        }
        if (lrn) MissionManager.Report(MissionType.beatHighscoreSongRockstar, track);
        best[track] = score;
        SetText(highScore, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return score;
    }

    public void openHighScore()
    {
        Show(highScorePanel);
        if (lrn) RockstarView();
        else LegendView();
    }

    public void closeHighScore() => Hide(highScorePanel);

    public void RockstarView() => SelectTab(rockstarBtn, legendBtn);

    public void LegendView() => SelectTab(legendBtn, rockstarBtn);

    private void SelectTab(Button selected, Button other)
    {
        if (selected.image is { } s) s.sprite = selectedBtn;
        if (other.image is { } o) o.sprite = normalBtn;
    }
}
