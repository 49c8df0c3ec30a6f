/*
 * Turns a FLAC held in a byte array into 16-bit samples by letting libsndfile call back into
 * managed code for its bytes. Decode pins the array and passes the address of a Memory cursor on
 * its own stack as the user pointer. Length, Seek, Read and Tell receive that pointer and share
 * its position. The library may use these addresses until the handle is closed, so Close must run
 * before Decode returns.
 */
using System.Runtime.InteropServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// The system's libsndfile, for FLAC, which the window library's own loaders leave out. Reads from memory
/// through the library's virtual-file interface, so what is decoded is exactly what was hashed.
/// </summary>
internal static unsafe partial class SndFile
{
    private const string Library = "libsndfile.so.1";
    private const int ReadMode = 0x10;

    /// <summary>
    /// Filled in by the library on opening; field order and widths must match its SF_INFO, a 64-bit
    /// frame count followed by five ints.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Info
    {
        public long frames;
        public int samplerate, channels, format, sections, seekable;
    }

    /// <summary>
    /// The library picks callbacks by their place in this struct, so the order is part of the
    /// contract.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct VirtualIo
    {
        public delegate* unmanaged<nint, long> length;
        public delegate* unmanaged<long, int, nint, long> seek;
        public delegate* unmanaged<nint, long, nint, long> read;
        public delegate* unmanaged<nint, long, nint, long> write;
        public delegate* unmanaged<nint, long> tell;
    }

    /// <summary>
    /// Position stays within 0 to length: Seek clamps it and Read advances by no more than what
    /// remains.
    /// </summary>
    private struct Memory
    {
        public byte* data;
        public long length, position;
    }

    [LibraryImport(Library, EntryPoint = "sf_open_virtual")]
    private static partial nint OpenVirtual(VirtualIo* io, int mode, Info* info, nint user);

    [LibraryImport(Library, EntryPoint = "sf_readf_short")]
    private static partial long ReadFrames(nint file, short* samples, long frames);

    [LibraryImport(Library, EntryPoint = "sf_strerror")]
    private static partial nint Error(nint file);

    [LibraryImport(Library, EntryPoint = "sf_close")]
    private static partial int Close(nint file);

    /// <summary>The samples as 16-bit frames of the file's own rate and channels, allocated with the window library's allocator.</summary>
    public static (nint samples, long frames, int rate, int channels) Decode(byte[] file, double maxSeconds)
    {
        fixed (byte* data = file)
        {
            var memory = new Memory { data = data, length = file.Length };
            var io = new VirtualIo { length = &Length, seek = &Seek, read = &Read, write = &Write, tell = &Tell };
            var info = new Info();
            nint handle;
            try
            {
                // The library is loaded on this first call into it, so its absence shows up here.
                handle = OpenVirtual(&io, ReadMode, &info, (nint)(&memory));
            }
            catch (DllNotFoundException)
            {
                throw new InvalidDataException("FLAC needs the system's libsndfile (package libsndfile1), which is not installed");
            }
            if (handle == 0) throw new InvalidDataException("the FLAC audio does not decode: " + Marshal.PtrToStringUTF8(Error(0)));
            try
            {
                // Checked before the division and the buffer size below rely on these values.
                if (info.channels <= 0 || info.samplerate <= 0 || info.frames <= 0) throw new InvalidDataException("the FLAC audio holds no samples");
                double seconds = (double)info.frames / info.samplerate;
                if (seconds > maxSeconds) throw new AudioTooLongException(seconds, maxSeconds);
                // A frame holds one short per channel: 88200 stereo frames take 88200 * 2 * 2 =
                // 352800 bytes.
                long bytes = info.frames * info.channels * sizeof(short);
                var samples = (short*)RL.MemAlloc((uint)bytes);
                long got = ReadFrames(handle, samples, info.frames);
                if (got <= 0)
                {
                    RL.MemFree(samples);
                    throw new InvalidDataException("the FLAC audio does not decode");
                }
                // The caller now owns the buffer; the count is the frames really read, which may
                // be fewer than the header announced.
                return ((nint)samples, got, info.samplerate, info.channels);
            }
            finally
            {
                Close(handle);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static long Length(nint user) => ((Memory*)user)->length;

    [UnmanagedCallersOnly]
    private static long Seek(long offset, int whence, nint user)
    {
        var m = (Memory*)user;
        // Whence counts from the start (0), the position (1) or else the end: offset -100 from the
        // end of 1000 bytes gives 900.
        long to = whence switch { 0 => offset, 1 => m->position + offset, _ => m->length + offset };
        m->position = Math.Clamp(to, 0, m->length);
        return m->position;
    }

    [UnmanagedCallersOnly]
    private static long Read(nint target, long count, nint user)
    {
        var m = (Memory*)user;
        // At position 900 of 1000, a request for 256 bytes yields 100, and the next yields 0,
        // which signals the end.
        long n = Math.Clamp(m->length - m->position, 0, count);
        Buffer.MemoryCopy(m->data + m->position, (void*)target, count, n);
        m->position += n;
        return n;
    }

    [UnmanagedCallersOnly]
    private static long Write(nint source, long count, nint user) => 0;

    [UnmanagedCallersOnly]
    private static long Tell(nint user) => ((Memory*)user)->position;
}
