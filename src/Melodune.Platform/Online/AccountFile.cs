using System.Runtime.InteropServices;

namespace Melodune.Platform;

/// <summary>
/// The file that holds the device's session (account.json) and the version it replaced (account.json.previous).
/// Losing it makes the player a stranger to their own account, so it is read with care (regular files only,
/// small), written durably, and a damaged one is recovered from the previous version.
/// </summary>
public sealed partial class AccountFile(string path, Func<DateTime> utcNow)
{
    /// <summary>An account file is a few hundred bytes; anything much larger is not one.</summary>
    public const long MaxBytes = 64 << 10;

    public string path { get; } = Path.GetFullPath(path);
    public string previousPath => path + ".previous";

    /// <summary>
    /// The stored text that <paramref name="valid"/> accepts: the file's, or the previous version's when the file
    /// is missing or damaged (a damaged file is set aside first and the recovered text written back).
    /// <paramref name="problem"/> tells in one line what was wrong, or is null.
    /// </summary>
    public string? Load(Func<string, bool> valid, out string? problem)
    {
        problem = null;
        var (text, error) = Read(path, valid);
        if (text is not null) return text;
        var (previous, previousError) = Read(previousPath, valid);
        if (error is null)
        {
            // No file at all is a first start, unless the previous version outlived it.
            if (previous is null) return null;
            problem = $"The account file {path} was missing; the account was recovered from {previousPath}";
        }
        else
        {
            var aside = SetAside();
            problem = previous is null
                ? $"The account file {path} could not be read ({error}) and {aside}; {previousPath} could not be read either ({previousError ?? "there is none"})"
                : $"The account file {path} could not be read ({error}) and {aside}; the account was recovered from {previousPath}";
        }
        if (previous is null) return null;
        try { Write(path, previous); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem += $" (it could not be written back: {e.Message})"; }
        return previous;
    }

    /// <summary>
    /// Replaces the file with <paramref name="text"/>, keeping what it held as the previous version first; both
    /// are on disk when this returns. Throws when the new text could not be written.
    /// </summary>
    public void Save(string text, Func<string, bool> valid)
    {
        // A damaged file is not worth keeping, and must not replace a good previous version.
        if (Read(path, valid).text is { } current && current != text)
        {
            try { Write(previousPath, current); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Write(path, text);
    }

    /// <summary>Forgets the account: the previous version first, so an interrupted delete never brings an older one back.</summary>
    public void Delete()
    {
        foreach (var p in new[] { previousPath, path })
        {
            try { File.Delete(p); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static (string? text, string? error) Read(string file, Func<string, bool> valid)
    {
        try
        {
            var text = RegularFile.ReadAllText(file, MaxBytes);
            return valid(text) ? (text, null) : (null, "it holds no account");
        }
        catch (FileNotFoundException) { return (null, null); }
        catch (DirectoryNotFoundException) { return (null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
    }

    private static void Write(string file, string text)
    {
        PrivateFile.WriteAllText(file, text);
        SyncFolder(Path.GetDirectoryName(file)!);
    }

    // Moved, never deleted: even a file the game cannot read may be the only trace of the player's account.
    private string SetAside()
    {
        for (int n = 0; n < 100; n++)
        {
            var aside = $"{path}.damaged-{utcNow():yyyyMMdd-HHmmss}{(n == 0 ? "" : "-" + n)}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path) && !File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint)) Directory.Move(path, aside);
                else File.Move(path, aside);
                return $"has been set aside as {aside}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"could not be set aside ({e.Message})";
            }
        }
        return "could not be set aside (too many copies)";
    }

    // The rename that replaced the file is only durable once the folder that records it is on disk.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly | Directory_ | CloseOnExec);
        if (fd < 0) return;
        try { _ = fsync(fd); }
        finally { _ = close(fd); }
    }

    private const int ReadOnly = 0, Directory_ = 0x10000, CloseOnExec = 0x80000;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
