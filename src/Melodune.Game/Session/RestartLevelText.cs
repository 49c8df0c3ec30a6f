namespace Melodune.Game.Session;

/// <summary>The texts of <see cref="ButtonManager.restartLevel"/>: what the next start of the game scene opens.</summary>
public static class RestartLevelText
{
    /// <summary>Reopens the chosen song on its mode-select panel.</summary>
    public const string ReopenSong = "yes";
    /// <summary>Opens the song browser once the song lists are rebuilt.</summary>
    public const string SongBrowser = "next";
    /// <summary>Opens nothing: the home panel.</summary>
    public const string Nothing = "no";
}
