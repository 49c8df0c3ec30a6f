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
    }

    private readonly object _gate = new();
    private State _state;
    private volatile Pcm? _pcm;

    public AudioClip clip { get; } = clip;
    public Pcm? pcm => _pcm;
    public bool loading { get; set; }
    public string? failure { get; set; }

    public void SetPcm(Pcm pcm) => _pcm = pcm;

    public void Publish(in State s)
    {
        lock (_gate) _state = s;
    }

    public State Read()
    {
        lock (_gate) return _state;
    }

    // Owned by the mixer thread.
    public double cursor;
    public bool started;
    public bool wasPlaying;
    public int seenSeek;
    public float lastVolume;
    public readonly DriftFollower follower = new();
}

/// <summary>A clip's samples: interleaved stereo, 16 bits.</summary>
internal sealed class Pcm(short[] samples, int rate)
{
    public short[] samples { get; } = samples;
    public int rate { get; } = rate;
    public int frames => samples.Length / 2;
}
