/*
 * Walks the chunks of a WAV file held in memory, keeping the format fields, and returns at the
 * first data chunk.
 */
namespace Melodune.SyncMeter;

/// <summary>Reads a 16-bit PCM WAV file as mono samples.</summary>
public static class Wav
{
    public static (float[] mono, int rate) ReadMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Starts past the 12-byte RIFF header; bits stays 0 until a format chunk is read, so data
        // ahead of it is rejected.
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                // A declared size that overruns the file is cut, and a partial last frame dropped:
                // 10 stereo bytes give 2 frames.
                int frames = Math.Min(size, bytes.Length - pos - 8) / (2 * channels);
                var mono = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, pos + 8 + (i * channels + c) * 2);
                    // Averages the channels into -1 to just under 1: stereo 16384 and 0 give 0.25.
                    mono[i] = sum / (32768f * channels);
                }
                return (mono, rate);
            }
            // Odd-sized chunks carry a pad byte, so size 5 advances 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
