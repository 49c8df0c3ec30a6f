namespace Melodune.Game.Comfort;

/// <summary>
/// Whether the lanes' keys are written under the lanes: in a player's first runs, then only when the player
/// switched them on in More settings (or kept off when switched off).
/// </summary>
public static class LaneKeyHints
{
    public const string ShowKey = "ShowLaneKeys", RunsKey = "RunsStarted";

    /// <summary>Runs with the keys shown before the player is taken to know them.</summary>
    public const int FirstRuns = 3;

    public static int runsStarted => Math.Max(0, PlayerPrefs.GetInt(RunsKey, 0));

    /// <summary>The player's choice, or the first runs' default when there is none.</summary>
    public static bool shown
    {
        get => PlayerPrefs.HasKey(ShowKey) ? PlayerPrefs.GetInt(ShowKey) == 1 : runsStarted < FirstRuns;
        set => PlayerPrefs.SetInt(ShowKey, value ? 1 : 0);
    }

    /// <summary>A run has started: one of the first runs is used up.</summary>
    public static void CountRun() => PlayerPrefs.SetInt(RunsKey, Math.Min(runsStarted + 1, 1000));
}
