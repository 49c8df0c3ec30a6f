namespace Melodune.Platform.Raylib;

/// <summary>GPU copies of the game's pictures, uploaded on first draw.</summary>
public sealed unsafe class TextureCache : IDisposable
{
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
            var loaded = RL.LoadTexture(f);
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
