namespace Melodune.Game.Models;

/// <summary>
/// The scoring rules of a run: how a press is judged from its time in the zone, what it earns, the streaks it
/// keeps or breaks, the score columns and tallies of the results, and the stars. The play field feeds it what
/// happened to its tiles and draws what it answers.
/// </summary>
public sealed class Run
{
    /// <summary>Seconds in the zone: a press between the first two is Perfect, up to the last In the Zone.</summary>
    public const float PerfectFrom = 0.25f, PerfectTo = 0.45f, ZoneTo = 0.6f;
    public const int PerfectPoints = 30, PerfectBonusPoints = 5, StreakStep = 5, MissPenalty = 100, HoldPoints = 10;
    /// <summary>A long tile held at least this many seconds of game time earns <see cref="HoldPoints"/>.</summary>
    public const float HoldFor = 0.28f;

    public int score;
    /// <summary>Presses in a row judged the same, by judgement.</summary>
    public int perfectCount, greatCount, niceCount;
    public int totalPerfectCount, perfectConsecutiveCount;
    /// <summary>The score columns of the results.</summary>
    public int missedScore, goodScore, greatScore, perfectScore;

    /// <summary>Every judged press and missed row of the current run, in order.</summary>
    public readonly List<HitTiming> hitTimings = new();
    public int perfectHits, inTheZoneHits, nearHits, missedRows;
    /// <summary>Most Perfects in a row in the current run, bonus tiles included.</summary>
    public int longestPerfectStreak;
    private int _perfectStreak;
    public HitOutcome lastOutcome;

    public RunPhase phase { get; private set; }

    /// <summary>Rows missed and wrong taps in this run; at the limit either fails the run.</summary>
    public int warning, warning2;

    /// <summary>The tutorial is a one-minute run, whatever song it plays.</summary>
    public const int TutorialLengthMs = 60000;

    /// <summary>The song of the run, typed, from its pick on; none before the first pick.</summary>
    public ChartRecord? song { get; private set; }

    /// <summary>A song is picked: the run is about it from now on.</summary>
    public RunPhaseChanged? Pick(ChartRecord picked)
    {
        song = picked;
        return Go(RunPhase.Picked);
    }

    /// <summary>Arms the run of <paramref name="picked"/> in its mode and gives its length in milliseconds.</summary>
    public int Arm(ChartRecord picked, bool rockstar, bool tutorial)
    {
        song = picked;
        Go(RunPhase.Armed);
        return LengthMs(picked, rockstar, tutorial);
    }

    /// <summary>
    /// How long a run lasts: a Rockstar run the song's intro, a Legend run the whole song, the tutorial a minute.
    /// A length the chart lacks counts as 0.
    /// </summary>
    public static int LengthMs(ChartRecord song, bool rockstar, bool tutorial) =>
        tutorial ? TutorialLengthMs : (rockstar ? song.introLength : song.songDurationms) ?? 0;

    /// <summary>
    /// Moves the run to <paramref name="next"/> when the run can go there from where it is; a step it cannot take
    /// (a second mistake while the rewind starts, a pause before the start tile) leaves it where it is.
    /// </summary>
    public RunPhaseChanged? Go(RunPhase next)
    {
        if (!CanGo(phase, next)) return null;
        var change = new RunPhaseChanged(phase, next);
        phase = next;
        return change;
    }

    /// <summary>The steps of a run. Every phase can be left for the menus: each exit reloads the scene.</summary>
    public static bool CanGo(RunPhase from, RunPhase to) => to == RunPhase.Menus || (from, to) switch
    {
        (RunPhase.Menus, RunPhase.Picked) => true,
        (RunPhase.Picked, RunPhase.Armed) => true,
        (RunPhase.Armed, RunPhase.Playing) => true,
        (RunPhase.Playing, RunPhase.Paused or RunPhase.Rewinding or RunPhase.GameOver or RunPhase.Results) => true,
        (RunPhase.Paused, RunPhase.Waiting) => true,
        (RunPhase.Rewinding, RunPhase.Waiting) => true,
        (RunPhase.Waiting, RunPhase.Playing or RunPhase.Paused) => true,
        (RunPhase.GameOver, RunPhase.Rewinding or RunPhase.Results) => true,
        _ => false,
    };

    /// <summary>What a press on a tile of the right row is, from its time in the zone and its lane.</summary>
    public static HitOutcome Judge(float zoneTime, bool rightLane, bool startTile)
    {
        float t = zoneTime;
        if (startTile || (rightLane && t > PerfectFrom && t < PerfectTo)) return HitOutcome.Perfect;
        if (rightLane && t > 0 && t < ZoneTo) return HitOutcome.InTheZone;
        return rightLane ? HitOutcome.NearHit : HitOutcome.WrongLane;
    }

    /// <summary>
    /// Scores a judged press (Perfect, In the Zone or Near Hit). The start tile counts as a Perfect and earns
    /// nothing. A judgement restarts the streaks of the others.
    /// </summary>
    public HitScored Press(HitOutcome outcome, bool bonusTile, bool startTile)
    {
        int points;
        if (outcome == HitOutcome.Perfect)
        {
            greatCount = 0;
            niceCount = 0;
            points = startTile ? 0 : bonusTile ? PerfectBonusPoints : perfectConsecutiveCount + PerfectPoints;
            score += points;
            perfectScore += points;
            perfectCount++;
            totalPerfectCount++;
            if (perfectCount >= 2) perfectConsecutiveCount += StreakStep;
            else perfectConsecutiveCount = 0;
        }
        else
        {
            if (outcome is not (HitOutcome.InTheZone or HitOutcome.NearHit))
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "not a judgement of a press");
            bool zone = outcome == HitOutcome.InTheZone;
            perfectCount = 0;
            StreakOf(zone ? HitOutcome.NearHit : HitOutcome.InTheZone) = 0;
            points = zone ? (bonusTile ? 3 : 20) : (bonusTile ? 1 : 10);
            score += points;
            ScoreOf(outcome) += points;
            StreakOf(outcome)++;
        }
        lastOutcome = outcome;
        return new HitScored(outcome, points, StreakOf(outcome), score);
    }

    /// <summary>A wrong lane, a press out of order or a missed row: every streak starts again.</summary>
    public void BreakStreaks()
    {
        perfectCount = 0;
        greatCount = 0;
        niceCount = 0;
    }

    /// <summary>The penalty of a row that left the bar unplayed.</summary>
    public HitScored Missed()
    {
        score -= MissPenalty;
        missedScore += MissPenalty;
        return new HitScored(HitOutcome.Missed, -MissPenalty, 0, score);
    }

    /// <summary>A long tile let go after <paramref name="heldSeconds"/>; true when the hold earned its points.</summary>
    public bool HoldFinished(float heldSeconds)
    {
        if (heldSeconds < HoldFor) return false;
        score += HoldPoints;
        perfectScore += HoldPoints;
        return true;
    }

    /// <summary>A new run of the same field: the score, its columns and the mistakes start again; the streaks carry on.</summary>
    public void ResetScores()
    {
        totalPerfectCount = 0;
        missedScore = goodScore = greatScore = perfectScore = 0;
        score = 0;
        warning = warning2 = 0;
    }

    /// <summary>Whether the run goes on after its mistakes so far: both counters below <paramref name="limit"/>.</summary>
    public bool WithinMistakeLimit(int limit) => warning < limit && warning2 < limit;

    /// <summary>
    /// True once either counter has reached <paramref name="limit"/>: the run fails and both counters start again,
    /// so a revived run has the whole limit. Two mistakes in one step can pass the limit, hence reached, not equal.
    /// </summary>
    public bool FailsOnMistakes(int limit)
    {
        if (WithinMistakeLimit(limit)) return false;
        warning = warning2 = 0;
        return true;
    }

    /// <summary>A new play field: every counter but the score, which the field resets when it starts.</summary>
    public void ClearCounters()
    {
        perfectCount = greatCount = niceCount = totalPerfectCount = perfectConsecutiveCount = 0;
        missedScore = goodScore = greatScore = perfectScore = 0;
        BeginRecord();
        lastOutcome = default;
    }

    /// <summary>The tallies of the summary start with the run's first tile.</summary>
    public void BeginRecord()
    {
        hitTimings.Clear();
        perfectHits = inTheZoneHits = nearHits = missedRows = 0;
        longestPerfectStreak = _perfectStreak = 0;
    }

    public void Record(HitTiming timing)
    {
        hitTimings.Add(timing);
        _perfectStreak = timing.outcome == HitOutcome.Perfect ? _perfectStreak + 1 : 0;
        longestPerfectStreak = Math.Max(longestPerfectStreak, _perfectStreak);
        switch (timing.outcome)
        {
            case HitOutcome.Perfect: perfectHits++; break;
            case HitOutcome.InTheZone: inTheZoneHits++; break;
            case HitOutcome.NearHit: nearHits++; break;
            case HitOutcome.Missed: missedRows++; break;
        }
    }

    /// <summary>Stars of this run over a layout of <paramref name="rows"/> numbered rows.</summary>
    public int Stars(int rows) => Stars(totalPerfectCount, rows, missedScore);

    /// <summary>
    /// The share of Perfects over the numbered rows: below 51 % 1 star, from 51 % 2, from 80 % with no miss 3.
    /// A layout with no numbered rows has no share and rates 1 star.
    /// </summary>
    public static int Stars(int perfects, int rows, int missedScore)
    {
        double p = rows == 0 ? 0 : (double)perfects / rows * 100;
        if (p >= 80 && missedScore <= 0) return 3;
        return p >= 51 ? 2 : 1;
    }

    private ref int StreakOf(HitOutcome outcome)
    {
        if (outcome == HitOutcome.InTheZone) return ref greatCount;
        if (outcome == HitOutcome.NearHit) return ref niceCount;
        return ref perfectCount;
    }

    private ref int ScoreOf(HitOutcome outcome)
    {
        if (outcome == HitOutcome.InTheZone) return ref greatScore;
        if (outcome == HitOutcome.NearHit) return ref goodScore;
        return ref perfectScore;
    }
}
