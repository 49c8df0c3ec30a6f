/*
 * Turns resource paths into text, sound, picture and video objects and keeps each result for the
 * life of the store. Load looks in the cache, refuses paths that leave the root, then picks a
 * loader by the requested type, and the loader finds its file by trying extensions in order. WAV
 * lengths and PNG sizes are parsed here, while other audio lengths come from audioLengthProbe.
 * Since misses are cached as well, the probe and the generators have to be in place before a path
 * is first loaded as audio.
 */
using System.Buffers.Binary;

namespace Melodune.Platform;

/// <summary>
/// Built-in resources from the content folder, loaded by path without extension ("Songs/abc", "Pics/abc").
/// Audio resolves a real recording first (ogg, mp3, wav, flac), then any registered generator.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] AudioExtensions = { ".ogg", ".mp3", ".wav", ".flac" };
    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg" };
    private readonly LogHub _log;
    private readonly Dictionary<string, object?> _cache = new();
    private readonly List<Func<string, string, AudioClip?>> _audioGenerators = new();

    public ResourceStore(string? root, LogHub log)
    {
        this.root = root;
        _log = log;
    }

    public string? root { get; }

    /// <summary>Measures an audio file's length in seconds where the format is not read here.</summary>
    public Func<string, float?>? audioLengthProbe { get; set; }

    /// <summary>Adds a source of clips for paths without a recording: (resource path, content root) → clip.</summary>
    public void AddAudioGenerator(Func<string, string, AudioClip?> generator) => _audioGenerators.Add(generator);

    public T? Load<T>(string path) where T : class
    {
        // The type is part of the key because one path can name several resources: "Songs/abc" may
        // be both a TextAsset and an AudioClip.
        var key = typeof(T).Name + ":" + path;
        if (_cache.TryGetValue(key, out var cached)) return cached as T;
        object? value = null;
        if (!IsInsideRoot(path))
        {
            _log.Write(LogLevel.Warning, $"Resource '{path}' is outside the content folder and is not read");
            _cache[key] = null;
            return null;
        }
        try
        {
            // A Sprite wraps a texture loaded for it alone, not the one cached under the Texture2D
            // key. An unsupported type yields null.
            value = typeof(T) == typeof(TextAsset) ? LoadText(path)
                : typeof(T) == typeof(AudioClip) ? LoadAudio(path)
                : typeof(T) == typeof(Texture2D) ? LoadTexture(path)
                : typeof(T) == typeof(Sprite) ? LoadTexture(path) is { } tex ? new Sprite(tex) : null
                : typeof(T) == typeof(VideoClip) ? LoadVideo(path)
                : null;
        }
        // An unreadable resource is a missing one: logged, and the game goes on without it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException
                                      or System.Text.Json.JsonException or ArgumentException or OverflowException)
        {
            _log.Write(LogLevel.Error, $"Resource '{path}' could not be read: {e.Message}");
        }
        // A failed or missing resource is stored as null, so later calls return at once without
        // touching the disk or logging again.
        _cache[key] = value;
        return value as T;
    }

    public string? FullPath(string relative) => root is null ? null : Path.Combine(root, relative);

    /// <summary>A resource path names a file inside the content folder: no "..", no rooted path, no NUL.</summary>
    private bool IsInsideRoot(string path)
    {
        // Without a root nothing can be read, because FindFile and LoadAudio return null
        // themselves; passing here only avoids the warning.
        if (root is null) return true;
        if (path.Length == 0 || path.Contains('\0') || Path.IsPathRooted(path)) return false;
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The trailing separator stops a sibling folder from matching by prefix: with root
        // /data/content, "../content2/a" resolves to /data/content2/a and is refused.
        var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return full.StartsWith(top, StringComparison.Ordinal);
    }

    private string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (root is null) return null;
        // The order of extensions is the priority: with abc.ogg and abc.mp3 both present, the ogg
        // wins.
        foreach (var ext in extensions)
        {
            var f = Path.Combine(root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private TextAsset? LoadText(string path)
    {
        // The empty extension comes last, so a path that already carries its full file name still
        // resolves.
        var f = FindFile(path, new[] { ".json", ".txt", "" });
        return f is null ? null : new TextAsset(Path.GetFileName(path), RegularFile.ReadAllText(f));
    }

    private AudioClip? LoadAudio(string path)
    {
        var f = FindFile(path, AudioExtensions);
        if (f is not null)
        {
            // An unknown length does not fail the load: the clip is returned with length 0 after a
            // warning.
            float? length = f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? WavLength(f) : audioLengthProbe?.Invoke(f);
            if (length is null) _log.Write(LogLevel.Warning, $"Length of '{f}' is unknown");
            return new AudioClip(Path.GetFileName(path), length ?? 0, f);
        }
        if (root is null) return null;
        // Generators are asked in the order they were added, and the first clip that is not null
        // wins.
        foreach (var g in _audioGenerators)
            if (g(path, root) is { } clip) return clip;
        return null;
    }

    private Texture2D? LoadTexture(string path)
    {
        var f = FindFile(path, PictureExtensions);
        if (f is null) return null;
        var (w, h) = PngSize(f);
        return new Texture2D(Path.GetFileName(path), f, w, h);
    }

    private VideoClip? LoadVideo(string path)
    {
        var f = FindFile(path, [VideoFile.Extension]);
        if (f is null) return null;
        var head = new byte[VideoFile.HeaderBytes];
        // A file shorter than the header leaves the rest of the buffer zero, so ReadHeader gets a
        // full-sized array either way.
        using (var s = File.OpenRead(f)) s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return new VideoClip(Path.GetFileName(path), f, VideoFile.ReadHeader(head));
    }

    /// <summary>
    /// Walks the RIFF chunks and divides the data size by the byte rate from "fmt ", which must
    /// come first: 352800 bytes at 176400 per second give 2 seconds. Null means the length could
    /// not be found.
    /// </summary>
    private static float? WavLength(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        int byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        // Chunk sizes are unsigned and every chunk moves forward: a damaged size ends the walk, never loops it.
        while (s.Read(chunk) == 8)
        {
            var id = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return null;
                s.ReadExactly(fmt);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                // The 16 bytes just read are taken off, so the skip below covers only the
                // remainder, such as 2 bytes of an 18-byte chunk.
                size -= 16;
            }
            else if (id.SequenceEqual("data"u8))
                return byteRate > 0 ? (float)((double)Math.Min(size, s.Length - s.Position) / byteRate) : null;
            // Chunks are padded to an even length: a size of 5 skips 6 bytes.
            long next = s.Position + size + (size & 1);
            if (next > s.Length) return null;
            s.Seek(next, SeekOrigin.Begin);
        }
        return null;
    }

    /// <summary>
    /// Reads width and height as big-endian integers at offsets 16 and 20 of a PNG. Other formats,
    /// JPEG included, give (0, 0).
    /// </summary>
    private static (int, int) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var s = File.OpenRead(file);
        if (s.Read(head) == 24 && head[1] == 'P' && head[2] == 'N' && head[3] == 'G')
            return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        return (0, 0);
    }
}
