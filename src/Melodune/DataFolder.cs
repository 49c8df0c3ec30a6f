namespace Melodune;

/// <summary>The player's data folder: ~/.local/share/Melodune (XDG_DATA_HOME respected) unless one is given.</summary>
public static class DataFolder
{
    /// <summary>The folder to use; a chosen name that is empty or holds a NUL character is refused with a <see cref="FormatException"/>.</summary>
    public static string Resolve(string? chosen)
    {
        if (chosen is not null)
        {
            if (string.IsNullOrWhiteSpace(chosen)) throw new FormatException("--data-dir: an empty name is not a folder");
            if (chosen.Contains('\0')) throw new FormatException("--data-dir: the folder name holds a NUL character");
            return Path.GetFullPath(chosen);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Melodune");
    }
}
