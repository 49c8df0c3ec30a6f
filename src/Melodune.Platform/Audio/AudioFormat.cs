namespace Melodune.Platform;

/// <summary>Which audio format a file's bytes hold, told by their first bytes, not by the file's name.</summary>
public static class AudioFormat
{
    /// <summary>".wav", ".ogg", ".mp3", ".flac", or null for anything else.</summary>
    public static string? Of(ReadOnlySpan<byte> f)
    {
        if (f.Length >= 12 && f[..4].SequenceEqual("RIFF"u8) && f[8..12].SequenceEqual("WAVE"u8)) return ".wav";
        if (f.Length >= 4 && f[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (f.Length >= 4 && f[..4].SequenceEqual("fLaC"u8)) return ".flac";
        if (f.Length >= 10 && f[..3].SequenceEqual("ID3"u8))
        {
            // A tag may stand in front of FLAC as well as MP3: look past it.
            int size = (f[6] & 0x7f) << 21 | (f[7] & 0x7f) << 14 | (f[8] & 0x7f) << 7 | (f[9] & 0x7f);
            int after = 10 + size + ((f[5] & 0x10) != 0 ? 10 : 0);
            return after + 4 <= f.Length && f.Slice(after, 4).SequenceEqual("fLaC"u8) ? ".flac" : ".mp3";
        }
        if (f.Length >= 2 && f[0] == 0xFF && (f[1] & 0xE0) == 0xE0) return ".mp3";
        return null;
    }
}
