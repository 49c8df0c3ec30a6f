namespace Melodune.Platform;

/// <summary>Writes a file so that readers only ever see the old or the complete new contents.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents) =>
        Write(path, s => { using var w = new StreamWriter(s, leaveOpen: true); w.Write(contents); });

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // A lambda cannot capture a span, so the bytes are copied to an array first.
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    /// <summary>
    /// Removes the temporary files that interrupted writes left in <paramref name="folder"/>, and with
    /// <paramref name="subfolders"/> in the folders below it (links are not followed): ".name.pid.tmp" or
    /// ".name.other.pid.tmp", those of processes that no longer run.
    /// </summary>
    public static void RemoveLeftovers(string folder, bool subfolders = false)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = subfolders,
                AttributesToSkip = FileAttributes.ReparsePoint,
                IgnoreInaccessible = true,
                MatchType = MatchType.Simple,
            };
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp", options))
            {
                var parts = Path.GetFileName(file).Split('.');
                if (parts.Length >= 4 && int.TryParse(parts[^2], out int id) && id != Environment.ProcessId && !IsRunning(id)) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public static void Write(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                // The bytes must reach the disk before the rename, or a power loss could leave the
                // target name on incomplete contents.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            // A successful move takes the temporary name away, so this deletes only after a
            // failure.
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
