using Melodune.Game.Progression;

namespace Melodune.Game.Play;

public sealed partial class OnTouch
{
    private const float PerfectFrom = 0.25f;
    private const float PerfectTo = 0.45f;
    private const float ZoneTo = 0.6f;

    /// <summary>A press on this lane object (a touch, or a lane key through <see cref="LaneKeys"/>).</summary>
    public void OnTouchDown()
    {
        if (Time.timeScale == 0 || X321.GO || Rewinding) return;
        startTime = Time.time;
        var gm = GameManager.instance;
        var tm = TileManager.instance;

        if (tm.touchCount != orderNo && !isBonus && !isStart)
        {
            OutOfOrder(gm);
            return;
        }

        down = true;
        float t = time;
        if (isStart || (correct && t > PerfectFrom && t < PerfectTo)) Perfect(gm, t);
        else if (correct && t > 0 && t < ZoneTo) InTheZone(gm, t);
        else if (correct) NearHit(gm, t);
        else
        {
            WrongLane(gm, t);
            return;
        }

        if (isStart)
        {
            Device.Vibrate(50);
            if (!notDestroy) DestroyTiles(transform.position);
            return;
        }
        int inARow = gm.lastOutcome switch
        {
            HitOutcome.Perfect => gm.perfectCount,
            HitOutcome.InTheZone => gm.greatCount,
            _ => gm.niceCount,
        };
        gm.SetCommentCount("x" + inARow);
        gm.ShowComment();
        Device.Vibrate(50);
        if (!notDestroy) DestroyTiles(transform.position);
    }

    /// <summary>A touch that ends on this lane object: lets go of a long tile.</summary>
    public void OnTouchUp()
    {
        if (Time.timeScale == 0 || X321.GO || !isLong || Rewinding) return;
        if (TileManager.instance.touchCount != orderNo || notDestroy) return;
        waitDestroy();
    }

    private void OutOfOrder(GameManager gm)
    {
        redEffect?.SetActive(true);
        gm.perfectCount = 0;
        gm.greatCount = 0;
        gm.niceCount = 0;
        gm.HideComment();
        Device.Vibrate();
        IRunHost.Current?.Report(PlayReport.OutOfOrder);
        if (Tutorial.IsOn && Time.timeScale <= 0.8f)
        {
            Debug.Log("Slowed false");
            gm.ResetSpeed();
            gm.slowed = false;
            if (isLong)
            {
                gm.ResetSpeedLong();
                gm.slowedLong = false;
            }
        }
    }

    private void Perfect(GameManager gm, float t)
    {
        gm.greatCount = 0;
        gm.niceCount = 0;
        effect?.SetActive(true);
        if (isStart)
        {
            gm.BeginRunRecord();
            IRunHost.Current?.TapToStartGame();
        }
        else
        {
            int points = isBonus ? 5 : gm.perfectConsecutiveCount + 30;
            GameManager.score += points;
            gm.perfectScore += points;
        }
        gm.playEffect();
        gm.perfectCount++;
        gm.totalPerfectCount++;
        MissionManager.ReportPerfectStreak(gm.perfectCount);
        if (gm.perfectCount >= 2) gm.perfectConsecutiveCount += 5;
        else gm.perfectConsecutiveCount = 0;
        gm.SetComment("Perfect", RandomColour());
        if (!isStart)
        {
            TutorialTileJudged(gm, early: false);
            float offset = PressOffsetMs();
            gm.ShowPressTiming(HitOutcome.Perfect, offset);
            gm.Record(HitOutcome.Perfect, t, offset);
        }
        gm.lastOutcome = HitOutcome.Perfect;
    }

    // In the Zone and Near Hit differ only in these values; a press of one restarts the other's streak.
    private readonly record struct Judgement(HitOutcome outcome, HitOutcome other, string word, int points, int bonusPoints);

    private static readonly Judgement InTheZoneJudgement = new(HitOutcome.InTheZone, HitOutcome.NearHit, "In the Zone", 20, 3);
    private static readonly Judgement NearHitJudgement = new(HitOutcome.NearHit, HitOutcome.InTheZone, "Near Hit", 10, 1);

    private void InTheZone(GameManager gm, float t) => Judge(gm, t, InTheZoneJudgement);

    private void NearHit(GameManager gm, float t) => Judge(gm, t, NearHitJudgement);

    private void Judge(GameManager gm, float t, in Judgement j)
    {
        gm.perfectCount = 0;
        gm.StreakOf(j.other) = 0;
        effect?.SetActive(true);
        int points = isBonus ? j.bonusPoints : j.points;
        GameManager.score += points;
        gm.ScoreOf(j.outcome) += points;
        gm.StreakOf(j.outcome)++;
        gm.SetComment(j.word, RandomColour());
        gm.playEffect();
        TutorialTileJudged(gm, early: t <= PerfectFrom && !_leftZone);
        float offset = PressOffsetMs();
        gm.ShowPressTiming(j.outcome, offset);
        gm.Record(j.outcome, t, offset);
        gm.lastOutcome = j.outcome;
    }

    /// <summary>
    /// A judged press on one of the tutorial's special tiles is that tile's answer: the tile goes as any other
    /// and its freeze does not come. An early press also shows the "too early" card for a moment.
    /// </summary>
    private void TutorialTileJudged(GameManager gm, bool early)
    {
        if (!Tutorial.IsOn) return;
        bool perfectTap = IsPerfectTapTile, longPress = IsLongPressTile;
        if (!perfectTap && !longPress) return;
        // Frozen on this tile, clearing it restores the speed (DestroyTiles); otherwise the freeze is called off.
        if (Time.timeScale > 0.1f)
        {
            if (perfectTap) gm.slowed = true;
            if (longPress) gm.slowedLong = true;
        }
        if (early) gm.ShowTooEarly();
    }

    private void WrongLane(GameManager gm, float t)
    {
        gm.perfectCount = 0;
        gm.greatCount = 0;
        gm.niceCount = 0;
        gm.HideComment();
        Device.Vibrate();
        IRunHost.Current?.Report(PlayReport.OutOfOrder);
        gm.Record(HitOutcome.WrongLane, t, float.NaN);
        if (!notDestroy) DestroyTiles(transform.position);
    }

    /// <summary>Seconds in the zone at the middle of the Perfect window: the beat itself.</summary>
    internal const float OnTheBeat = 0.35f;

    /// <summary>
    /// How far from the beat this press came, in milliseconds (negative early): in the zone its time there tells;
    /// before or past it, how far the bar has yet to go, or has gone, to meet the tile.
    /// </summary>
    internal float PressOffsetMs()
    {
        if (perfect) return (time - OnTheBeat) * 1000;
        var zone = BarManager.instance?.PerfectZone;
        if (zone is null || GetComponent<Collider>() is not { } own) return _leftZone ? (ZoneTo - OnTheBeat) * 1000 : -OnTheBeat * 1000;
        float speed = BarManager.instance!.speed > 0 ? BarManager.instance.speed : TileManager.DepthPerSecond;
        // The tile met the zone when its near edge reached the zone's far side.
        float sinceEntering = (zone.bounds.max.Z - own.bounds.min.Z) / speed;
        return (sinceEntering - OnTheBeat) * 1000;
    }

    private Color RandomColour() => newColors[GameRandom.Range(0, newColors.Length)];
}
