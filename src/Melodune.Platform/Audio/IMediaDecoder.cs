namespace Melodune.Platform;

/// <summary>
/// Reads the player's own media files with maintained decoders: audio into the game's song form, pictures into
/// PNG covers. A file that does not decode is an <see cref="InvalidDataException"/> whose message says so.
/// </summary>
public interface IMediaDecoder
{
    /// <summary>
    /// WAV, OGG Vorbis, MP3 or FLAC bytes, told apart by their content, not by a file name. Audio longer than
    /// <paramref name="maxSeconds"/> is an <see cref="AudioTooLongException"/>, found before it is converted.
    /// </summary>
    DecodedAudio DecodeAudio(byte[] file, double maxSeconds);

    /// <summary>An embedded picture (PNG or JPEG) as a square PNG of <paramref name="size"/> pixels; null when it does not decode.</summary>
    byte[]? CoverPng(byte[] picture, int size);

    /// <summary>A generated cover for a song without a picture, drawn from <paramref name="seed"/>.</summary>
    byte[] GeneratedCoverPng(string seed, int size);
}
