namespace Melodune.Platform;

/// <summary>The sources of the running game, advanced once per frame on the engine clock.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    public IReadOnlyList<AudioSource> sources => _sources;

    /// <summary>
    /// The song the field follows while it plays (a run's music): its clock is the device's, and the engine's
    /// frame time is taken from it, so a long frame or a device that keeps its own time moves the field, never the song.
    /// </summary>
    public AudioSource? lead { get; set; }

    /// <summary>Seconds by which the music sounds later than its clock (negative: earlier); the player's timing offset. Feedback sounds keep the field's clock.</summary>
    public double offsetSeconds { get; set; }

    /// <summary>Loudness of the music sources, 0 to 1, on top of each source's own volume and mute.</summary>
    public float musicVolume { get => _musicVolume; set => _musicVolume = Math.Clamp(value, 0, 1); }

    /// <summary>Loudness of every other sound, 0 to 1.</summary>
    public float effectsVolume { get => _effectsVolume; set => _effectsVolume = Math.Clamp(value, 0, 1); }

    private float _musicVolume = 1, _effectsVolume = 1;

    /// <summary>The loudness a device gives <paramref name="s"/>: its volume under its group's, silent when muted.</summary>
    public float VolumeOf(AudioSource s) => s.mute ? 0 : Math.Clamp(s.volume, 0, 1) * (s.isMusic ? _musicVolume : _effectsVolume);

    /// <summary>Raised for every sound started, music or one-shot, with the clip's name (tools list them).</summary>
    public event Action<AudioClip>? played;

    internal void ReportPlayed(AudioClip clip) => played?.Invoke(clip);

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s)
    {
        _sources.Remove(s);
        if (ReferenceEquals(lead, s)) lead = null;
    }

    internal void Advance(float realSeconds)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(realSeconds);
    }
}
