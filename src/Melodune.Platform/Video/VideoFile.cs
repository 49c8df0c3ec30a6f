using System.Buffers.Binary;
using System.IO.Compression;

namespace Melodune.Platform;

/// <summary>
/// The game's own clip format (".mdv"): a header ("MDV1", width, height, frames per second, frame count, all
/// 16-bit little endian), then per frame a 32-bit length and the deflated RGB bytes of that frame XOR the one
/// before it (the first against black). Frames of an animation differ little, so the deltas pack small.
/// </summary>
public static class VideoFile
{
    public const string Extension = ".mdv";
    public const int HeaderBytes = 12;
    private static ReadOnlySpan<byte> Magic => "MDV1"u8;

    public readonly record struct Header(int width, int height, int frameRate, int frameCount);

    /// <summary>Writes frames given as RGBA (row 0 at the top); the alpha is dropped.</summary>
    public static void Write(Stream output, int width, int height, int frameRate, IEnumerable<byte[]> rgbaFrames)
    {
        var frames = rgbaFrames.ToList();
        if (width is <= 0 or > ushort.MaxValue || height is <= 0 or > ushort.MaxValue) throw new ArgumentException("bad frame size");
        if (frameRate is <= 0 or > 240 || frames.Count is 0 or > ushort.MaxValue) throw new ArgumentException("bad frame rate or count");
        Span<byte> head = stackalloc byte[HeaderBytes];
        Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(head[6..], (ushort)height);
        BinaryPrimitives.WriteUInt16LittleEndian(head[8..], (ushort)frameRate);
        BinaryPrimitives.WriteUInt16LittleEndian(head[10..], (ushort)frames.Count);
        output.Write(head);

        var previous = new byte[width * height * 3];
        var delta = new byte[previous.Length];
        Span<byte> length = stackalloc byte[4];
        foreach (var rgba in frames)
        {
            if (rgba.Length != width * height * 4) throw new ArgumentException("a frame does not match the size");
            for (int p = 0, q = 0; q < previous.Length; p += 4, q += 3)
                for (int c = 0; c < 3; c++)
                {
                    delta[q + c] = (byte)(rgba[p + c] ^ previous[q + c]);
                    previous[q + c] = rgba[p + c];
                }
            using var packed = new MemoryStream();
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(delta);
            BinaryPrimitives.WriteInt32LittleEndian(length, (int)packed.Length);
            output.Write(length);
            packed.Position = 0;
            packed.CopyTo(output);
        }
    }

    /// <summary>Reads the header only; throws <see cref="InvalidDataException"/> for anything that is not a clip.</summary>
    public static Header ReadHeader(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes || !file[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a Melodune clip");
        var h = new Header(
            BinaryPrimitives.ReadUInt16LittleEndian(file[4..]),
            BinaryPrimitives.ReadUInt16LittleEndian(file[6..]),
            BinaryPrimitives.ReadUInt16LittleEndian(file[8..]),
            BinaryPrimitives.ReadUInt16LittleEndian(file[10..]));
        if (h.width == 0 || h.height == 0 || h.frameRate == 0 || h.frameCount == 0) throw new InvalidDataException("the clip is empty");
        return h;
    }

    /// <summary>Where each frame's packed bytes lie; a truncated or overlong frame ends the clip as damaged.</summary>
    public static (int offset, int length)[] IndexFrames(ReadOnlySpan<byte> file, Header h)
    {
        var index = new (int, int)[h.frameCount];
        int at = HeaderBytes;
        for (int i = 0; i < h.frameCount; i++)
        {
            if (at + 4 > file.Length) throw new InvalidDataException($"the clip ends before frame {i}");
            int n = BinaryPrimitives.ReadInt32LittleEndian(file[at..]);
            at += 4;
            if (n < 0 || n > file.Length - at) throw new InvalidDataException($"frame {i} runs past the end of the clip");
            index[i] = (at, n);
            at += n;
        }
        return index;
    }
}
