using Melodune.Game.Models;

namespace Melodune.Game.Play;

public sealed partial class OnTouch
{
    /// <summary>A press on this lane object at this frame, judged by its zone timer.</summary>
    public void OnTouchDown() => Press(null);

    /// <summary>
    /// A press that happened at <paramref name="at"/> on the engine's unscaled clock (a touch, or a lane key through
    /// <see cref="LaneKeys"/>), judged by where the song was then.
    /// </summary>
    public void OnTouchDown(double at) => Press(at);

    private void Press(double? at)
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
        double? exact = at is { } moment ? PressClock.ZoneTimeAt(this, moment) : null;
        float t = exact is { } zoneTime ? PressClock.JudgedZoneTime(zoneTime) : time;
        var outcome = Run.Judge(t, correct, isStart);
        if (outcome == HitOutcome.WrongLane)
        {
            WrongLane(gm, t);
            return;
        }
        float offset = exact is { } z ? (float)((z - OnTheBeat) * 1000) : PressOffsetMs();
        bool early = exact is { } e ? e <= Run.PerfectFrom : t <= Run.PerfectFrom && !_leftZone;
        var scored = outcome == HitOutcome.Perfect ? Perfect(gm, t, offset) : Judge(gm, t, outcome, offset, early);

        if (isStart)
        {
            Device.Vibrate(50);
            if (!notDestroy) DestroyTiles(transform.position);
            return;
        }
        gm.SetCommentCount("x" + scored.streak);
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
        GameManager.run.BreakStreaks();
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

    private HitScored Perfect(GameManager gm, float t, float offset)
    {
        effect?.SetActive(true);
        if (isStart)
        {
            gm.BeginRunRecord();
            IRunHost.Current?.TapToStartGame();
        }
        var scored = GameManager.run.Press(HitOutcome.Perfect, isBonus, isStart);
        gm.playEffect();
        IRunMissions.Current?.PerfectStreak(scored.streak);
        gm.SetComment("Perfect", RandomColour());
        if (!isStart)
        {
            TutorialTileJudged(gm, early: false);
            gm.ShowPressTiming(HitOutcome.Perfect, offset);
            gm.Record(HitOutcome.Perfect, t, offset);
        }
        return scored;
    }

    private static string WordOf(HitOutcome outcome) => outcome == HitOutcome.InTheZone ? "In the Zone" : "Near Hit";

    /// <summary>An In the Zone or Near Hit press.</summary>
    private HitScored Judge(GameManager gm, float t, HitOutcome outcome, float offset, bool early)
    {
        effect?.SetActive(true);
        var scored = GameManager.run.Press(outcome, isBonus, startTile: false);
        gm.SetComment(WordOf(outcome), RandomColour());
        gm.playEffect();
        TutorialTileJudged(gm, early);
        gm.ShowPressTiming(outcome, offset);
        gm.Record(outcome, t, offset);
        return scored;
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
        GameManager.run.BreakStreaks();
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
        if (zone is null || GetComponent<Collider>() is not { } own) return _leftZone ? (Run.ZoneTo - OnTheBeat) * 1000 : -OnTheBeat * 1000;
        float speed = BarManager.instance!.speed > 0 ? BarManager.instance.speed : TileManager.DepthPerSecond;
        // The tile met the zone when its near edge reached the zone's far side.
        float sinceEntering = (zone.bounds.max.Z - own.bounds.min.Z) / speed;
        return (sinceEntering - OnTheBeat) * 1000;
    }

    private Color RandomColour() => newColors[GameRandom.Range(0, newColors.Length)];
}
