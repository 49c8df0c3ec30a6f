/*
 * Encodes raw pixels as a PNG held in memory. Encode writes the signature and then the header, one
 * compressed data chunk and the end chunk, in the order the format requires. Chunk frames each of
 * them with its length, type and checksum, which Crc computes from the table built once by
 * MakeTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Melodune.Platform;

/// <summary>Minimal PNG writer (8-bit RGBA, no filtering) for screen captures.</summary>
public static class Png
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes per pixel: a 2 by 3 image needs exactly 24.
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since that writes out its last
        // bytes; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a row 2 pixels wide takes 9
                // bytes before compression.
                z.WriteByte(0);
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Feeding the first result into the
        // second call treats both spans as one run of bytes; the final XOR inverts it.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring c to 1 and the eighth step gives 0xEDB88320, the
            // reflected CRC-32 polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
