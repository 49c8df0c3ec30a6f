namespace Melodune.Platform;

/// <summary>A text resource.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
}

/// <summary>A picture file; the window backend uploads it on first draw.</summary>
public sealed class Texture2D(string name, string? file, int width, int height)
{
    public string name { get; } = name;
    public string? file { get; } = file;
    public int width { get; } = width;
    public int height { get; } = height;

    /// <summary>Pixels made in code (RGBA, row 0 at the top) for textures with no file.</summary>
    public byte[]? pixels { get; init; }

    /// <summary>Pixels that change while the game runs (a playing clip), read only when the picture is drawn.</summary>
    public ITextureStream? stream { get; init; }
}

/// <summary>A picture that changes: the backend uploads it anew whenever <see cref="version"/> moves.</summary>
public interface ITextureStream
{
    int version { get; }

    /// <summary>The current pixels, RGBA, row 0 at the top; made on demand, so a picture nobody draws costs nothing.</summary>
    ReadOnlySpan<byte> ReadPixels();
}

public sealed class Sprite(Texture2D texture)
{
    public Texture2D texture { get; } = texture;
    public string name => texture.name;
}
