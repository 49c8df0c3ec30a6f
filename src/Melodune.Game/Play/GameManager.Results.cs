using System.Globalization;
using Melodune.Game.Progression;

namespace Melodune.Game.Play;

public sealed partial class GameManager
{
    /// <summary>Every judged press and missed row of the current run, in order.</summary>
    public readonly List<HitTiming> hitTimings = new();
    public int perfectHits, inTheZoneHits, nearHits, missedRows;
    /// <summary>Most Perfects in a row in the current run, bonus tiles included.</summary>
    public int longestPerfectStreak;
    private int _perfectStreak;

    internal HitOutcome lastOutcome;

    /// <summary>The streak counter of a judgement: presses in a row judged the same.</summary>
    internal ref int StreakOf(HitOutcome outcome)
    {
        if (outcome == HitOutcome.InTheZone) return ref greatCount;
        if (outcome == HitOutcome.NearHit) return ref niceCount;
        return ref perfectCount;
    }

    /// <summary>The score column of a judgement on the results.</summary>
    internal ref int ScoreOf(HitOutcome outcome)
    {
        if (outcome == HitOutcome.InTheZone) return ref greatScore;
        if (outcome == HitOutcome.NearHit) return ref goodScore;
        return ref perfectScore;
    }

    /// <summary>
    /// Stars of the run under the track id: the share of Perfects over the numbered rows. A share below 51 %
    /// rates 1 star, and so does a layout with no numbered rows, whose share is undefined.
    /// </summary>
    public void CalculateStarRating()
    {
        string key = RunState.Current.session.track;
        int rows = TileManager.instance?.tileCount ?? 0;
        double p = rows == 0 ? 0 : (double)totalPerfectCount / rows * 100;
        Debug.Log("Missed Score = " + missedScore.ToString(CultureInfo.InvariantCulture));
        if (p < 51)
        {
            PlayerPrefs.SetInt(key, 1);
            Debug.Log("1 Star");
        }
        if (p >= 51)
        {
            PlayerPrefs.SetInt(key, 2);
            MissionManager.Report(MissionType.star2SongRockstar, key);
            Debug.Log("2 Stars");
        }
        if (p >= 80 && missedScore <= 0)
        {
            PlayerPrefs.SetInt(key, 3);
            MissionManager.Report(MissionType.star3SongRockstar, key);
            Debug.Log("3 Stars");
        }
    }

    internal void BeginRunRecord()
    {
        hitTimings.Clear();
        perfectHits = inTheZoneHits = nearHits = missedRows = 0;
        longestPerfectStreak = _perfectStreak = 0;
    }

    internal void Record(HitOutcome outcome, float zoneTime, float offsetMs)
    {
        float songTime = Timer.Instance?.startTime ?? Time.time;
        hitTimings.Add(new HitTiming(songTime, zoneTime, outcome, offsetMs));
        _perfectStreak = outcome == HitOutcome.Perfect ? _perfectStreak + 1 : 0;
        longestPerfectStreak = Math.Max(longestPerfectStreak, _perfectStreak);
        switch (outcome)
        {
            case HitOutcome.Perfect: perfectHits++; break;
            case HitOutcome.InTheZone: inTheZoneHits++; break;
            case HitOutcome.NearHit: nearHits++; break;
            case HitOutcome.Missed: missedRows++; break;
        }
    }
}
