namespace Melodune.Platform.Raylib;

/// <summary>
/// Plays the engine's sources on the sound device. The engine's clock leads: a stream is started, paused,
/// stopped and sought to follow its source, and kept to its position by a <see cref="DriftFollower"/>.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private sealed class Stream
    {
        public required AudioClip clip;
        public required Raylib_cs.Music music;
        public int seekVersion = int.MinValue;
        public bool playing, paused;
        public readonly DriftFollower follower = new();
        // The device reports its position in steps of its mixing period; between steps it is extrapolated.
        public float anchorPosition = -1;
        public long anchorTicks;
    }

    private readonly Dictionary<AudioSource, Stream> _streams = new();
    private readonly Dictionary<AudioClip, Raylib_cs.Sound?> _sounds = new();
    private readonly HashSet<AudioClip> _resolving = new();
    private readonly List<AudioSource> _gone = new();
    private float _maxDrift = -1;

    private AudioOutput(bool ready) => this.ready = ready;

    public LogHub? log { get; set; }

    /// <summary>False when running silent: every call is then a no-op.</summary>
    public bool ready { get; }

    public static AudioOutput Open(bool enabled, out string? warning)
    {
        warning = null;
        if (!enabled) { warning = "Audio is off (--no-audio): running silent"; return new AudioOutput(false); }
        try
        {
            RL.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warning = $"No audio device ({e.Message}): running silent";
            return new AudioOutput(false);
        }
        if (RL.IsAudioDeviceReady()) return new AudioOutput(true);
        warning = "No audio device: running silent";
        return new AudioOutput(false);
    }

    /// <summary>Largest |device − engine| position (ms) of a playing stream since the last call; null when none played.</summary>
    public double? TakeMaxDriftMs()
    {
        double? d = _maxDrift < 0 ? null : _maxDrift * 1000.0;
        _maxDrift = -1;
        return d;
    }

    public void Sync(AudioSystem audio, float speed = 1)
    {
        if (!ready) return;
        var sources = audio.sources;
        for (int i = 0; i < sources.Count; i++) Follow(audio, sources[i], speed);
        if (_streams.Count > sources.Count || _gone.Count > 0)
        {
            foreach (var s in _streams.Keys)
                if (!Contains(sources, s)) _gone.Add(s);
            foreach (var s in _gone) Drop(s);
            _gone.Clear();
        }
    }

    private static bool Contains(IReadOnlyList<AudioSource> list, AudioSource s)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], s)) return true;
        return false;
    }

    private void Follow(AudioSystem audio, AudioSource src, float speed)
    {
        var clip = src.clip;
        _streams.TryGetValue(src, out var st);
        if (st is not null && !ReferenceEquals(st.clip, clip)) { Drop(src); st = null; }
        if (clip is null) return;
        if (st is null)
        {
            if (!Resolved(clip)) return;
            var file = clip.file;
            if (file is null) return;
            var music = RL.LoadMusicStream(file);
            if (!RL.IsMusicValid(music))
            {
                log?.Write(LogLevel.Warning, $"Audio file '{file}' could not be opened");
                // Keep an empty entry so the file is not retried every frame.
                _streams[src] = new Stream { clip = clip, music = music, seekVersion = src.seekVersion };
                return;
            }
            st = new Stream { clip = clip, music = music };
            _streams[src] = st;
        }
        if (!RL.IsMusicValid(st.music)) return;

        var m = st.music;
        m.Looping = src.loop;
        st.music = m;
        // With a positive offset the song waits silent until its heard position reaches zero.
        if (src.isPlaying && src.heardTime < 0)
        {
            if (st.playing) { RL.StopMusicStream(st.music); st.playing = st.paused = false; st.seekVersion = int.MinValue; }
        }
        else if (src.isPlaying)
        {
            float pitch = src.pitch * speed;
            if (!st.playing) { RL.PlayMusicStream(st.music); st.playing = true; st.paused = false; Seek(st, src); }
            else if (st.paused) { RL.ResumeMusicStream(st.music); st.paused = false; st.anchorPosition = -1; st.follower.Restart(); }
            RL.SetMusicVolume(st.music, audio.VolumeOf(src));
            if (st.seekVersion != src.seekVersion) Seek(st, src);
            RL.UpdateMusicStream(st.music);
            if (st.follower.Update(DevicePosition(st, pitch), (float)src.heardTime, pitch, st.clip.length, src.loop, out float rate))
                Seek(st, src);
            else RL.SetMusicPitch(st.music, Math.Max(0.0001f, pitch * rate));
            if (st.follower.drift is { } d) _maxDrift = MathF.Max(_maxDrift, d);
        }
        else if (src.isPaused)
        {
            if (st.playing && !st.paused) { RL.PauseMusicStream(st.music); st.paused = true; }
        }
        else if (st.playing)
        {
            RL.StopMusicStream(st.music);
            st.playing = st.paused = false;
            st.seekVersion = int.MinValue;
        }
    }

    private static float DevicePosition(Stream st, float pitch)
    {
        float reported = RL.GetMusicTimePlayed(st.music);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (reported != st.anchorPosition)
        {
            st.anchorPosition = reported;
            st.anchorTicks = now;
            return reported;
        }
        return reported + (float)System.Diagnostics.Stopwatch.GetElapsedTime(st.anchorTicks, now).TotalSeconds * pitch;
    }

    private static void Seek(Stream st, AudioSource src)
    {
        st.anchorPosition = -1;
        st.follower.Restart();
        RL.SeekMusicStream(st.music, (float)Math.Max(0, src.heardTime));
        st.seekVersion = src.seekVersion;
    }

    /// <summary>True once the clip's file is known; a slow first resolve (rendering a song) runs off the frame.</summary>
    private bool Resolved(AudioClip clip)
    {
        if (clip.fileResolved) return true;
        lock (_resolving)
        {
            if (_resolving.Add(clip)) Task.Run(() => _ = clip.file);
        }
        return false;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!ready) return;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            // Effects are short: resolving them on the spot costs little.
            var file = clip.file;
            Raylib_cs.Sound? loaded = null;
            if (file is not null)
            {
                var s = RL.LoadSound(file);
                if (RL.IsSoundValid(s)) loaded = s;
                else log?.Write(LogLevel.Warning, $"Sound '{file}' could not be opened");
            }
            _sounds[clip] = sound = loaded;
        }
        if (sound is not { } snd) return;
        RL.SetSoundVolume(snd, Math.Clamp(volume, 0, 1));
        RL.PlaySound(snd);
    }

    private void Drop(AudioSource src)
    {
        if (!_streams.Remove(src, out var st)) return;
        if (RL.IsMusicValid(st.music))
        {
            RL.StopMusicStream(st.music);
            RL.UnloadMusicStream(st.music);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var src in _streams.Keys.ToList()) Drop(src);
        foreach (var s in _sounds.Values) if (s is { } snd) RL.UnloadSound(snd);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
