using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// The music's own stream to a sound server, when one runs: a thread of ours mixes one short block at a time and
/// hands it over with a blocking write, so it sleeps while the server's buffer is full. Before each block it asks
/// the server how long until a sample written now is heard, and mixes for that moment, so what the server
/// holds (however much it lets the buffer grow) never turns into drift.
/// </summary>
internal sealed unsafe partial class PulseStream : IDisposable
{
    private const string Library = "libpulse-simple.so.0";
    private const int FloatLittleEndian = 5;
    private const int Playback = 1;
    private const int BlockFrames = AudioMixer.Rate / 200;
    private const int TargetMs = 40;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleLayout { public int format; public uint rate; public byte channels; }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr { public uint maxlength, tlength, prebuf, minreq, fragsize; }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_simple_new(string? server, string name, int dir, string? dev, string streamName,
        SampleLayout* layout, void* map, BufferAttr* attr, int* error);
    [LibraryImport(Library)] private static partial int pa_simple_write(nint s, void* data, nuint bytes, int* error);
    [LibraryImport(Library)] private static partial ulong pa_simple_get_latency(nint s, int* error);
    [LibraryImport(Library)] private static partial void pa_simple_free(nint s);

    private readonly nint _stream;
    private readonly AudioMixer _mixer;
    private readonly Thread _thread;
    private volatile bool _stop;

    private readonly TextWriter? _trace;

    private PulseStream(nint stream, AudioMixer mixer, TextWriter? trace)
    {
        _stream = stream;
        _mixer = mixer;
        _trace = trace;
        _thread = new Thread(Run) { IsBackground = true, Name = "Music", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <summary>The stream, or null when no sound server answers (the device of the window library plays then).</summary>
    /// <param name="trace">Gets a line per block (clock seconds, frames written before it, latency seconds): the
    /// sink's own play counter against the clock, for the sync measurement.</param>
    public static PulseStream? TryOpen(AudioMixer mixer, TextWriter? trace = null)
    {
        try
        {
            var layout = new SampleLayout { format = FloatLittleEndian, rate = AudioMixer.Rate, channels = 2 };
            uint bytesPerMs = AudioMixer.Rate / 1000 * 2 * sizeof(float);
            var attr = new BufferAttr
            {
                maxlength = uint.MaxValue,
                tlength = TargetMs * bytesPerMs,
                prebuf = uint.MaxValue,
                minreq = (uint)(BlockFrames * 2 * sizeof(float)),
                fragsize = uint.MaxValue,
            };
            int error = 0;
            nint s = pa_simple_new(null, "Melodune", Playback, null, "Music", &layout, null, &attr, &error);
            return s == 0 ? null : new PulseStream(s, mixer, trace);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private void Run()
    {
        var block = new float[BlockFrames * 2];
        int error = 0;
        double frequency = Stopwatch.Frequency;
        double latency = TargetMs / 1000.0;
        long written = 0;
        while (!_stop)
        {
            // A failed query answers (pa_usec_t)-1: the last good latency stands in.
            ulong latencyUs = pa_simple_get_latency(_stream, &error);
            if (latencyUs < 10_000_000) latency = latencyUs / 1e6;
            double now = Stopwatch.GetTimestamp() / frequency;
            double heardAt = now + latency;
            _trace?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now:F6}\t{written}\t{latency:F6}"));
            written += BlockFrames;
            Array.Clear(block);
            _mixer.Mix(block, heardAt);
            fixed (float* p = block)
                if (pa_simple_write(_stream, p, (nuint)(block.Length * sizeof(float)), &error) < 0) break;
        }
    }

    public void Dispose()
    {
        _stop = true;
        // A write returns within a block's time while the server plays; one that does not is left to the exit.
        if (_thread.Join(TimeSpan.FromSeconds(2)))
        {
            pa_simple_free(_stream);
            _trace?.Dispose();
        }
    }
}
