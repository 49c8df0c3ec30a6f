namespace Melodune.Platform.Raylib;

/// <summary>GPU copies of the game's pictures, uploaded on first draw.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    // Pictures are shown at most about this large; bigger files are scaled down on upload to save memory.
    private const int MaxSide = 320;
    private readonly Dictionary<Texture2D, Raylib_cs.Texture2D?> _textures = new();

    public Raylib_cs.Texture2D? Get(Texture2D t)
    {
        if (_textures.TryGetValue(t, out var cached)) return cached;
        Raylib_cs.Texture2D? tex = null;
        if (t.pixels is { } px && t.width > 0 && t.height > 0 && px.Length >= t.width * t.height * 4)
        {
            fixed (byte* p = px)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        else if (t.file is { } f && File.Exists(f))
        {
            var image = RL.LoadImage(f);
            if (image.Width > MaxSide || image.Height > MaxSide)
            {
                float k = (float)MaxSide / Math.Max(image.Width, image.Height);
                RL.ImageResize(ref image, Math.Max(1, (int)(image.Width * k)), Math.Max(1, (int)(image.Height * k)));
            }
            var loaded = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            if (loaded.Id != 0) tex = loaded;
        }
        if (tex is { } ok)
        {
            var copy = ok;
            RL.GenTextureMipmaps(ref copy);
            RL.SetTextureFilter(copy, Raylib_cs.TextureFilter.Trilinear);
            tex = copy;
        }
        _textures[t] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) RL.UnloadTexture(tex);
        _textures.Clear();
    }
}
