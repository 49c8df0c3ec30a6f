using System.IO.Compression;

namespace Melodune.Platform;

/// <summary>
/// Decodes a clip's frames in order, only when its picture is read: a player may move on every frame while
/// nothing is drawn (headless), and no frame is unpacked for it.
/// </summary>
internal sealed class VideoFrames : ITextureStream
{
    private readonly byte[] _file;
    private readonly (int offset, int length)[] _index;
    private readonly byte[] _rgb;
    private readonly byte[] _rgba;
    private int _decoded = -1;
    private int _wanted;

    public VideoFrames(byte[] file, VideoFile.Header header)
    {
        _file = file;
        _index = VideoFile.IndexFrames(file, header);
        _rgb = new byte[header.width * header.height * 3];
        _rgba = new byte[header.width * header.height * 4];
        texture = new Texture2D("video", null, header.width, header.height) { stream = this };
    }

    public Texture2D texture { get; }
    public int version => _wanted;
    public int framesDecoded { get; private set; }
    public string? error { get; private set; }

    public void Show(int frame) => _wanted = Math.Clamp(frame, 0, _index.Length - 1);

    public ReadOnlySpan<byte> ReadPixels()
    {
        if (_decoded == _wanted || error is not null) return _rgba;
        if (_wanted < _decoded)
        {
            Array.Clear(_rgb);
            _decoded = -1;
        }
        try
        {
            while (_decoded < _wanted) ApplyDelta(++_decoded);
        }
        catch (InvalidDataException e)
        {
            // A damaged frame freezes the picture on the last good one; the clip's timing goes on.
            error = $"frame {_decoded}: {e.Message}";
            return _rgba;
        }
        for (int p = 0, q = 0; q < _rgb.Length; p += 4, q += 3)
        {
            _rgba[p] = _rgb[q];
            _rgba[p + 1] = _rgb[q + 1];
            _rgba[p + 2] = _rgb[q + 2];
            _rgba[p + 3] = 255;
        }
        return _rgba;
    }

    private void ApplyDelta(int frame)
    {
        var (offset, length) = _index[frame];
        using var z = new ZLibStream(new MemoryStream(_file, offset, length, writable: false), CompressionMode.Decompress);
        Span<byte> chunk = stackalloc byte[4096];
        int at = 0;
        int n;
        while ((n = z.Read(chunk)) > 0)
        {
            if (at + n > _rgb.Length) throw new InvalidDataException("the frame is larger than the picture");
            for (int i = 0; i < n; i++) _rgb[at + i] ^= chunk[i];
            at += n;
        }
        if (at != _rgb.Length) throw new InvalidDataException("the frame is smaller than the picture");
        framesDecoded++;
    }
}
