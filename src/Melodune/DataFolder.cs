namespace Melodune;

/// <summary>The player's data folder: ~/.local/share/Melodune (XDG_DATA_HOME respected) unless one is given.</summary>
public static class DataFolder
{
    public static string Resolve(string? chosen)
    {
        if (!string.IsNullOrWhiteSpace(chosen)) return Path.GetFullPath(chosen);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Melodune");
    }
}
