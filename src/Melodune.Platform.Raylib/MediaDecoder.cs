/*
 * Turns audio and picture bytes held in memory into the two forms used elsewhere: 16-bit stereo
 * PCM at one fixed rate, and square PNG covers. The content of the bytes picks the loader, not a
 * file name. Results live in native memory at first: decoded audio stays there, owned by the
 * returned object until it is disposed, while pictures are copied out as managed PNG bytes and
 * their native image freed.
 */
using System.Security.Cryptography;
using Raylib_cs;

namespace Melodune.Platform.Raylib;

/// <summary>
/// The window library's own loaders for WAV, OGG Vorbis and MP3 and for pictures, the system's libsndfile for
/// FLAC. None of it needs a window or a sound device, so the command line imports with it too.
/// </summary>
public sealed unsafe class MediaDecoder : IMediaDecoder
{
    /// <param name="quiet">Keeps the library's own log lines off standard output, which a command prints its result to.</param>
    public MediaDecoder(bool quiet)
    {
        // The log level belongs to the whole library, not to this instance.
        if (quiet) RL.SetTraceLogLevel(TraceLogLevel.None);
    }

    public DecodedAudio DecodeAudio(byte[] file, double maxSeconds)
    {
        Wave wave;
        string kind = AudioFormat.Of(file) ?? throw new InvalidDataException("the file is not WAV, OGG Vorbis, MP3 or FLAC audio");
        if (kind == ".flac")
        {
            // The limit goes into the decoder here; the other formats are decoded whole and
            // measured afterwards.
            var (samples, frames, rate, channels) = SndFile.Decode(file, maxSeconds);
            wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)rate, SampleSize = 16, Channels = (uint)channels, Data = (void*)samples };
        }
        else
        {
            wave = RL.LoadWaveFromMemory(kind, file);
            if (!RL.IsWaveValid(wave) || wave.SampleCount == 0)
            {
                if (wave.Data != null) RL.UnloadWave(wave);
                throw new InvalidDataException($"the {kind[1..].ToUpperInvariant()} audio does not decode");
            }
            double seconds = (double)wave.SampleCount / wave.SampleRate;
            if (seconds > maxSeconds)
            {
                RL.UnloadWave(wave);
                throw new AudioTooLongException(seconds, maxSeconds);
            }
        }
        // Read before the conversion below, which overwrites both fields in place.
        int sourceRate = (int)wave.SampleRate, sourceChannels = (int)wave.Channels;
        RL.WaveFormat(ref wave, DecodedAudio.SampleRate, 16, 2);
        return new Samples(wave) { sourceRate = sourceRate, sourceChannels = sourceChannels };
    }

    public byte[]? CoverPng(byte[] picture, int size)
    {
        // Chosen by leading bytes; anything but PNG or JPEG gives null.
        string type = picture.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png"
            : picture.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]) ? ".jpg" : "";
        if (type.Length == 0) return null;
        var image = RL.LoadImageFromMemory(type, picture);
        if (!RL.IsImageValid(image)) return null;
        try
        {
            int side = Math.Min(image.Width, image.Height);
            // Cuts the centred square so the resize does not distort: 640x480 gives side 480 from
            // x 80, y 0. Both calls replace the struct's pixel pointer, so the same variable must
            // be the one unloaded.
            RL.ImageCrop(ref image, new Rectangle((image.Width - side) / 2, (image.Height - side) / 2, side, side));
            RL.ImageResize(ref image, size, size);
            return Export(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Two colours and a few shapes from the seed's hash, as the shipped covers are drawn.
    public byte[] GeneratedCoverPng(string seed, int size)
    {
        // The same seed and size give the same picture. Bytes 0 to 4 set the gradient, byte 5 the
        // number of shapes.
        byte[] h = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seed));
        float hue = h[0] * 360f / 256;
        var top = RL.ColorFromHSV(hue, 0.7f + h[1] / 1024f, 0.92f);
        var bottom = RL.ColorFromHSV((hue + 40 + h[2] % 100) % 360, 0.75f, 0.35f + h[3] / 1280f);
        var image = RL.GenImageGradientLinear(size, size, h[4] % 4 * 45, top, bottom);
        try
        {
            int shapes = 4 + h[5] % 4;
            for (int s = 0; s < shapes; s++)
            {
                // Three bytes per shape: with at most 7 shapes the last slice is bytes 24 to 26 of
                // the hash's 32.
                var b = h.AsSpan(6 + s * 3, 3);
                var tint = RL.ColorFromHSV((hue + 180 + b[0] % 100 - 50 + 360) % 360, 0.6f, 0.8f);
                tint.A = (byte)(110 + b[1] % 100);
                // At size 320, a third byte of 240 gives r = 20 + 32 = 52.
                int x = b[0] * size / 256, y = b[1] * size / 256, r = size / 16 + b[2] * size / 2400;
                if (s % 2 == 0) RL.ImageDrawCircle(ref image, x, y, r, tint);
                else RL.ImageDrawRectangle(ref image, x - r, y - r / 3, 2 * r, r, tint);
            }
            return Export(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Copies the encoder's native buffer into a managed array, then frees it; the caller still
    /// owns the image.
    /// </summary>
    private static byte[] Export(Raylib_cs.Image image)
    {
        int length = 0;
        fixed (byte* png = ".png"u8)
        {
            byte* data = RL.ExportImageToMemory(image, (sbyte*)png, &length);
            if (data == null || length <= 0) throw new InvalidDataException("the cover could not be written as PNG");
            try { return new ReadOnlySpan<byte>(data, length).ToArray(); }
            finally { RL.MemFree(data); }
        }
    }

    private sealed class Samples(Wave wave) : DecodedAudio
    {
        private Wave _wave = wave;

        public override long frames => _wave.SampleCount;
        /// <summary>
        /// Four bytes a frame (two channels of 16 bits); a length beyond int throws. The span
        /// points into native memory, so it must not be used after Dispose.
        /// </summary>
        public override ReadOnlySpan<byte> pcm => _wave.Data == null ? default : new ReadOnlySpan<byte>(_wave.Data, checked((int)(_wave.SampleCount * 4)));

        public override void Dispose()
        {
            if (_wave.Data == null) return;
            RL.UnloadWave(_wave);
            // Makes a second Dispose do nothing and pcm come back empty.
            _wave.Data = null;
        }
    }
}
