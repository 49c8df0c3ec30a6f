using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Melodune.Platform;

/// <summary>
/// Reads files that come from outside (charts, scripts, preferences, content) so that a named pipe, a device
/// or a folder given in their place is an error at once instead of a wait or a read without end.
/// </summary>
public static partial class RegularFile
{
    public const long DefaultLimit = 64L << 20;

    /// <summary>The whole file as UTF-8 text; an <see cref="IOException"/> says why when it is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes = DefaultLimit) => Encoding.UTF8.GetString(ReadAllBytes(path, maxBytes));

    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultLimit)
    {
        if (path.Contains('\0')) throw new IOException("the file name holds a NUL character");
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        using var stream = Open(path);
        if (!stream.CanSeek) throw new IOException($"{path} is not a regular file");
        if (stream.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes >> 20} MB");
        // Devices report no length: read at most one byte past the limit to know.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"{path} is larger than {maxBytes >> 20} MB");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The text of a file the program keeps for itself (a remembered port, an id, a queue), or null when there is
    /// none; anything else that keeps it from being read throws as <see cref="ReadAllText"/> does.
    /// </summary>
    public static string? ReadIfExists(string path, long maxBytes)
    {
        try { return ReadAllText(path, maxBytes); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Lines of a text file read as <see cref="ReadAllText"/> does.</summary>
    public static string[] ReadAllLines(string path, long maxBytes = DefaultLimit) =>
        ReadAllText(path, maxBytes).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Adds <paramref name="text"/> at the end of a regular file, created when missing; a named pipe, a device or a
    /// folder in its place, or a file already past <paramref name="maxBytes"/>, is an <see cref="IOException"/> at once.
    /// </summary>
    public static void AppendAllText(string path, string text, long maxBytes = DefaultLimit)
    {
        if (path.Contains('\0')) throw new IOException("the file name holds a NUL character");
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        using var stream = OperatingSystem.IsLinux()
            ? Open(path, WriteOnly | Append | Create | NonBlocking | CloseOnExec, FileAccess.Write)
            : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // A device takes any write and keeps nothing: only a regular file is written to.
        if (!stream.CanSeek || (OperatingSystem.IsLinux() && !IsRegular(stream.SafeFileHandle))) throw new IOException($"{path} is not a regular file");
        if (stream.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes >> 20} MB");
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Whether the path names a regular file (not a device, a pipe or a folder), found without reading it.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        if (path.Contains('\0') || Directory.Exists(path)) return false;
        using var stream = Open(path);
        return IsRegular(stream.SafeFileHandle);
    }

    private static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Opening a named pipe for reading waits for a writer unless it is opened without blocking.
        return Open(path, ReadOnly | NonBlocking | CloseOnExec, FileAccess.Read);
    }

    private static FileStream Open(string path, int flags, FileAccess access)
    {
        int fd = open(path, flags, 420 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile) throw new FileNotFoundException($"{path}: file not found", path);
            if (errno == AccessDenied) throw new UnauthorizedAccessException($"{path}: access denied");
            throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);
    }

    // The file type bits of fstat's st_mode, which sits after st_dev and st_ino (and st_nlink on x64).
    private static bool IsRegular(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        if (fstat(handle, buffer) != 0) return false;
        int offset = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        return (BitConverter.ToUInt32(buffer, offset) & 0xF000) == 0x8000;
    }

    private const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int NoSuchFile = 2, AccessDenied = 13;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fstat(SafeFileHandle fd, [Out] byte[] buffer);
}
