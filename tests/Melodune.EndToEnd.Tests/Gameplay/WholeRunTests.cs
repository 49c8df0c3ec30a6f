using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Gameplay;

/// <summary>
/// Whole plays in the real window: the first launch's tutorial, a Rockstar run played to its results by the demo
/// player, a Legend and a merged run, and a run left unplayed until it is lost. Besides the captures, each test reads what the game kept:
/// prefs.json and logs/melodune.log of its data folder.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class WholeRunTests(VirtualScreen screen, VirtualSoundCard sound)
{
    // "Thunder in a Teacup": the shortest Rockstar part of the shipped songs (30 s). Its first line comes late,
    // so its runs open with the Get Ready countdown and a head start.
    private const int Song = 16;
    private const string Track = "864b48b3e8411cadd888";

    private const string TutorialShown = "TutorialShown";
    private const double MinVariance = 50;
    // Between two pictures of different screens most pixels change; between two frames of one screen few do.
    private const double MinScreenChange = 12;

    // Window pixels (origin top left) of the controls the scripts use and of the results' three stars.
    private const string RockstarButton = "270 640";
    // Left of the road and of every card: a tap here only reaches the full-screen continue layer, when it shows.
    private const string Aside = "20 480";
    private static readonly (int x, int y)[] Stars = [(185, 298), (270, 305), (355, 305)];
    private static readonly (int x, int y) ReviveButton = (270, 607);

    private const int FieldShotAt = 16;
    private const int ResultsShotAt = 56;

    private Dictionary<string, string?> Environment() => new()
    {
        ["DISPLAY"] = screen.display,
        ["WAYLAND_DISPLAY"] = null,
        ["PULSE_SERVER"] = sound.server,
    };

    // A passed run's folder goes (its song cache alone is tens of MB); a failed one stays to be looked at.
    private static void Passed(string dataDir) => Directory.Delete(dataDir, recursive: true);

    private static string NewDataDir() => Directory.CreateTempSubdirectory("melodune-e2e-").FullName;

    private async Task<(GameResult result, GameLog log)> Run(string dataDir, string[] script, double quitAt, params string[] args)
    {
        int logFrom = GameLog.LineCount(dataDir);
        var file = GameProcess.Script(dataDir, [.. script, $"at {quitAt} quit"]);
        // The script runs frame by frame on the engine's clock, so a busy machine stretches the run by its frame
        // rate; the limit is there to catch a game that hangs.
        var result = await GameProcess.RunAsync(["--script", file, .. args], Environment(), dataDir, GameProcess.LimitFor(quitAt));
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
        var log = GameLog.Read(dataDir, logFrom);
        Assert.Empty(log.Errors);
        return (result, log);
    }

    private static PngImage Kept(string shot, string artifact)
    {
        Assert.True(File.Exists(shot), $"the capture {shot} was not written");
        GameProcess.KeepArtifact(shot, artifact);
        var png = PngImage.Load(shot);
        Assert.Equal(540, png.width);
        Assert.Equal(960, png.height);
        Assert.True(png.BrightnessVariance() > MinVariance, $"{artifact} looks blank (variance {png.BrightnessVariance():F1})");
        return png;
    }

    private static void AssertOtherScreen(PngImage a, PngImage b, string what)
    {
        double change = a.MeanDifference(b);
        Assert.True(change > MinScreenChange, $"{what}: the two captures are nearly the same picture (mean change {change:F1})");
    }

    private static bool IsGold((double r, double g, double b) c) => c.r > 170 && c.g > 110 && c.b < 110;

    private static void AssertLitStars(PngImage results, int lit)
    {
        for (int i = 0; i < Stars.Length; i++)
        {
            var c = results.Average(Stars[i].x, Stars[i].y);
            Assert.True(IsGold(c) == i < lit, $"star {i + 1} should be {(i < lit ? "lit" : "dark")}; it is ({c.r:F0}, {c.g:F0}, {c.b:F0})");
        }
    }

    [Fact, LongRun(135)]
    public async Task The_first_launch_plays_the_tutorial_to_its_end_and_the_next_launch_a_Rockstar_run_to_three_stars()
    {
        var data = NewDataDir();
        var shots = Path.Combine(data, "shots");

        // First launch: the song opens as the tutorial, a one-minute Rockstar run that starts by itself.
        var tutorialField = Path.Combine(shots, "tutorial-field.png");
        var (_, tutorial) = await Run(data, [$"at 30 capture {tutorialField}"], quitAt: 80, "--autoplay", "--song", $"{Song}");
        Kept(tutorialField, "tutorial-field.png");
        var prefs = SavedPrefs.Ints(data);
        Assert.Equal(1, prefs.GetValueOrDefault(TutorialShown));
        Assert.Equal(1, prefs.GetValueOrDefault("TutorialRewardGranted"));
        Assert.Equal(1, prefs.GetValueOrDefault("played" + Track));
        // The tutorial stops on its perfect-tap, bonus and long-press tiles with a hint, then lets the player go on.
        foreach (var hint in new[] { "Perfect", "Bonus", "Perfect Long" }) tutorial.First(hint);
        var tutorialEnd = tutorial.First("Missed Score = 0");
        tutorial.First("3 Stars");
        Assert.Empty(tutorial.Where("REWINDD"));

        // Next launch: the tutorial is done, so the song opens on the mode panel and the demo player picks Rockstar.
        var field = Path.Combine(shots, "rockstar-field.png");
        var results = new ScreenSeries(shots, "results", 24, 50);
        var (_, run) = await Run(data, [$"at {FieldShotAt} capture {field}", .. results.ScriptLines()], quitAt: 51, "--autoplay", "--song", $"{Song}");
        var start = run.At("Starting Tile is 6");
        var end = run.At("Missed Score = 0");
        Assert.Contains(run.lines, l => l.clock >= end && l.message == "3 Stars");
        Assert.Equal(3, SavedPrefs.Ints(data).GetValueOrDefault(Track));
        Assert.Equal(1, SavedPrefs.Ints(data).GetValueOrDefault(TutorialShown));
        Assert.True(run.First("Missed Score = 0") > tutorialEnd);

        Assert.True(FieldShotAt > start && FieldShotAt < end, $"the field was captured at {FieldShotAt} s, not during the run ({start:0.00} s to {end:0.00} s)");
        var fieldPng = Kept(field, "rockstar-field.png");
        // The demo player lingers four seconds on the results before it plays the song again.
        var resultsPng = Kept(results.TakenBetween(end + 0.5, end + 3.5), "rockstar-results.png");
        AssertOtherScreen(fieldPng, resultsPng, "play field and results");
        AssertLitStars(resultsPng, 3);
        Passed(data);
    }

    [Fact]
    public async Task A_newcomer_is_welcomed_then_stopped_on_the_first_tile_with_its_hint_and_plays_it_by_key()
    {
        var data = NewDataDir();
        var shots = Path.Combine(data, "shots");
        var welcome = Path.Combine(shots, "tutorial-welcome.png");
        var hint = Path.Combine(shots, "tutorial-hint.png");
        // "Let It Go" starts singing at 1.5 s: its first tile is the one the tutorial stops on. The three lane keys
        // reach only that tile then, the next row being more than two seconds away.
        var (_, log) = await Run(data, [$"at 1.5 capture {welcome}", "at 2 key Space", $"at 6 capture {hint}", "at 6.5 key A", "at 6.6 key S", "at 6.7 key D"],
            quitAt: 8, "--no-audio", "--song", "0");
        Kept(welcome, "tutorial-welcome.png");
        Kept(hint, "tutorial-hint.png");
        log.First("Perfect");
        log.First("reset perfect");
        Assert.Empty(log.Where("REWINDD"));
        Passed(data);
    }

    [Theory]
    // "Roller Rink Romance" has the longest lyric lines; "Paper Planes at Dawn" merges close lines, two and
    // three to a tile, from 13 s on.
    [InlineData("legend", 21, 12, "legend-field.png")]
    [InlineData("rockstar", 3, 14, "merged-field.png")]
    public async Task A_Legend_run_and_a_merged_Rockstar_run_play_their_fields(string mode, int song, double at, string artifact)
    {
        var data = NewDataDir();
        SavedPrefs.Write(data, new Dictionary<string, int> { [TutorialShown] = 1, ["TutorialRewardGranted"] = 1 });
        var shot = Path.Combine(data, "shots", artifact);
        var (_, log) = await Run(data, [$"at {at} capture {shot}"], quitAt: at + 1, "--no-audio", "--autoplay", "--mode", mode, "--song", $"{song}");
        Kept(shot, artifact);
        Assert.Empty(log.Where("REWINDD"));
        Passed(data);
    }

    [Fact, LongRun(60)]
    public async Task A_run_left_unplayed_rewinds_twice_then_shows_the_game_over_countdown_and_the_results()
    {
        var data = NewDataDir();
        SavedPrefs.Write(data, new Dictionary<string, int> { [TutorialShown] = 1, ["TutorialRewardGranted"] = 1 });
        var shots = Path.Combine(data, "shots");
        var field = Path.Combine(shots, "unplayed-field.png");
        var resultsShot = Path.Combine(shots, "failed-results.png");
        var gameOver = new ScreenSeries(shots, "game-over", 20, 52);

        // Rockstar on the mode panel, the start tile by its key, then no tile played: the misses of the first
        // four rows only cost points; each later one rewinds the run, until the third ends it. A tap aside
        // continues after each rewind.
        var script = new List<string> { $"at 1.5 click {RockstarButton}", "at 3 key Space", $"at 12 capture {field}" };
        for (int halfSeconds = 8; halfSeconds <= 110; halfSeconds++) script.Add($"at {halfSeconds / 2.0:0.0} click {Aside}");
        script.AddRange(gameOver.ScriptLines());
        script.Add($"at {ResultsShotAt} capture {resultsShot}");
        var (_, log) = await Run(data, [.. script], quitAt: 57, "--no-audio", "--song", $"{Song}");

        var over = log.At("GAME OVER ENABLE");
        var rewinds = log.Where("REWINDD").Select(l => l.clock).ToList();
        Assert.Equal(2, rewinds.Count);
        Assert.All(rewinds, r => Assert.True(r < over));
        // The countdown runs five seconds, then the run has been given up: results of a failed run, one star.
        var givenUp = log.At("Missed Score = 700");
        Assert.InRange(givenUp - over, 4.5, 6);
        log.First("1 Star");
        Assert.Empty(log.Where("3 Stars"));
        Assert.Equal(1, SavedPrefs.Ints(data).GetValueOrDefault(Track));

        var fieldPng = Kept(field, "unplayed-field.png");
        var overPng = Kept(gameOver.TakenBetween(over + 0.5, over + 4), "game-over.png");
        Assert.True(ResultsShotAt > givenUp, $"the results were captured at {ResultsShotAt} s, before the run was given up at {givenUp:0.00} s");
        var resultsPng = Kept(resultsShot, "failed-results.png");
        var revive = overPng.Average(ReviveButton.x, ReviveButton.y);
        Assert.True(revive.g > revive.r + 60 && revive.g > revive.b, $"no green revive button on the game-over panel: ({revive.r:F0}, {revive.g:F0}, {revive.b:F0})");
        AssertOtherScreen(fieldPng, overPng, "play field and game-over panel");
        AssertOtherScreen(overPng, resultsPng, "game-over panel and results");
        AssertLitStars(resultsPng, 1);
        Passed(data);
    }
}
