using System.Security.Cryptography;
using System.Text.Json;

namespace Melodune.Synth;

/// <summary>
/// Turns a shipped description (<c>Songs/&lt;track&gt;.song.json</c> or <c>Sounds/&lt;name&gt;.sfx.json</c>)
/// into a WAV file in a cache folder, rendering it only when no file for that exact content exists yet.
/// </summary>
public static class AudioCache
{
    public const int SampleRate = 44100;
    public const string SongSuffix = ".song.json";
    public const string EffectSuffix = ".sfx.json";

    /// <summary>Path of the cached WAV for the description; renders and stores it first when it is missing.</summary>
    public static string GetOrRender(string descriptionPath, string cacheDir)
    {
        byte[] content = File.ReadAllBytes(descriptionPath);
        string path = Path.Combine(cacheDir, CacheFileName(descriptionPath, content));
        // A cached file that is empty, cut short or not our WAV is rendered again, not trusted.
        if (File.Exists(path) && IsWholeWav(path)) return path;

        Directory.CreateDirectory(cacheDir);
        // ".name.unique.pid.tmp": the data folder's clean-up at start knows the pid and removes what a killed render left.
        string temp = Path.Combine(cacheDir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                WriteRendered(content, stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return path;
    }

    /// <summary>True for a 16-bit PCM WAV of the cache's sample rate whose sizes agree with the file's length.</summary>
    public static bool IsWholeWav(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read);
            Span<byte> h = stackalloc byte[44];
            if (s.Length < 44 + 4 || s.Read(h) != 44) return false;
            uint riff = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(h[4..]);
            uint data = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(h[40..]);
            return h[..4].SequenceEqual("RIFF"u8) && h[8..16].SequenceEqual("WAVEfmt "u8) && h[36..40].SequenceEqual("data"u8)
                && System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(h[24..]) == SampleRate
                && System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(h[34..]) == 16
                && riff == s.Length - 8 && data == s.Length - 44 && data > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The cache file name: description name, then a hash of its content and of the renderer's version.</summary>
    public static string CacheFileName(string descriptionPath, byte[] content)
    {
        string name = Path.GetFileName(descriptionPath);
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) name = name[..^5];
        var salted = content.Concat(System.Text.Encoding.UTF8.GetBytes("|renderer " + SongRenderer.Version)).ToArray();
        string hash = Convert.ToHexStringLower(SHA256.HashData(salted))[..16];
        return $"{name}-{hash}.wav";
    }

    /// <summary>Length in seconds of what the description renders to, without rendering it.</summary>
    public static double GetLengthSeconds(string descriptionPath)
    {
        byte[] content = File.ReadAllBytes(descriptionPath);
        return EffectName(content) is { } effect
            ? SoundEffects.GetLengthSeconds(effect)
            : SongDescription.Parse(System.Text.Encoding.UTF8.GetString(content)).DurationSeconds;
    }

    // Songs go out channel by channel: a long song is never held a third time, interleaved.
    private static void WriteRendered(byte[] content, Stream stream)
    {
        if (EffectName(content) is { } effect)
        {
            WavFile.Write(stream, SoundEffects.Render(effect, SampleRate), SampleRate, 2);
            return;
        }
        var song = SongDescription.Parse(System.Text.Encoding.UTF8.GetString(content));
        int frames = SongRenderer.FrameCount(song, SampleRate);
        using var channels = new NativeSamples(2 * frames);
        var l = channels.Span[..frames];
        var r = channels.Span[frames..];
        SongRenderer.RenderChannelsInto(song, l, r, SampleRate);
        WavFile.WriteStereo(stream, l, r, SampleRate);
    }

    /// <summary>
    /// Zeroed samples outside the managed heap. A song's channels are tens of megabytes; as arrays they would be
    /// large objects whose allocation sets off full, blocking collections while the player is watching.
    /// </summary>
    private sealed unsafe class NativeSamples(int count) : IDisposable
    {
        private float* _samples = (float*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)count, sizeof(float));

        public Span<float> Span => new(_samples, count);

        public void Dispose()
        {
            System.Runtime.InteropServices.NativeMemory.Free(_samples);
            _samples = null;
        }
    }

    /// <summary>Interleaved stereo samples at <see cref="SampleRate"/> of a description's content.</summary>
    public static float[] Render(byte[] content) =>
        EffectName(content) is { } effect
            ? SoundEffects.Render(effect, SampleRate)
            : SongRenderer.Render(SongDescription.Parse(System.Text.Encoding.UTF8.GetString(content)), SampleRate);

    private static string? EffectName(byte[] content)
    {
        using var doc = JsonDocument.Parse(content);
        return doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("effect", out var e) && e.ValueKind == JsonValueKind.String
            ? e.GetString()
            : null;
    }
}
