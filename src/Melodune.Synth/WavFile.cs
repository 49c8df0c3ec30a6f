/*
 * Writes float samples as 16-bit WAV data and reads such files back. Both write methods work out
 * the data size first, send the whole header, then feed samples through a Pcm16 buffer that must
 * be flushed at the end. Nothing seeks back, so a forward-only stream will do, and the stream is
 * left open for the caller. Read walks the chunks until it finds the samples.
 */
using System.Buffers.Binary;

namespace Melodune.Synth;

/// <summary>16-bit PCM RIFF/WAVE files.</summary>
public static class WavFile
{
    public static void Write(Stream stream, float[] interleaved, int sampleRate, int channels)
    {
        // Two bytes a sample. The length already counts all channels, so channels only goes into
        // the header.
        WriteHeader(stream, interleaved.Length * 2, sampleRate, channels);
        var pcm = new Pcm16(stream);
        foreach (float s in interleaved) pcm.Add(s);
        pcm.Flush();
    }

    /// <summary>Writes two channels without interleaving them in memory first.</summary>
    public static void WriteStereo(Stream stream, ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        // Four bytes a frame, counted from left alone: right must be at least as long, and
        // anything beyond that is ignored.
        WriteHeader(stream, left.Length * 4, sampleRate, 2);
        var pcm = new Pcm16(stream);
        for (int i = 0; i < left.Length; i++)
        {
            pcm.Add(left[i]);
            pcm.Add(right[i]);
        }
        pcm.Flush();
    }

    /// <summary>
    /// The sizes are written before any sample, so dataBytes must equal exactly what follows. It is
    /// an int, which limits a file to just under 2 GiB.
    /// </summary>
    private static void WriteHeader(Stream stream, int dataBytes, int sampleRate, int channels)
    {
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        // Bytes per second; 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
    }

    /// <summary>Samples to 16-bit little-endian PCM through a small buffer.</summary>
    private sealed class Pcm16(Stream stream)
    {
        /// <summary>
        /// The even size matters: samples take two bytes, so _pos lands exactly on the end and
        /// Add's test for a full buffer holds.
        /// </summary>
        private readonly byte[] _chunk = new byte[64 * 1024];
        private int _pos;

        public void Add(float s)
        {
            // Clamping comes first, since a louder sample would overflow the short and flip its
            // sign: 1.5 becomes 32767 and -1 becomes -32767.
            short v = (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(_pos), v);
            _pos += 2;
            if (_pos == _chunk.Length) Flush();
        }

        /// <summary>
        /// Sends only the filled part. Without the last call from the writer, up to a chunk of
        /// samples would be lost.
        /// </summary>
        public void Flush()
        {
            stream.Write(_chunk, 0, _pos);
            _pos = 0;
        }
    }

    /// <summary>Reads a 16-bit PCM file as written by <see cref="Write"/>.</summary>
    public static (float[] Samples, int SampleRate, int Channels) Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (new string(reader.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int sampleRate = 0, channels = 0, bits = 0;
        // Leaves only at the data chunk or by an exception; a stream that ends first makes
        // ReadInt32 throw.
        while (true)
        {
            string id = new(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = reader.ReadBytes(size);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
            }
            else if (id == "data")
            {
                // bits is still 0 if no "fmt " chunk came earlier, so that order is refused here
                // too.
                if (bits != 16) throw new InvalidDataException("only 16-bit PCM is supported");
                var data = reader.ReadBytes(size);
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(2 * i)) / 32768f;
                return (samples, sampleRate, channels);
            }
            else reader.ReadBytes(size + (size & 1));
        }
    }
}
