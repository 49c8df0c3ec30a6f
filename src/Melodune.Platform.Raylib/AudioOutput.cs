namespace Melodune.Platform.Raylib;

/// <summary>
/// Plays the engine's sources on the sound device. Once per frame the state of each source is handed to the
/// <see cref="AudioMixer"/>, which runs on the device's thread; the song's position as heard comes back, for the
/// field follows the song (<see cref="HeardTime"/>). Nothing here waits for the device or decodes on the frame: a clip's samples are read in the
/// background and the voice sounds from the first frame they are ready.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, Raylib_cs.Sound?> _sounds = new();
    private readonly List<AudioSource> _gone = new();
    private readonly RetiredSamples _retired = new();
    private readonly AudioMixer? _mixer;
    private readonly PulseStream? _pulse;
    private Raylib_cs.AudioStream _stream;
    // Every second or so, the songs played from their files hand back what is behind them.
    private const int TrimEvery = 60;
    private long _syncs;

    private AudioOutput(AudioMixer? mixer, string? traceFile)
    {
        _mixer = mixer;
        if (mixer is null) return;
        _pulse = PulseStream.TryOpen(mixer, traceFile is null ? null : new StreamWriter(traceFile));
        if (_pulse is not null) return;
        _stream = RL.LoadAudioStream(AudioMixer.Rate, 32, 2);
        RL.SetAudioStreamCallback(_stream, AudioMixer.Attach(mixer));
        RL.PlayAudioStream(_stream);
    }

    public LogHub? log { get; set; }

    /// <summary>False when running silent: every call is then a no-op.</summary>
    public bool ready => _mixer is not null;

    /// <summary>The drift control of the sync measurement: the song reads this much fast, unknown to the engine (2e-4: 200 ppm).</summary>
    public double songRateError
    {
        get => _mixer?.songRateError ?? 0;
        set { if (_mixer is not null) _mixer.songRateError = value; }
    }

    /// <param name="traceFile">Where the sound server's stream writes its timing, block by block (the sync measurement's); null: nowhere.</param>
    public static AudioOutput Open(bool enabled, out string? warning, string? traceFile = null)
    {
        warning = null;
        if (!enabled) { warning = "Audio is off (--no-audio): running silent"; return new AudioOutput(null, null); }
        try
        {
            RL.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warning = $"No audio device ({e.Message}): running silent";
            return new AudioOutput(null, null);
        }
        if (RL.IsAudioDeviceReady()) return new AudioOutput(new AudioMixer(), traceFile);
        warning = "No audio device: running silent";
        return new AudioOutput(null, null);
    }

    /// <summary>Largest |song − engine clock| (ms) since the last call; null when no song played.</summary>
    public double? TakeMaxDriftMs() => _mixer?.TakeMaxDriftMs();

    /// <summary>
    /// Hands the mixer this frame's sources; <paramref name="frameTimestamp"/> is the clock reading their positions
    /// belong to, <paramref name="speed"/> the game's speed against real time.
    /// </summary>
    public void Sync(AudioSystem audio, long frameTimestamp, float speed = 1)
    {
        if (_mixer is null) return;
        _mixer.offsetSeconds = audio.offsetSeconds;
        var sources = audio.sources;
        bool changed = false;
        for (int i = 0; i < sources.Count; i++) changed |= Follow(audio, sources[i], frameTimestamp, speed);
        if (_voices.Count > sources.Count)
        {
            foreach (var s in _voices.Keys)
                if (!Contains(sources, s)) _gone.Add(s);
            foreach (var s in _gone)
            {
                Retire(_voices[s]);
                _voices.Remove(s);
            }
            _gone.Clear();
            changed = true;
        }
        if (changed) _mixer.SetVoices([.. _voices.Values]);
        FreeRetired();
        if (++_syncs % TrimEvery == 0)
            foreach (var v in _voices.Values) v.pcm?.Trim(Volatile.Read(ref v.cursor));
    }

    // Called before the mixer is handed the voices without it: the count read afterwards is then safe.
    private void Retire(Voice v)
    {
        if (v.Retire() is { } pcm) _retired.Add(pcm);
    }

    private void FreeRetired()
    {
        if (_retired.count > 0) _retired.Free(_mixer!.mixes);
    }

    private static bool Contains(IReadOnlyList<AudioSource> list, AudioSource s)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], s)) return true;
        return false;
    }

    /// <summary>Publishes one source's state; true when its voice was made or replaced.</summary>
    private bool Follow(AudioSystem audio, AudioSource src, long frameTimestamp, float speed)
    {
        var clip = src.clip;
        bool changed = false;
        _voices.TryGetValue(src, out var v);
        if (v is not null && !ReferenceEquals(v.clip, clip))
        {
            Retire(v);
            _voices.Remove(src);
            v = null;
            changed = true;
        }
        src.sounding = clip is not null && src.isPlaying && v?.pcm is not null;
        if (clip is null) return changed;
        if (v is null)
        {
            v = new Voice(clip);
            _voices[src] = v;
            changed = true;
        }
        if (v.pcm is null)
        {
            if (!v.loading) Load(v);
            if (v.failure is { } f) { log?.Write(LogLevel.Warning, f); v.failure = ""; }
        }
        v.Publish(new Voice.State
        {
            playing = src.isPlaying,
            loop = src.loop,
            seekVersion = src.seekVersion,
            time = src.timeExact,
            timestamp = frameTimestamp,
            pitch = src.pitch * speed,
            volume = audio.VolumeOf(src),
            music = src.isMusic,
        });
        return changed;
    }

    /// <summary>
    /// Where the device sounds <paramref name="src"/> at clock reading <paramref name="timestamp"/> (Stopwatch
    /// ticks), on the source's own clock (the offset added back); null until its first buffer was mixed.
    /// </summary>
    public double? HeardTime(AudioSource src, long timestamp, double offsetSeconds)
    {
        if (!_voices.TryGetValue(src, out var v)) return null;
        return v.HeardAt(timestamp / (double)System.Diagnostics.Stopwatch.Frequency, src.seekVersion) + offsetSeconds;
    }

    // The first resolve may render a song; decoding a long file takes a while too. Both run off the frame. A WAV
    // of the cache's kind is played from the file itself; anything else is decoded, and the decoded buffer
    // becomes the voice's samples: no copy, nothing on the collected heap.
    private static void Load(Voice v)
    {
        v.loading = true;
        Task.Run(() =>
        {
            var file = v.clip.file;
            if (file is null) return;
            Pcm? mapped = null;
            try { mapped = MappedWav.TryOpen(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (mapped is not null)
            {
                if (!v.SetPcm(mapped)) mapped.Dispose();
                return;
            }
            var wave = RL.LoadWave(file);
            if (!RL.IsWaveValid(wave))
            {
                v.failure = $"Audio file '{file}' could not be opened";
                return;
            }
            RL.WaveFormat(ref wave, (int)wave.SampleRate, 16, 2);
            var pcm = new Pcm((short*)wave.Data, wave.SampleCount, (int)wave.SampleRate, () => RL.UnloadWave(wave));
            if (!v.SetPcm(pcm)) pcm.Dispose();
        });
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_mixer is null) return;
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

    public void Dispose()
    {
        if (_mixer is null) return;
        if (_pulse is not null) _pulse.Dispose();
        else
        {
            RL.StopAudioStream(_stream);
            AudioMixer.Detach();
            RL.UnloadAudioStream(_stream);
        }
        // The mixer has stopped: nothing reads the samples any more.
        foreach (var v in _voices.Values) Retire(v);
        _retired.FreeAll();
        foreach (var s in _sounds.Values) if (s is { } snd) RL.UnloadSound(snd);
        _sounds.Clear();
        _voices.Clear();
        RL.CloseAudioDevice();
    }
}
