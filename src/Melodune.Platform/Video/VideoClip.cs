namespace Melodune.Platform;

/// <summary>A clip of the content folder; only its header is read until a player prepares it.</summary>
public sealed class VideoClip(string name, string file, VideoFile.Header header)
{
    public string name { get; } = name;
    public string file { get; } = file;
    public int width => header.width;
    public int height => header.height;
    public int frameRate => header.frameRate;
    public int frameCount => header.frameCount;
    public double length => (double)header.frameCount / header.frameRate;

    internal VideoFile.Header header { get; } = header;
}
