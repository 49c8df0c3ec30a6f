namespace Melodune.Platform;

/// <summary>The sources of the running game, advanced once per frame on the engine clock.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    public IReadOnlyList<AudioSource> sources => _sources;

    /// <summary>Raised for every sound started, music or one-shot, with the clip's name (tools list them).</summary>
    public event Action<AudioClip>? played;

    internal void ReportPlayed(AudioClip clip) => played?.Invoke(clip);

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Advance(float realSeconds)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(realSeconds);
    }
}
