namespace Melodune.Platform;

/// <summary>Files only their owner may read: the signed-in account, the profile cache, the write queue.</summary>
public static class PrivateFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Replaces the file atomically; the new contents are never readable by anyone else, not even briefly.</summary>
    public static void WriteAllText(string path, string contents)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // The pid comes last, where the clean-up at start reads it.
        var tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.CurrentManagedThreadId}.{Environment.ProcessId}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var fs = new FileStream(tmp, options))
            {
                using (var w = new StreamWriter(fs, leaveOpen: true)) w.Write(contents);
                fs.Flush(flushToDisk: true);
            }
            // A file left over from an older version may have wider rights; the rename replaces it, rights included.
            File.Move(tmp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    public static string? ReadAllText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
