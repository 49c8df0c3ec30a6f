using System.Runtime.InteropServices;

namespace Melodune;

/// <summary>
/// One game per data folder: an exclusive lock on "melodune.lock" in it, held for the whole run. The system drops
/// the lock when its process ends however it ends, so the file a killed game leaves behind locks nothing. The file
/// is never removed: a game that opened it just before a removal would lock a file no later start sees.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "melodune.lock";
    public const string InUse = "Melodune is already running with this data folder";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock (creating the folder when missing); null when another process holds it. A folder or
    /// lock file that cannot be opened throws an <see cref="IOException"/> that says so.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        return OperatingSystem.IsWindows() ? TakeShared(path) : TakeFlock(path, OperatingSystem.IsMacOS() ? Flags.MacOS : Flags.Linux);
    }

    // Windows drops a handle's sharing mode when its process ends: a file opened for nobody else is the lock.
    private static DataFolderLock? TakeShared(string path)
    {
        FileStream file;
        try { file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0); }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SharingViolation or LockViolation) { return null; }
        return Stamped(file);
    }

    private static DataFolderLock? TakeFlock(string path, Flags f)
    {
        // Opened without waiting (a named pipe in its place would wait for a reader) and without the runtime's own
        // file lock; the lock is the one taken below.
        int fd = open(path, f.ReadWrite | f.Create | f.NonBlocking | f.CloseOnExec, 420 /* 0644 */);
        if (fd < 0) throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        var file = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, bufferSize: 0);
        try
        {
            if (!file.CanSeek) throw new IOException($"{path} is not a regular file");
            if (flock(file.SafeFileHandle, LockExclusive | LockNonBlocking) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == f.WouldBlock) { file.Dispose(); return null; }
                throw new IOException($"{path} cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return Stamped(file);
    }

    // Who holds it, for a person who looks; nothing reads it back.
    private static DataFolderLock Stamped(FileStream file)
    {
        try
        {
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public void Dispose() => _file.Dispose();

    // flock's operations are the same on Linux and macOS; open's flags and the errno of a held lock are not.
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int SharingViolation = 32, LockViolation = 33;

    private readonly record struct Flags(int ReadWrite, int Create, int NonBlocking, int CloseOnExec, int WouldBlock)
    {
        public static readonly Flags Linux = new(2, 0x40, 0x800, 0x80000, 11);
        public static readonly Flags MacOS = new(2, 0x200, 0x4, 0x1000000, 35);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(Microsoft.Win32.SafeHandles.SafeFileHandle fd, int operation);
}
