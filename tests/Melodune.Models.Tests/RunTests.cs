/*
 * Checks the rules of a single run: judging a press, scoring it, counting streaks and mistakes,
 * rating stars, and moving between phases. Run keeps its score, streaks, mistake counters,
 * recorded timings, phase and song between calls, so each test makes its own and the order of
 * calls decides the result. Judge, Stars, CanGo and LengthMs are static and are checked as plain
 * tables. Press only scores an outcome already judged, and breaking the streaks is left to the
 * caller, as Step does.
 */
using Melodune.Game.Models;

namespace Melodune.Models.Tests;

public class RunTests
{
    /// <summary>
    /// Perfect lies in a narrow band around 0.3 s: 0.25 and 0.45 are already In the Zone, and 0.6
    /// is a Near Hit. A wrong lane overrides good timing, but the start tile is Perfect whatever
    /// the lane or time.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, false, HitOutcome.Perfect)]
    [InlineData(0.25f, true, false, HitOutcome.InTheZone)]
    [InlineData(0.45f, true, false, HitOutcome.InTheZone)]
    [InlineData(0.59f, true, false, HitOutcome.InTheZone)]
    [InlineData(0.6f, true, false, HitOutcome.NearHit)]
    [InlineData(0f, true, false, HitOutcome.NearHit)]
    [InlineData(0.3f, false, false, HitOutcome.WrongLane)]
    [InlineData(0f, false, true, HitOutcome.Perfect)]
    public void A_press_is_judged_by_its_time_in_the_zone_and_its_lane(float zoneTime, bool rightLane, bool startTile, HitOutcome expected) =>
        Assert.Equal(expected, Run.Judge(zoneTime, rightLane, startTile));

    /// <summary>
    /// P, Z, N: Perfect, In the Zone, Near Hit (lower case on a bonus tile); S the start tile; M a missed row;
    /// W a wrong lane. Points and the streak shown after each step.
    /// </summary>
    [Theory]
    [InlineData("PPPP", new[] { 30, 30, 35, 40 }, new[] { 1, 2, 3, 4 })]
    // the Perfect bonus outlives one other judgement: only a Perfect that starts a streak clears it
    [InlineData("PPPZP", new[] { 30, 30, 35, 20, 40 }, new[] { 1, 2, 3, 1, 1 })]
    [InlineData("ZZNZ", new[] { 20, 20, 10, 20 }, new[] { 1, 2, 1, 1 })]
    [InlineData("pzn", new[] { 5, 3, 1 }, new[] { 1, 1, 1 })]
    [InlineData("PPMP", new[] { 30, 30, -100, 35 }, new[] { 1, 2, 0, 1 })]
    [InlineData("PPPWP", new[] { 30, 30, 35, 0, 40 }, new[] { 1, 2, 3, 0, 1 })]
    // the start tile earns nothing but starts the Perfect streak
    [InlineData("SPP", new[] { 0, 30, 35 }, new[] { 1, 2, 3 })]
    public void Points_and_streaks_follow_the_presses(string presses, int[] points, int[] streaks)
    {
        // The Perfect bonus grows by 5 from the second Perfect in a row and is paid from the
        // third, so PPP earns 30, 30, 35 and leaves a bonus of 10. After a Z the next P still
        // earns 30 + 10 = 40, and only then is the bonus cleared.
        var run = new Run();
        // The array is needed because Step changes the run: a lazy sequence would press everything
        // again each time it is read below.
        var got = presses.Select(c => Step(run, c)).ToArray();

        Assert.Equal(points, got.Select(s => s.points));
        Assert.Equal(streaks, got.Select(s => s.streak));
        Assert.Equal(points.Sum(), run.score);
        // the results' columns add up to the score
        Assert.Equal(run.score, run.perfectScore + run.greatScore + run.goodScore - run.missedScore);
        // Bonus tiles and the start tile count as Perfects here too, even though the start tile
        // earns no points.
        Assert.Equal(presses.Count(c => c is 'P' or 'p' or 'S'), run.totalPerfectCount);
    }

    /// <summary>
    /// Plays one letter as a caller of Run would. A miss and a wrong lane break the streaks first;
    /// a miss then takes its points through Missed, while a wrong lane costs nothing, so its result
    /// is built here with the score unchanged.
    /// </summary>
    private static HitScored Step(Run run, char press)
    {
        switch (press)
        {
            case 'M':
                run.BreakStreaks();
                return run.Missed();
            case 'W':
                run.BreakStreaks();
                return new HitScored(HitOutcome.WrongLane, 0, 0, run.score);
        }
        var outcome = char.ToUpperInvariant(press) switch
        {
            'P' or 'S' => HitOutcome.Perfect,
            'Z' => HitOutcome.InTheZone,
            _ => HitOutcome.NearHit,
        };
        // A lower-case letter marks a bonus tile, so the case is read from the original letter,
        // not from the upper-cased one used for the outcome.
        return run.Press(outcome, bonusTile: char.IsLower(press), startTile: press == 'S');
    }

    [Theory]
    [InlineData(HitOutcome.Missed)]
    [InlineData(HitOutcome.WrongLane)]
    public void Only_a_judgement_of_a_press_scores_as_one(HitOutcome outcome) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Run().Press(outcome, false, false));

    [Theory]
    [InlineData(0.27f, false, 0)]
    [InlineData(0.28f, true, 10)]
    [InlineData(2f, true, 10)]
    public void A_long_tile_held_long_enough_earns_its_points(float held, bool earned, int points)
    {
        var run = new Run();
        // The call both answers whether the hold was long enough and pays for it. The points go
        // into the Perfect column as well, which keeps the columns adding up to the score.
        Assert.Equal(earned, run.HoldFinished(held));
        Assert.Equal((points, points), (run.score, run.perfectScore));
    }

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(50, 100, 0, 1)]
    [InlineData(51, 100, 0, 2)]
    [InlineData(79, 100, 0, 2)]
    [InlineData(80, 100, 0, 3)]
    [InlineData(80, 100, 100, 2)]
    [InlineData(100, 100, 100, 2)]
    // Perfects of bonus tiles count too, so the share can pass 100 %
    [InlineData(89, 18, 0, 3)]
    [InlineData(5, 0, 0, 1)]
    public void Stars_rate_the_share_of_Perfects_and_three_need_no_miss(int perfects, int rows, int missedScore, int stars) =>
        Assert.Equal(stars, Run.Stars(perfects, rows, missedScore));

    [Fact]
    public void The_summary_tallies_each_outcome_and_the_longest_Perfect_streak_from_the_first_tile()
    {
        var run = new Run();
        // Recorded before BeginRecord, which must drop it: otherwise there would be ten timings
        // and two missed rows.
        run.Record(new HitTiming(0, 0, HitOutcome.Missed, float.NaN));
        run.BeginRecord();
        foreach (var o in new[] { HitOutcome.Perfect, HitOutcome.Perfect, HitOutcome.InTheZone, HitOutcome.Perfect,
                     HitOutcome.Perfect, HitOutcome.Perfect, HitOutcome.WrongLane, HitOutcome.NearHit, HitOutcome.Missed })
            run.Record(new HitTiming(1, 0.3f, o, 0));

        // The streaks are two and then three Perfects, split by the In the Zone, so the longest is
        // 3. The wrong lane is in the nine timings but in none of the four tallies, which add up
        // to 8.
        Assert.Equal((5, 1, 1, 1, 3, 9), (run.perfectHits, run.inTheZoneHits, run.nearHits, run.missedRows, run.longestPerfectStreak, run.hitTimings.Count));
    }

    [Fact]
    public void A_new_run_restarts_the_score_and_columns_but_not_the_streaks_and_a_new_field_the_reverse()
    {
        var run = new Run();
        foreach (var c in "PPP") Step(run, c);
        run.ResetScores();
        Assert.Equal((0, 0, 0, 0), (run.score, run.perfectScore, run.greatScore, run.totalPerfectCount));
        // The streak of 3 and the bonus of 10 outlive the reset, so the next Perfect earns 40
        // rather than 30.
        Assert.Equal((3, 10), (run.perfectCount, run.perfectConsecutiveCount));

        Step(run, 'P');
        run.ClearCounters();
        Assert.Equal((0, 0, 0, 0), (run.perfectCount, run.perfectConsecutiveCount, run.perfectScore, run.hitTimings.Count));
        // ClearCounters empties the Perfect column and the timings but leaves the score, so the
        // columns and the score no longer agree until the scores are reset too.
        Assert.Equal(40, run.score);
    }

    /// <summary>m a missed row, w a wrong tap; the limit is 3. Whether the run goes on after each mistake.</summary>
    [Theory]
    [InlineData("mmm", "++-")]
    [InlineData("www", "++-")]
    [InlineData("mwmw", "++++")]
    [InlineData("mwmwm", "++++-")]
    public void Either_counter_reaching_the_limit_fails_the_run(string mistakes, string goesOn)
    {
        var run = new Run();
        var got = mistakes.Select(c =>
        {
            // Misses and wrong taps are counted apart and not added together: mwmw makes two of
            // each and goes on, and only the fifth mistake brings one counter to 3.
            if (c == 'm') run.warning++;
            else run.warning2++;
            return run.WithinMistakeLimit(3) ? '+' : '-';
        });
        Assert.Equal(goesOn, string.Concat(got));
    }

    [Fact]
    public void A_failure_starts_both_counters_again_even_past_the_limit()
    {
        // two misses in one step can pass the limit before it is checked
        var run = new Run { warning = 4, warning2 = 1 };
        // The check itself clears both counters when it reports a failure, so asking again at once
        // gives false. Call it once per decision and keep the answer.
        Assert.True(run.FailsOnMistakes(3));
        Assert.Equal((0, 0), (run.warning, run.warning2));
        Assert.False(run.FailsOnMistakes(3));

        // Below the limit the check leaves the counters alone; the mistakes stay until a failure
        // or ResetScores clears them.
        run.warning2 = 2;
        Assert.False(run.FailsOnMistakes(3));
        Assert.Equal(2, run.warning2);
        run.ResetScores();
        Assert.Equal(0, run.warning2);
    }

    [Theory]
    [InlineData(RunPhase.Menus, RunPhase.Picked, true)]
    [InlineData(RunPhase.Menus, RunPhase.Playing, false)]
    [InlineData(RunPhase.Picked, RunPhase.Armed, true)]
    [InlineData(RunPhase.Armed, RunPhase.Playing, true)]
    [InlineData(RunPhase.Armed, RunPhase.Paused, false)]
    [InlineData(RunPhase.Playing, RunPhase.Rewinding, true)]
    [InlineData(RunPhase.Playing, RunPhase.GameOver, true)]
    [InlineData(RunPhase.Playing, RunPhase.Results, true)]
    [InlineData(RunPhase.Rewinding, RunPhase.Rewinding, false)]
    [InlineData(RunPhase.Rewinding, RunPhase.Playing, false)]
    [InlineData(RunPhase.Rewinding, RunPhase.Waiting, true)]
    [InlineData(RunPhase.Waiting, RunPhase.Playing, true)]
    [InlineData(RunPhase.GameOver, RunPhase.Rewinding, true)]
    [InlineData(RunPhase.GameOver, RunPhase.Results, true)]
    [InlineData(RunPhase.Results, RunPhase.GameOver, false)]
    [InlineData(RunPhase.Results, RunPhase.Menus, true)]
    [InlineData(RunPhase.Rewinding, RunPhase.Menus, true)]
    public void A_run_takes_only_the_steps_of_its_phases(RunPhase from, RunPhase to, bool can) =>
        Assert.Equal(can, Run.CanGo(from, to));

    [Fact]
    public void A_step_the_run_cannot_take_leaves_it_where_it_is_and_announces_nothing()
    {
        var run = new Run();
        // A new run starts in Menus. Go returns the change it made, or null when the step is
        // refused, so a caller has to check for null before announcing anything.
        Assert.Equal(new RunPhaseChanged(RunPhase.Menus, RunPhase.Picked), run.Go(RunPhase.Picked));
        Assert.Null(run.Go(RunPhase.Results));
        Assert.Equal(RunPhase.Picked, run.phase);
    }

    [Theory]
    [InlineData(30000, 200000, true, false, 30000)]
    [InlineData(30000, 200000, false, false, 200000)]
    [InlineData(30000, 200000, true, true, 60000)]
    [InlineData(30000, 200000, false, true, 60000)]
    [InlineData(null, 200000, true, false, 0)]
    [InlineData(30000, null, false, false, 0)]
    public void A_run_lasts_the_intro_in_Rockstar_the_song_in_Legend_and_a_minute_in_the_tutorial(int? intro, int? duration, bool rockstar, bool tutorial, int ms)
    {
        var song = new ChartRecord { track = "t", introLength = intro, songDurationms = duration };
        // The tutorial's 60,000 ms wins over both the mode and the song's own lengths. A missing
        // length gives 0 instead of failing.
        Assert.Equal(ms, Run.LengthMs(song, rockstar, tutorial));
    }

    [Fact]
    public void The_picked_song_is_the_runs_and_arming_moves_on_from_the_pick_only()
    {
        var run = new Run();
        var first = new ChartRecord { track = "a", introLength = 1000, songDurationms = 5000 };
        var second = new ChartRecord { track = "b", introLength = 2000, songDurationms = 9000 };
        Assert.Null(run.song);
        Assert.Equal(new RunPhaseChanged(RunPhase.Menus, RunPhase.Picked), run.Pick(first));
        Assert.Same(first, run.song);
        // Arming takes its own song, which replaces the picked one, and returns the run's length
        // in ms: the full 9,000 here, as this is not Rockstar.
        Assert.Equal(9000, run.Arm(second, rockstar: false, tutorial: false));
        Assert.Same(second, run.song);
        Assert.Equal(RunPhase.Armed, run.phase);
        // A run armed a second time stays armed: there is no step from armed to armed.
        Assert.Equal(2000, run.Arm(second, rockstar: true, tutorial: false));
        Assert.Equal(RunPhase.Armed, run.phase);
    }
}
