using System.Collections;
using Melodune.Contracts;
using Melodune.Game.Play;
using static Melodune.Game.Session.Widgets;

namespace Melodune.Game.Session;

/// <summary>
/// The end of a run on screen: the scores, the stars, the best score kept and posted, the missions a finished run
/// completes, the high-score panel and sharing a screenshot of it all.
/// </summary>
internal sealed class ResultsScreen(ButtonManager bm)
{
    private static bool tutorialShown => !Tutorial.IsOn;

    private bool _resultsShown;

    /// <summary>Whether the last run shown on the results screen was played to its end.</summary>
    public bool lastRunCompleted { get; private set; }

    /// <summary>A run is armed: its results are still to be shown.</summary>
    public void ExpectRun() => _resultsShown = false;

    public void NoThanks(bool completed, bool noAd)
    {
        _ = noAd;
        // A run can reach its end by more than one path in the same frame; it shows its results once.
        if (_resultsShown) return;
        _resultsShown = true;
        lastRunCompleted = completed;
        bm.context.play.run.Go(Models.RunPhase.Results);

        var gm = bm.context.instances.gameManager!;
        bool lrn = ButtonManager.lrn;
        string track = ButtonManager.track;
        // A practice run is played slower: it earns no stars and no best score, and its results say so.
        int speedPercent = (int)Math.Round(Time.speed * 100);
        Time.speed = 1;
        if (!ButtonManager.practiceRun) gm.CalculateStarRating();
        ShowPracticeMark(speedPercent);
        if (!ButtonManager.practiceRun) LightStars();

        SetText(gm.missedScoreTxt, "- " + gm.missedScore);
        SetText(gm.goodScoreTxt, gm.goodScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(gm.greatScoreTxt, gm.greatScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(gm.perfectScoreTxt, gm.perfectScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var profile = bm.context.instances.saveData!.cloudProfile;
        SetText(gm.userNameTxt, profile.userName);
        SetText(bm.yourScore, GameManager.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(gm.modeText, lrn ? "Rockstar Score" : "Legend Score");

        var scores = lrn ? profile.learnHighScore : profile.challengeHighScore;
        if (!ButtonManager.practiceRun)
        {
            int best = KeepBestScore(scores, GameManager.score);
            if (ReadData.IsImported(track)) bm.context.links.importedBests.KeepBest(track, lrn, best);
            bm.context.links.scoreBoard?.UpdateScore(profile.userID, track, lrn ? ScoreModes.Rockstar : ScoreModes.Legend, best);
        }
        bm.offset.Offer(gm);
        bm.summary?.Show();

        gm.TapSound();
        Clear(bm.tileManager);
        (lrn ? bm.rockstarBtn : bm.legendBtn).onClick.Invoke();
        if (completed) bm.context.links.resultMissions?.RunFinished(lrn, track, gm.missedScore <= 0);

        // Once a launch: shown after every run, it stood between a guest and every results screen.
        var session = bm.context.session;
        if ((profile.userName.Length == 0 || profile.userName == ProfileDocument.GuestName) && tutorialShown && bm.tutorialCompleted
            && !session.nameSheetOffered && bm.context.links.profileStore?.registerNamepanel is { } sheet)
        {
            session.nameSheetOffered = true;
            sheet.SetActive(true);
        }

        Show(bm.GameWin);
        Hide(bm.GameOver);
    }

    private void LightStars()
    {
        string track = ButtonManager.track;
        if (!PlayerPrefs.HasKey(track)) return;
        var stars = bm.starRating.transform;
        int n = Math.Min(PlayerPrefs.GetInt(track), stars.childCount);
        for (int i = 0; i < n; i++) stars.GetChild(i).GetChild(0).gameObject.SetActive(true);
    }

    private void ShowPracticeMark(int speedPercent)
    {
        bool practice = ButtonManager.practiceRun;
        bm.starRating.SetActive(!practice);
        bm.highScore.gameObject.SetActive(!practice);
        bm.bestCaption?.SetActive(!practice);
        if (bm.practiceMark is not { } mark) return;
        mark.text = practice ? $"Practice \u00b7 {speedPercent.ToString(System.Globalization.CultureInfo.InvariantCulture)} % \u00b7 not kept" : "";
        mark.gameObject.SetActive(practice);
    }

    // Equal is not better: the stored best stays and is what is shown. Returns the best, which is posted.
    private int KeepBestScore(Dictionary<string, int> best, int score)
    {
        string track = ButtonManager.track;
        if (best.TryGetValue(track, out int stored) && stored >= score)
        {
            SetText(bm.highScore, stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return stored;
        }
        if (ButtonManager.lrn) bm.context.links.resultMissions?.BestScoreBeaten(track);
        best[track] = score;
        SetText(bm.highScore, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return score;
    }

    public void OpenHighScore()
    {
        Show(bm.highScorePanel);
        if (ButtonManager.lrn) bm.RockstarView();
        else bm.LegendView();
    }

    public void CloseHighScore() => Hide(bm.highScorePanel);

    public void RockstarView() => SelectTab(bm.rockstarBtn, bm.legendBtn);

    public void LegendView() => SelectTab(bm.legendBtn, bm.rockstarBtn);

    private void SelectTab(Button selected, Button other)
    {
        if (selected.image is { } s) s.sprite = bm.selectedBtn;
        if (other.image is { } o) o.sprite = bm.normalBtn;
    }

    public void ShareHighScore()
    {
        bm.shareBtn.interactable = false;
        string fileName = "screenshot_" + Clock.Now.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(Application.persistentDataPath, fileName);
        Application.CaptureScreenshot(fileName);
        bm.StartCoroutine(bm.WaitForFileSaved(path));
    }

    public IEnumerator WaitForFileSaved(string filePath)
    {
        while (!File.Exists(filePath)) yield return null;
        string said = ShareSheet.Share(filePath, "Melodune", "Melodune",
            "Try and beat my high score on Melodune!" + "\n" + SiteSettings.storePageUrl);
        if (bm.shareStatus is { } status)
        {
            status.text = said;
            status.gameObject.SetActive(true);
        }
        bm.shareBtn.interactable = true;
    }
}
