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
        ButtonManager.warning2++;
        ButtonManager.instance?.Warning();
        if (TutorialOn && Time.timeScale <= 0.8f)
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
            ButtonManager.instance?.TapToStartGame();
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
        if (t > 0.35f) notDestroy = false;
        else if (TutorialOn && (IsPerfectTapTile || IsLongPressTile)) notDestroy = true;
        if (!isStart) gm.Record(HitOutcome.Perfect, t);
        gm.lastOutcome = HitOutcome.Perfect;
    }

    private void InTheZone(GameManager gm, float t)
    {
        gm.perfectCount = 0;
        gm.niceCount = 0;
        effect?.SetActive(true);
        int points = isBonus ? 3 : 20;
        GameManager.score += points;
        gm.greatScore += points;
        gm.greatCount++;
        TooEarlyOrWord(gm, "In the Zone");
        gm.Record(HitOutcome.InTheZone, t);
        gm.lastOutcome = HitOutcome.InTheZone;
    }

    private void NearHit(GameManager gm, float t)
    {
        gm.perfectCount = 0;
        gm.greatCount = 0;
        effect?.SetActive(true);
        int points = isBonus ? 1 : 10;
        GameManager.score += points;
        gm.goodScore += points;
        gm.niceCount++;
        TooEarlyOrWord(gm, "Near Hit");
        gm.Record(HitOutcome.NearHit, t);
        gm.lastOutcome = HitOutcome.NearHit;
    }

    /// <summary>On the tutorial's special tiles an early press shows the "too early" hint and keeps the tile.</summary>
    private void TooEarlyOrWord(GameManager gm, string word)
    {
        var colour = RandomColour();
        if (TutorialOn && (IsPerfectTapTile || IsLongPressTile))
        {
            gm.SetCommentColour(colour);
            gm.TooEarlyIntro?.SetActive(true);
            notDestroy = true;
            return;
        }
        gm.SetComment(word, colour);
        gm.playEffect();
    }

    private void WrongLane(GameManager gm, float t)
    {
        gm.perfectCount = 0;
        gm.greatCount = 0;
        gm.niceCount = 0;
        gm.HideComment();
        Device.Vibrate();
        ButtonManager.warning2++;
        ButtonManager.instance?.Warning();
        gm.Record(HitOutcome.WrongLane, t);
        if (!notDestroy) DestroyTiles(transform.position);
    }

    private Color RandomColour() => newColors[GameRandom.Range(0, newColors.Length)];
}
