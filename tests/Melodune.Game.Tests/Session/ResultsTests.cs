/*
 * Tests what the results screen shows and stores once a run has ended. Most tests open a song,
 * play for a moment, set the score or the hit record by hand and then call noThanks, which builds
 * the results from those values. The checks cover the best score per song and mode, stars,
 * tallies, accuracy, streak and timing graph, as well as the way on to the next song and the high
 * score tabs. The timing line is also tested on its own, with made-up offsets and no scene.
 */
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

public class ResultsTests
{
    private const string Song = "Let It Go";

    [Fact]
    public void Next_song_opens_the_next_song_of_the_list_and_the_last_goes_round_to_the_first()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(1);
        f.bm.noThanks(false, false);
        // Taken before the click, because the click itself changes currentSongno.
        int next = ButtonManager.currentSongno + 1;
        GameplayFixture.Click(f.ButtonNamed(f.bm.GameWin, "Next"));
        f.Step(2);
        Assert.True(f.bm.TapToPlay.activeSelf);
        Assert.False(f.bm.Home.activeSelf);
        Assert.Equal(next, ButtonManager.currentSongno);
        // Loads the expected row from the song list, so the title and the merge flag are compared
        // with the data itself and not with fixed text.
        f.bm.RD.read(next);
        Assert.Equal(f.bm.RD.mySong.title, f.bm.S_Song.text);
        Assert.Equal(f.bm.RD.mySong.combine == "true", ButtonManager.merge);
        Assert.NotNull(f.bm.S_SongImage.sprite);

        // Jumps to the last index instead of clicking through the whole list. The step after it
        // must wrap to 0.
        ButtonManager.currentSongno = f.bm.RD.RecordCount - 1;
        f.bm.NextSong();
        f.Step(2);
        Assert.Equal(0, ButtonManager.currentSongno);
    }

    [Theory]
    [InlineData(true, 1500, 1200, 1500)]   // a stored best beats the run
    [InlineData(true, 1200, 1200, 1200)]   // equal is not better
    [InlineData(true, null, 800, 800)]     // first run of the mode
    [InlineData(false, null, -300, -300)]  // a first Legend run may score below zero
    [InlineData(false, 100, 250, 250)]     // a higher score replaces the best
    public void Results_keep_the_best_score_per_song_and_mode(bool rockstar, int? stored, int score, int best)
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun(rockstar).StepSeconds(1);
        var profile = SaveData.instance.cloudProfile;
        var map = rockstar ? profile.learnHighScore : profile.challengeHighScore;
        // The map of the mode that was not played. It has to stay without an entry for this song,
        // or the two modes would share a best score.
        var other = rockstar ? profile.challengeHighScore : profile.learnHighScore;
        // A null case writes nothing, so the song has no entry at all. That differs from a stored
        // 0, which would beat the first score of −300.
        if (stored is { } s) map[ButtonManager.track] = s;
        // Set after the second of play and right before the results, so nothing that happens in
        // the run can change the score under test.
        GameManager.score = score;

        f.bm.noThanks(false, false);

        Assert.Equal(best, map[ButtonManager.track]);
        Assert.False(other.ContainsKey(ButtonManager.track));
        Assert.Equal(best.ToString(), f.bm.highScore.text);
        Assert.Equal(score.ToString(), f.bm.yourScore.text);
        Assert.Equal(rockstar ? "Rockstar Score" : "Legend Score", f.gm.modeText!.text);
        Assert.True(f.bm.GameWin.activeSelf);
        Assert.False(f.bm.GameOver.activeSelf);
        f.Step();
        Assert.Empty(f.Lanes());
    }

    [Fact]
    public void Results_light_the_stored_stars_and_fill_the_tallies_and_the_timing_graph()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun();
        f.AutoPlay(12);
        // Guards the comparisons below: with no hits, the tallies and the graph could match as
        // zeros.
        Assert.True(f.gm.perfectHits > 0);
        f.gm.missedScore = 100;
        f.bm.gameEnd();
        f.bm.noThanks(true, false);

        // The stars are stored under the song's track. With 2 stored, the first two children of
        // the row must be lit and the third dark.
        int stars = PlayerPrefs.GetInt(ButtonManager.track);
        Assert.InRange(stars, 1, 3);
        var row = f.bm.starRating.transform;
        for (int i = 0; i < 3; i++) Assert.Equal(i < stars, row.GetChild(i).GetChild(0).gameObject.activeSelf);
        Assert.Equal("- 100", f.gm.missedScoreTxt!.text);
        Assert.Equal(f.gm.perfectScore.ToString(), f.gm.perfectScoreTxt!.text);
        Assert.Equal(f.gm.perfectHits.ToString(), f.bm.summary!.perfectCount!.text);
        var graph = f.bm.summary.graph!;
        // The graph holds a baseline and scale labels besides its dots, so the children named Hit
        // are counted and not childCount itself.
        Assert.Equal(f.gm.hitTimings.Count, Enumerable.Range(0, graph.childCount).Count(i => graph.GetChild(i).gameObject.name == "Hit"));
        Assert.Equal("Guest User", f.gm.userNameTxt!.text);
    }

    [Fact]
    public void Results_show_accuracy_the_longest_Perfect_streak_the_timing_and_early_presses_above_late_ones()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(1);
        // Starts the record afresh, so the eight rows below are the whole run that the summary
        // sees.
        f.gm.BeginRunRecord();
        // The Perfects come in groups of two and three with an In the Zone between them, so the
        // longest streak is 3 although there are five in all.
        var played = new (HitOutcome outcome, float zoneTime)[]
        {
            (HitOutcome.Perfect, 0.3f), (HitOutcome.Perfect, 0.3f), (HitOutcome.InTheZone, 0.05f), (HitOutcome.Perfect, 0.3f),
            (HitOutcome.Perfect, 0.3f), (HitOutcome.Perfect, 0.35f), (HitOutcome.InTheZone, 0.55f), (HitOutcome.Missed, 0f),
        };
        // Turns zone times into offsets around 0.35, where negative means early: 0.3 gives −50 ms.
        // The seven timed presses sum to −300, a mean of about −43. Their mean square is 20000,
        // and less the squared mean of about 1837 that leaves a spread of about 135.
        foreach (var (outcome, zoneTime) in played)
            f.gm.Record(outcome, zoneTime, outcome == HitOutcome.Missed ? float.NaN : (zoneTime - 0.35f) * 1000);
        f.bm.noThanks(true, false);

        // (5 Perfects × 3 + 2 In the Zone × 2) / (8 rows × 3)
        Assert.Equal("Accuracy 79.2%", f.bm.summary!.accuracy!.text);
        Assert.Equal("Longest Perfect streak 3", f.bm.summary.longestStreak!.text);
        var dots = Enumerable.Range(0, f.bm.summary.graph!.childCount).Select(i => f.bm.summary.graph.GetChild(i))
            .Where(t => t.gameObject.name == "Hit").Select(t => ((RectTransform)t).anchorMin.Y).ToList();
        // The dots come in the order of recording, so index 2 is the press 300 ms early, index 6
        // the one 200 ms late and index 7 the miss, which sits on the baseline at 0.
        Assert.True(dots[2] > 0.5f, "an early press lies above the middle");
        Assert.True(dots[6] < 0.5f, "a late press lies below it");
        Assert.Equal(0, dots[7]);
        var baseline = (RectTransform)f.bm.summary.graph.Find("Baseline")!;
        Assert.Equal(0, baseline.anchorMin.Y);
        // Offsets −50 ×4, −300, 0, +200 (the miss has none): their mean and population standard deviation.
        Assert.Equal("Mean 43 ms early \u00b7 spread 135 ms", f.bm.summary.timingStats!.text);
        // Early lies at the top: 200 ms early is at 0.9, zero at 0.5 and 200 ms late at 0.1, so a
        // millisecond is worth 0.002 of the height.
        var scale = new[] { "Scale-200", "Scale0", "Scale200" }.Select(n => (Text: f.bm.summary.graph.Find(n)!.GetComponent<Text>()!.text, Y: ((RectTransform)f.bm.summary.graph.Find(n)!).anchorMin.Y));
        Assert.Equal(new[] { ("200 early", 0.9f), ("0 ms", 0.5f), ("200 late", 0.1f) }, scale.Select(s => (s.Text, MathF.Round(s.Y, 3))));
    }

    [Theory]
    [InlineData("", "No timed presses")]
    [InlineData("12", "Mean 12 ms late \u00b7 spread 0 ms")]
    [InlineData("-40 -20", "Mean 30 ms early \u00b7 spread 10 ms")]
    [InlineData("-10 10 -2000 NaN", "Mean 0 ms \u00b7 spread 10 ms")]
    public void The_timing_line_gives_the_mean_offset_and_the_spread_of_the_timed_presses(string offsets, string shown)
    {
        // A tap on a tile far up the field (2 s early) and a press without an offset are left out.
        var hits = offsets.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(o => new HitTiming(1, 0.35f, HitOutcome.InTheZone, float.Parse(o, System.Globalization.CultureInfo.InvariantCulture)))
            .Append(new HitTiming(2, 0, HitOutcome.Missed, float.NaN)).ToList();
        Assert.Equal(shown, RunSummary.StatsText(RunSummary.OffsetStats(hits)));
    }

    [Fact]
    public void A_run_shows_its_results_once()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(1);
        GameManager.score = 400;
        f.bm.noThanks(true, false);
        // The second call comes with a higher score that would replace the best if it were handled
        // again. Both the text and the stored best must stay at 400.
        GameManager.score = 900;
        f.bm.noThanks(true, false);
        Assert.Equal("400", f.bm.yourScore.text);
        Assert.Equal(400, SaveData.instance.cloudProfile.learnHighScore[ButtonManager.track]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void High_score_panel_opens_on_the_tab_of_the_mode_played(bool rockstar)
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun(rockstar).StepSeconds(1);
        f.bm.noThanks(false, false);
        // Names the buttons by the expected state, so the same checks serve both modes.
        var (on, off) = rockstar ? (f.bm.rockstarBtn, f.bm.legendBtn) : (f.bm.legendBtn, f.bm.rockstarBtn);
        Assert.Same(f.bm.selectedBtn, on.image!.sprite);
        Assert.Same(f.bm.normalBtn, off.image!.sprite);

        f.bm.openHighScore();
        Assert.True(f.bm.highScorePanel.activeSelf);
        // Clicking the other tab has to move the highlight, which shows that the panel is not tied
        // to the mode played.
        GameplayFixture.Click(off);
        Assert.Same(f.bm.selectedBtn, off.image!.sprite);
        f.bm.closeHighScore();
        Assert.False(f.bm.highScorePanel.activeSelf);
    }
}
