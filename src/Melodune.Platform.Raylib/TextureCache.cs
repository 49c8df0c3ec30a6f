namespace Melodune.Platform.Raylib;

/// <summary>
/// GPU copies of the game's pictures. A picture file is decoded, scaled and given its mipmaps on a worker the
/// first time it is drawn, uploaded on the first frame after that, and released once it has not been drawn for
/// a while (a row scrolled away, a panel closed); drawn again, it is decoded again.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    // Pictures are shown at most about this large; bigger files are scaled down to save memory.
    private const int MaxSide = 320;
    private const int KeepFrames = 180;

    private sealed class Entry
    {
        public Raylib_cs.Texture2D? texture;
        public Task<Raylib_cs.Image?>? decode;
        public long lastDrawn;
        public bool failed;
        public int streamVersion;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new();
    private readonly List<Texture2D> _stale = new();
    private long _frame;

    /// <summary>The texture to draw, or null while it is being decoded (or cannot be).</summary>
    public Raylib_cs.Texture2D? Get(Texture2D t)
    {
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry();
            _entries[t] = e;
            // Pictures made in code are small: uploaded on the spot.
            if (t.stream is { } stream) e.texture = UploadStream(t, stream, e);
            else if (t.pixels is { } px) e.texture = UploadPixels(t, px);
            else if (t.file is { } file) e.decode = Task.Run(() => Decode(file));
            else e.failed = true;
        }
        e.lastDrawn = _frame;
        if (t.stream is { } changing && e.texture is { } current && changing.version != e.streamVersion)
        {
            e.streamVersion = changing.version;
            fixed (byte* p = changing.ReadPixels()) RL.UpdateTexture(current, p);
        }
        if (e.texture is null && e.decode is { IsCompleted: true } done)
        {
            e.decode = null;
            if (done.Result is { } image)
            {
                var tex = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
                if (tex.Id != 0)
                {
                    RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
                    e.texture = tex;
                }
                else e.failed = true;
            }
            else e.failed = true;
        }
        return e.texture;
    }

    public bool Pending(Texture2D t) => _entries.TryGetValue(t, out var e) && e.decode is not null;

    /// <summary>After drawing a frame: lets go of what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        foreach (var (t, e) in _entries)
            if (_frame - e.lastDrawn > KeepFrames && t.pixels is null && (e.decode is null || e.decode.IsCompleted)) _stale.Add(t);
        foreach (var t in _stale)
        {
            Release(_entries[t]);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    private static Raylib_cs.Image? Decode(string file)
    {
        if (!File.Exists(file)) return null;
        var image = RL.LoadImage(file);
        if (image.Width <= 0 || image.Height <= 0) return null;
        if (image.Width > MaxSide || image.Height > MaxSide)
        {
            float k = (float)MaxSide / Math.Max(image.Width, image.Height);
            RL.ImageResize(ref image, Math.Max(1, (int)(image.Width * k)), Math.Max(1, (int)(image.Height * k)));
        }
        // Mipmaps made here rather than by the driver: a software driver's first mipmap pass costs a long frame.
        RL.ImageMipmaps(ref image);
        return image;
    }

    private static Raylib_cs.Texture2D? UploadStream(Texture2D t, ITextureStream stream, Entry e)
    {
        e.streamVersion = stream.version;
        return UploadPixels(t, stream.ReadPixels());
    }

    private static Raylib_cs.Texture2D? UploadPixels(Texture2D t, ReadOnlySpan<byte> px)
    {
        if (t.width <= 0 || t.height <= 0 || px.Length < t.width * t.height * 4) return null;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            if (tex.Id == 0) return null;
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            return tex;
        }
    }

    private static void Release(Entry e)
    {
        if (e.texture is { } tex) RL.UnloadTexture(tex);
        e.texture = null;
        if (e.decode is { IsCompleted: true } d && d.Result is { } image) RL.UnloadImage(image);
        e.decode = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            e.decode?.Wait();
            Release(e);
        }
        _entries.Clear();
    }
}
