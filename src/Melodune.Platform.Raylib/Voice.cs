using System.Runtime.InteropServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// One source as the mixer sees it: its decoded samples once ready, and the state the main thread publishes
/// each frame. The two threads share only the small state under a lock held for a copy.
/// </summary>
internal sealed class Voice(AudioClip clip)
{
    public struct State
    {
        public bool playing;
        public bool loop;
        public int seekVersion;
        /// <summary>The source's position at <see cref="timestamp"/> (the frame's clock reading).</summary>
        public double time;
        public long timestamp;
        public float pitch;
        public float volume;
        /// <summary>The song: the offset moves it and the engine follows it. Any other voice is a feedback sound.</summary>
        public bool music;
    }

    /// <summary>
    /// One buffer of the song: clip position <see cref="position"/> is heard at clock reading <see cref="at"/>
    /// (seconds), moving on at <see cref="rate"/> for <see cref="seconds"/>.
    /// </summary>
    public readonly record struct Heard(double at, double position, double rate, int seekVersion, double seconds);

    private readonly object _gate = new();
    private State _state;
    private volatile Pcm? _pcm;
    private bool _retired;

    public AudioClip clip { get; } = clip;
    public Pcm? pcm => _pcm;
    public bool loading { get; set; }
    public string? failure { get; set; }

    /// <summary>Hands the voice its samples; false (the caller frees them) when the voice was dropped meanwhile.</summary>
    public bool SetPcm(Pcm pcm)
    {
        lock (_gate)
        {
            if (_retired) return false;
            _pcm = pcm;
            return true;
        }
    }

    /// <summary>Marks the voice dropped; returns its samples, which the mixer may still be reading this buffer.</summary>
    public Pcm? Retire()
    {
        lock (_gate)
        {
            _retired = true;
            return _pcm;
        }
    }

    public void Publish(in State s)
    {
        lock (_gate) _state = s;
    }

    public State Read()
    {
        lock (_gate) return _state;
    }

    // The buffers mixed lately, oldest first: they are heard over the device's latency, each at its own pitch,
    // so the position heard at a moment is read off the buffer playing then rather than the newest.
    private readonly Heard[] _heard = new Heard[64];
    private int _heardCount, _heardNext;

    /// <summary>The mixer heard a buffer of the song begin (or, with null, the voice fell silent).</summary>
    public void Hear(Heard? h)
    {
        lock (_gate)
        {
            if (h is not { } b) { _heardCount = 0; return; }
            _heard[_heardNext] = b;
            _heardNext = (_heardNext + 1) % _heard.Length;
            _heardCount = Math.Min(_heardCount + 1, _heard.Length);
        }
    }

    /// <summary>The clip position heard at clock reading <paramref name="clock"/> (seconds); null before the first buffer after seek <paramref name="seekVersion"/>.</summary>
    public double? HeardAt(double clock, int seekVersion)
    {
        lock (_gate)
        {
            if (_heardCount == 0) return null;
            int oldest = (_heardNext - _heardCount + _heard.Length) % _heard.Length;
            var pick = _heard[oldest];
            for (int i = 1; i < _heardCount; i++)
            {
                var b = _heard[(oldest + i) % _heard.Length];
                if (b.at > clock) break;
                pick = b;
            }
            if (pick.seekVersion != seekVersion) return null;
            // Past its end with nothing mixed after it, the device has run dry: the song waits there.
            return pick.position + Math.Min(clock - pick.at, pick.seconds) * pick.rate;
        }
    }

    // Owned by the mixer thread.
    public double cursor;
    public bool started;
    public bool wasPlaying;
    public int seenSeek;
    public float lastVolume;
    // Seconds the song has been read ahead of what it reports (the drift control only).
    public double ahead;
}

/// <summary>
/// A clip's samples: interleaved stereo, 16 bits, outside the collected heap (a song is tens of megabytes: as
/// an array it would cost a full collection to take and to let go), freed by whoever loaded them.
/// </summary>
internal sealed unsafe class Pcm : IDisposable
{
    private Action? _free;

    public Pcm(short* samples, long frames, int rate, Action free)
    {
        this.samples = samples;
        this.frames = frames;
        this.rate = rate;
        _free = free;
    }

    /// <summary>Samples of a mapped file: <paramref name="mapping"/> is the start of its mapping of <paramref name="mappingBytes"/>.</summary>
    public Pcm(short* samples, long frames, int rate, Action free, byte* mapping, long mappingBytes) : this(samples, frames, rate, free)
    {
        _mapping = mapping;
        _mappingBytes = mappingBytes;
    }

    private readonly byte* _mapping;
    private readonly long _mappingBytes;

    /// <summary>
    /// Of a mapped file, hands back what lies more than a few seconds behind <paramref name="cursorSeconds"/> and
    /// asks for the seconds ahead to be read in, so the mixer's thread never waits for the disk.
    /// </summary>
    public void Trim(double cursorSeconds)
    {
        if (_mapping is null || released) return;
        const double secondsBehind = 3, secondsAhead = 8;
        long offset = (byte*)samples - _mapping;
        long at = offset + (long)Math.Clamp(cursorSeconds * rate, 0, frames) * 4;
        long behind = at - (long)(secondsBehind * rate) * 4;
        if (behind > 0) MappedWav.Advise(_mapping, 0, (long)behind, keep: false);
        MappedWav.Advise(_mapping, at, Math.Min(_mappingBytes, at + (long)(secondsAhead * rate) * 4), keep: true);
    }

    /// <summary>Samples of a pinned array (tests and short clips).</summary>
    public Pcm(short[] samples, int rate)
    {
        var pin = GCHandle.Alloc(samples, GCHandleType.Pinned);
        this.samples = (short*)pin.AddrOfPinnedObject();
        frames = samples.Length / 2;
        this.rate = rate;
        _free = pin.Free;
    }

    public short* samples { get; }
    public long frames { get; }
    public int rate { get; }

    public bool released => Volatile.Read(ref _free) is null;

    public void Dispose() => Interlocked.Exchange(ref _free, null)?.Invoke();
}

/// <summary>
/// Samples of dropped voices, kept until the mixer has finished every buffer that might still read them: each is
/// stamped with the mixer's buffer count on the first pass after the voice list without it went out, and freed
/// two buffers later.
/// </summary>
internal sealed class RetiredSamples
{
    private readonly List<(Pcm pcm, long afterMixes)> _list = new();

    public int count => _list.Count;

    public void Add(Pcm pcm) => _list.Add((pcm, long.MaxValue));

    public void Free(long mixes)
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var (pcm, after) = _list[i];
            if (after == long.MaxValue) _list[i] = (pcm, mixes + 2);
            else if (mixes >= after)
            {
                pcm.Dispose();
                _list.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees everything: the mixer has stopped.</summary>
    public void FreeAll()
    {
        foreach (var (pcm, _) in _list) pcm.Dispose();
        _list.Clear();
    }
}
