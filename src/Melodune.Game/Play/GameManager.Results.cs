using Melodune.Game.Models;
using System.Globalization;

namespace Melodune.Game.Play;

public sealed partial class GameManager
{
    /// <summary>Every judged press and missed row of the current run, in order.</summary>
    public List<HitTiming> hitTimings => run.hitTimings;
    public int perfectHits => run.perfectHits;
    public int inTheZoneHits => run.inTheZoneHits;
    public int nearHits => run.nearHits;
    public int missedRows => run.missedRows;
    /// <summary>Most Perfects in a row in the current run, bonus tiles included.</summary>
    public int longestPerfectStreak => run.longestPerfectStreak;

    /// <summary>
    /// Stars of the run under the track id: the share of Perfects over the numbered rows. A share below 51 %
    /// rates 1 star, and so does a layout with no numbered rows, whose share is undefined.
    /// </summary>
    public void CalculateStarRating()
    {
        string key = RunState.Current.play.track;
        int stars = run.Stars(TileManager.instance?.tileCount ?? 0);
        string modeKey = SongRatings.ModeStarsKey(RunState.Current.play.lrn, key);
        if (stars > PlayerPrefs.GetInt(modeKey, 0)) PlayerPrefs.SetInt(modeKey, stars);
        Debug.Log("Missed Score = " + missedScore.ToString(CultureInfo.InvariantCulture));
        if (stars == 1)
        {
            PlayerPrefs.SetInt(key, 1);
            Debug.Log("1 Star");
        }
        // Each step up is stored, then reported: a mission may read the stored stars.
        if (stars >= 2)
        {
            PlayerPrefs.SetInt(key, 2);
            IRunMissions.Current?.StarsStored(2, key);
            Debug.Log("2 Stars");
        }
        if (stars == 3)
        {
            PlayerPrefs.SetInt(key, 3);
            IRunMissions.Current?.StarsStored(3, key);
            Debug.Log("3 Stars");
        }
    }

    internal void BeginRunRecord() => run.BeginRecord();

    internal void Record(HitOutcome outcome, float zoneTime, float offsetMs) =>
        run.Record(new HitTiming(Timer.Instance?.startTime ?? Time.time, zoneTime, outcome, offsetMs));
}
