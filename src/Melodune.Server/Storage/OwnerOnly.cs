namespace Melodune.Server.Storage;

/// <summary>
/// The files of the data folder that hold secrets (the SQLite database with its password hashes and addresses,
/// the keys) are the owner's only, whatever the process's umask; files left readable by an earlier version are
/// mended at start.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode Folder = File | UnixFileMode.UserExecute;

    /// <summary>The database file and its companions; a missing database file is created empty, so SQLite takes its mode.</summary>
    public static void Database(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!System.IO.File.Exists(path))
        {
            try
            {
                // SQLite gives the journal, WAL and shared-memory files the mode of the database file
                using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = File });
            }
            catch (IOException) when (System.IO.File.Exists(path))
            {
                // another instance made it meanwhile
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            Restrict(file, File);
    }

    /// <summary>A folder and everything in it: folders 0700, files 0600.</summary>
    public static void Tree(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        Directory.CreateDirectory(folder, Folder);
        Restrict(folder, Folder);
        foreach (var sub in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories))
            Restrict(sub, Folder);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Restrict(file, File);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Restrict(string path, UnixFileMode mode)
    {
        try
        {
            if ((System.IO.File.GetUnixFileMode(path) & ~mode) != 0)
                System.IO.File.SetUnixFileMode(path, mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // gone meanwhile, or another user's: the server still starts, as it did before
        }
    }
}
