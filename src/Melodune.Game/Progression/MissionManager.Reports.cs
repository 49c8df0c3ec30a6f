using Melodune.Game.Session;
using Melodune.Game.Play;

namespace Melodune.Game.Progression;

public sealed partial class MissionManager : IRunMissions, IResultMissions
{
    void IResultMissions.RunFinished(bool rockstar, string track, bool noMiss) => ReportFinishedRun(rockstar, track, noMiss);

    void IResultMissions.BestScoreBeaten(string track) => Report(MissionType.beatHighscoreSongRockstar, track);

    void IRunMissions.StarsStored(int stars, string track)
    {
        if (stars == 2) Report(MissionType.star2SongRockstar, track);
        if (stars == 3) Report(MissionType.star3SongRockstar, track);
    }

    void IRunMissions.PerfectStreak(int perfects) => ReportPerfectStreak(perfects);

    /// <summary>A report from gameplay; a scene without missions (a bare play field) and a practice run ignore it.</summary>
    public static void Report(MissionType type, string? track = null)
    {
        if (ButtonManager.practiceRun) return;
        // Every mission text names its mode ("in Rockstar mode", "in Legend mode"): only a run of that mode counts.
        if (MissionPatterns.IsRockstar(type) != ButtonManager.lrn) return;
        if (IsAlive(RunState.Current.rewards.missionManager)) instance.CheckAvtiveMission(type, track);
    }

    /// <summary>A streak of consecutive Perfects has just grown to <paramref name="perfects"/>.</summary>
    public static void ReportPerfectStreak(int perfects)
    {
        if (perfects == 10) Report(MissionType.perfect10RockStar);
        if (perfects == 25) Report(MissionType.perfect25Rockstar);
    }

    /// <summary>A run played to its end: the complete-song mission of its mode, and the no-miss one when nothing was missed.</summary>
    public static void ReportFinishedRun(bool rockstar, string track, bool noMiss)
    {
        Report(rockstar ? MissionType.completeSongRockstar : MissionType.completeSongLegend, track);
        if (noMiss) Report(rockstar ? MissionType.noMissSongRockstar : MissionType.noMissSongLegend, track);
    }
}
