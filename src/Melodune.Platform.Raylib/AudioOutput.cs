namespace Melodune.Platform.Raylib;

/// <summary>
/// Plays the engine's sources on the sound device. The engine's clock leads: once per frame the state of each
/// source is handed to the <see cref="AudioMixer"/>, which runs on the device's thread and keeps every voice to
/// its source. Nothing here waits for the device or decodes on the frame: a clip's samples are read in the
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

    private AudioOutput(AudioMixer? mixer)
    {
        _mixer = mixer;
        if (mixer is null) return;
        _pulse = PulseStream.TryOpen(mixer);
        if (_pulse is not null) return;
        _stream = RL.LoadAudioStream(AudioMixer.Rate, 32, 2);
        RL.SetAudioStreamCallback(_stream, AudioMixer.Attach(mixer));
        RL.PlayAudioStream(_stream);
    }

    public LogHub? log { get; set; }

    /// <summary>False when running silent: every call is then a no-op.</summary>
    public bool ready => _mixer is not null;

    /// <summary>Catch-up jumps the device made since it opened (not counting the game's own seeks).</summary>
    public int seeks => _mixer?.seeks ?? 0;

    public static AudioOutput Open(bool enabled, out string? warning)
    {
        warning = null;
        if (!enabled) { warning = "Audio is off (--no-audio): running silent"; return new AudioOutput(null); }
        try
        {
            RL.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warning = $"No audio device ({e.Message}): running silent";
            return new AudioOutput(null);
        }
        if (RL.IsAudioDeviceReady()) return new AudioOutput(new AudioMixer());
        warning = "No audio device: running silent";
        return new AudioOutput(null);
    }

    /// <summary>Largest |device − engine| position (ms) of a playing voice since the last call; null when none played.</summary>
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
        });
        return changed;
    }

    // The first resolve may render a song; decoding a long file takes a while too. Both run off the frame. The
    // decoded buffer itself becomes the voice's samples: no copy, nothing on the collected heap.
    private static void Load(Voice v)
    {
        v.loading = true;
        Task.Run(() =>
        {
            var file = v.clip.file;
            if (file is null) return;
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
