namespace Melodune.Platform;

/// <summary>
/// A sound the game can play. Its samples live in a file that is resolved on first play, so a headless run
/// that only needs the length never renders or decodes audio.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<string?> _file;

    public AudioClip(string name, float length, Func<string?> resolveFile)
    {
        this.name = name;
        this.length = length;
        _file = new Lazy<string?>(resolveFile);
    }

    public AudioClip(string name, float length, string? file) : this(name, length, () => file) { }

    public string name { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }

    /// <summary>Path of a playable audio file (wav, ogg, mp3, flac); null when none could be made.</summary>
    public string? file => _file.Value;
    public bool fileResolved => _file.IsValueCreated;
}
