/*
 * Decodes a PNG file into a flat pixel array and measures it, so that tests can compare screen
 * captures with thresholds. Load is the way to get an instance: it gathers the compressed data
 * from the file's chunks, inflates it and undoes each row's filter, with Paeth for the hardest
 * one. The measuring methods then read red, green and blue and leave alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>Reads 8-bit RGBA or RGB PNG files (what screen captures are) into pixels.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba) { this.width = width; this.height = height; this.rgba = rgba; }

    public int width { get; }
    public int height { get; }
    /// <summary>
    /// Rows run from top to bottom without padding, four bytes to a pixel, so the length is width *
    /// height * 4.
    /// </summary>
    public byte[] rgba { get; }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        // At width 540, pixel (10, 2) starts at (2 * 540 + 10) * 4 = 4360. Callers keep x below
        // width, since a larger one would land in the next row.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Variance of the pixels' brightness (0..255 scale): near zero for a blank frame.</summary>
    public double BrightnessVariance()
    {
        double sum = 0, sq = 0;
        int n = width * height;
        for (int i = 0; i < n; i++)
        {
            double v = (rgba[i * 4] + rgba[i * 4 + 1] + rgba[i * 4 + 2]) / 3.0;
            sum += v;
            sq += v * v;
        }
        double mean = sum / n;
        // The mean of the squares less the square of the mean needs one pass: brightnesses 0 and
        // 200 give 20000 - 10000 = 10000.
        return sq / n - mean * mean;
    }

    /// <summary>Mean absolute difference of the two images' channels (0..255 scale): how much of the picture changed.</summary>
    public double MeanDifference(PngImage other)
    {
        if (other.width != width || other.height != height) throw new ArgumentException("the images differ in size");
        long sum = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            sum += Math.Abs(rgba[i] - other.rgba[i]) + Math.Abs(rgba[i + 1] - other.rgba[i + 1]) + Math.Abs(rgba[i + 2] - other.rgba[i + 2]);
        // Divides by three channels for each pixel: if only red changes, by 30 everywhere, the
        // result is 10.
        return sum / (rgba.Length / 4 * 3.0);
    }

    /// <summary>Average colour of a square of pixels centred on (x, y), origin top left.</summary>
    public (double r, double g, double b) Average(int x, int y, int half = 3)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // The square is cut at the image's edges: with half 3 it covers 49 pixels inside and 16 at
        // a corner. A centre so far outside that no pixel is left gives NaN.
        for (int j = Math.Max(0, y - half); j <= Math.Min(height - 1, y + half); j++)
            for (int i = Math.Max(0, x - half); i <= Math.Min(width - 1, x + half); i++)
            {
                var (pr, pg, pb) = Pixel(i, j);
                r += pr; g += pg; b += pb; n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>The game's pink buttons, under any shading of the window.</summary>
    public static bool IsPink((double r, double g, double b) c) => c.r > 200 && c.g < 150 && c.b > 200;

    public static PngImage Load(string file)
    {
        var data = File.ReadAllBytes(file);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the body and a four-byte
            // checksum, hence the step of 12 + len to the next one.
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA) and byte
                // 12 the interlace method, 0 meaning none.
                if (body[8] != 8 || body[9] is not (2 or 6) || body[12] != 0) throw new InvalidDataException("only 8-bit RGB(A) PNGs are read");
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // All IDAT bodies together form one zlib stream, so inflating waits until they are joined;
        // without the rewind nothing would be read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is stored as a filter byte and then its pixels: 540 RGBA pixels take 1 + 2160
        // bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // The filters take the row above the first as zeros, which a new array already holds.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // These are the same channel one pixel to the left, above, and above left, with 0
                // beyond the left edge. The row is decoded in place, so the loop must run left to
                // right for a to be a finished value.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the low eight bits, as the filters count modulo 256: 250 + 10
                // becomes 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, and the order of ties, a then b then c, must
        // match the encoder's. For 100, 120 and 110 the estimate is 110, the distances are 10, 10
        // and 0, and c is taken.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
