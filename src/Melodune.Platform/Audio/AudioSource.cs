namespace Melodune.Platform;

/// <summary>
/// A playing sound. Its position is a clock advanced by the engine's real frame time × pitch; a device plays it
/// on from where it began. The run's song (<see cref="AudioSystem.lead"/>) is the other way round: the engine
/// takes its frame time from where the device says the song is.
/// </summary>
public sealed class AudioSource : Component
{
    // Summed in double: a float position falls tens of milliseconds behind the frames over a five-minute song.
    private double _time;
    private float _pitch = 1f;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get => _pitch; set => _pitch = Math.Max(0, value); }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>Music follows the music volume, every other sound the effects volume.</summary>
    public bool isMusic { get; set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Set by the sound device while it sounds this source's samples; always false when running silent.</summary>
    public bool sounding { get; set; }

    /// <summary>Bumped whenever the game moves the position (play, stop, seek), so the device seeks too; a loop's wrap is the device's own.</summary>
    public int seekVersion { get; private set; }

    /// <summary>The position in full precision, for a device that follows it sample by sample.</summary>
    public double timeExact => _time;

    public float time
    {
        get => (float)_time;
        set
        {
            float len = clip?.length ?? 0;
            _time = Math.Clamp(value, 0, len > 0 ? len : float.MaxValue);
            seekVersion++;
        }
    }

    /// <summary>
    /// The position the device sounds: for music the clock less the player's timing offset (below zero it has not
    /// begun yet); a feedback sound keeps the field's clock.
    /// </summary>
    public double heardTime => isMusic && (isPlaying || isPaused) ? _time - Engine.Current.Audio.offsetSeconds : _time;

    protected internal override void Awake()
    {
        Engine.Current.Audio.Add(this);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Engine.Current.Audio.Remove(this);

    public void Play()
    {
        if (clip is null) return;
        // Starts from the set position (a seek before Play is kept); playing again restarts.
        if (isPlaying) _time = 0;
        isPlaying = true;
        isPaused = false;
        seekVersion++;
        Engine.Current.Audio.ReportPlayed(clip);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        _time = 0;
        seekVersion++;
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || mute) return;
        Engine.Current.Backend.PlayOneShot(shot, Math.Clamp(volume, 0, 1) * volumeScale * Engine.Current.Audio.effectsVolume);
        Engine.Current.Audio.ReportPlayed(shot);
    }

    internal void Advance(float realSeconds)
    {
        if (!isPlaying || clip is null) return;
        _time += realSeconds * _pitch;
        if (_time < clip.length) return;
        if (loop && clip.length > 0) _time %= clip.length;
        else
        {
            isPlaying = false;
            _time = 0;
        }
    }
}
