/*
 * Builds small WAV files in a temporary folder and opens them with MappedWav.TryOpen, which must
 * give samples for 16-bit stereo and null for the other inputs tried. Wav writes the bytes and
 * returns the path; each test opens that path and checks the result. xUnit makes a new instance
 * for each case, so each has its own folder, and Dispose removes it afterwards.
 */
using System.Buffers.Binary;

namespace Melodune.Platform.Raylib.Tests;

/// <summary>A cached song is played from its file: the samples are the file's, before and after what lies behind is handed back.</summary>
public sealed unsafe class MappedWavTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The header takes 44 bytes and the samples follow. For 2 channels, 16 bits and 44100 Hz, a
    /// frame is 4 bytes and the byte rate is 176400.
    /// </summary>
    private string Wav(int channels, int bits, int frames, int rate = 44100)
    {
        var path = Path.Combine(_dir, $"{channels}-{bits}-{frames}.wav");
        int dataBytes = frames * channels * bits / 8;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        // Sample i holds i % 30000, which fits a short and makes neighbours differ, so a shifted
        // read shows. With 8 bits the data stays zero, as only the header matters there.
        if (bits == 16)
            for (int i = 0; i < frames * channels; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), (short)(i % 30000));
        File.WriteAllBytes(path, b);
        return path;
    }

    [Fact]
    public void A_stereo_16_bit_file_is_read_in_place_and_still_reads_the_same_after_a_trim()
    {
        const int frames = 44100 * 12;
        using var pcm = MappedWav.TryOpen(Wav(2, 16, frames))!;
        Assert.Equal(frames, pcm.frames);
        Assert.Equal(44100, pcm.rate);
        // At 44100 frames a second, frame 264600 is at 6 s, so the first three probes lie in the
        // part handed back and the last lies beyond it.
        long[] probes = [0, 1, frames / 2, frames - 1];
        var before = probes.Select(f => (pcm.samples[2 * f], pcm.samples[2 * f + 1])).ToArray();
        // Pins real values, since comparing before with after alone would also pass if both were
        // wrong in the same way.
        Assert.Equal(((short)0, (short)1), before[0]);
        // Ten seconds in: the first seven are handed back, and read again from the file when asked for.
        pcm.Trim(10);
        Assert.Equal(before, probes.Select(f => (pcm.samples[2 * f], pcm.samples[2 * f + 1])).ToArray());
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 8)]
    public void Any_other_file_is_left_to_the_decoder(int channels, int bits)
    {
        Assert.Null(MappedWav.TryOpen(Wav(channels, bits, 4410)));
    }

    [Fact]
    public void A_file_too_short_for_a_header_is_left_to_the_decoder()
    {
        var path = Path.Combine(_dir, "short.wav");
        // The four bytes are a correct start, so the refusal has to come from the length.
        File.WriteAllBytes(path, "RIFF"u8.ToArray());
        Assert.Null(MappedWav.TryOpen(path));
    }
}
