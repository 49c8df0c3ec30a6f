using System.Runtime.InteropServices;

namespace Melodune.Platform;

/// <summary>What stands at a path (links followed), without opening it: opening a pipe can wait for ever.</summary>
internal static partial class FileKind
{
    public const string Regular = "regular file";

    /// <summary>Null when nothing is there (or it cannot be told).</summary>
    public static string? Of(string path)
    {
        if (Directory.Exists(path)) return "folder";
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? Regular : null;
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, 0, TypeMask, buffer) != 0) return null;
        }
        catch (EntryPointNotFoundException) { return File.Exists(path) ? Regular : null; }
        // stx_mode is the 16-bit field at offset 28 of struct statx, the same on every architecture.
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type switch
        {
            0x8000 => Regular,
            0x1000 => "named pipe",
            0x2000 => "character device",
            0x6000 => "block device",
            0xC000 => "socket",
            _ => "special file",
        };
    }

    private const int AtCurrentFolder = -100;
    private const uint TypeMask = 1;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
