namespace Melodune.Game.Play;

// What the play field tells the subsystems above it, which it does not name. Each is the component above that
// acts on it, reached through the run state's links; null when the scene has none, and then nothing is told.

/// <summary>The missions that count what a run reaches.</summary>
public interface IRunMissions
{
    static IRunMissions? Current => RunState.Current.links.runMissions;

    /// <summary>The run's stars were stored under the track id: told once for 2 and, for a 3-star run, again for 3.</summary>
    void StarsStored(int stars, string track);

    /// <summary>A Perfect made a streak of <paramref name="perfects"/> in a row.</summary>
    void PerfectStreak(int perfects);
}

/// <summary>The profile that keeps the songs played to their end.</summary>
public interface ISongCompletions
{
    static ISongCompletions? Current => RunState.Current.links.songCompletions;

    /// <summary>The song of <paramref name="track"/> was played to its end.</summary>
    void UnlockLegendMode(string track);
}

/// <summary>The ads that the field clears from the screen when a run starts.</summary>
public interface IBannerAds
{
    static IBannerAds? Current => RunState.Current.links.bannerAds;

    void HideBannerAd();
}
