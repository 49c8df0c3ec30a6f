using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// A plain WAV file (16-bit stereo PCM, data right after a 44-byte header, as the audio cache writes them) played
/// straight from the file: mapped into memory, so its samples are read from the page cache as the voice reaches
/// them rather than decoded whole. What the voice has left well behind is handed back (<see cref="Pcm.Trim"/>),
/// so a song costs a few seconds of resident memory, not its length.
/// </summary>
internal static unsafe partial class MappedWav
{
    private const int HeaderBytes = 44;

    /// <summary>The file's samples, or null when it is not such a file (it is then decoded the ordinary way).</summary>
    public static Pcm? TryOpen(string file)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        long length;
        using (var s = File.OpenRead(file))
        {
            length = s.Length;
            if (s.ReadAtLeast(h, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return null;
        }
        if (!h[..4].SequenceEqual("RIFF"u8) || !h[8..16].SequenceEqual("WAVEfmt "u8) || !h[36..40].SequenceEqual("data"u8)) return null;
        int format = BinaryPrimitives.ReadInt16LittleEndian(h[20..]), channels = BinaryPrimitives.ReadInt16LittleEndian(h[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(h[24..]), bits = BinaryPrimitives.ReadInt16LittleEndian(h[34..]);
        long dataBytes = Math.Min((uint)BinaryPrimitives.ReadInt32LittleEndian(h[40..]), length - HeaderBytes);
        if (format != 1 || channels != 2 || bits != 16 || rate <= 0 || dataBytes < 8) return null;

        var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            start += view.PointerOffset;
            var (m, v) = (map, view);
            return new Pcm((short*)(start + HeaderBytes), dataBytes / 4, rate, () =>
            {
                v.SafeMemoryMappedViewHandle.ReleasePointer();
                v.Dispose();
                m.Dispose();
            }, start, HeaderBytes + dataBytes);
        }
        catch
        {
            view?.Dispose();
            map.Dispose();
            throw;
        }
    }

    private const int DontNeed = 4, WillNeed = 3;

    [LibraryImport("libc", SetLastError = false)]
    private static partial int madvise(void* address, nuint length, int advice);

    private static readonly long PageSize = Environment.SystemPageSize;

    /// <summary>Drops [from, to) of a mapping from the process (the file keeps it) or asks for it to be read ahead.</summary>
    public static void Advise(byte* mapping, long from, long to, bool keep)
    {
        // Whole pages inside the range only: a page that straddles its edge may still be read.
        long a = keep ? from / PageSize * PageSize : (from + PageSize - 1) / PageSize * PageSize;
        long b = keep ? to : to / PageSize * PageSize;
        if (b <= a) return;
        try { madvise(mapping + a, (nuint)(b - a), keep ? WillNeed : DontNeed); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
