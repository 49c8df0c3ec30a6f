namespace Melodune.Game.Session;

// What the session tells the services above it, which it does not name: the component that acts on it, reached
// through the run state's links; null when the scene has none, and then nothing is told.

/// <summary>The missions that count a run's results.</summary>
public interface IResultMissions
{
    static IResultMissions? Current => RunState.Current.links.resultMissions;

    /// <summary>A run played to its end, in Rockstar (<paramref name="rockstar"/>) or Legend mode.</summary>
    void RunFinished(bool rockstar, string track, bool noMiss);

    /// <summary>A Rockstar run beat the stored best score of <paramref name="track"/>.</summary>
    void BestScoreBeaten(string track);
}

/// <summary>The leaderboards of a track.</summary>
public interface IScoreBoard
{
    static IScoreBoard? Current => RunState.Current.links.scoreBoard;

    /// <summary>Fetches the boards of <paramref name="trackId"/> for the panel.</summary>
    void GetLeaderboard(string trackId, string userId);

    /// <summary>Posts the player's best in one of the score modes (<see cref="Contracts.ScoreModes"/>).</summary>
    void UpdateScore(string userId, string trackId, string musicMode, int score);
}

/// <summary>The bests of the player's imported songs, which this device keeps.</summary>
public interface IImportedBests
{
    static IImportedBests Current => RunState.Current.links.importedBests;

    void KeepBest(string track, bool rockstar, int score);
}

/// <summary>The player's profile document.</summary>
public interface IProfileStore
{
    static IProfileStore? Current => RunState.Current.links.profileStore;

    /// <summary>The sheet that asks a guest for a name.</summary>
    GameObject? registerNamepanel { get; }

    /// <summary>Writes the whole profile to the document.</summary>
    void setData();
}
