using System.Globalization;
using System.Text;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>What an audio file's own tags say: title, artist, lyrics (as LRC text) and the first picture.</summary>
public sealed record AudioTags(string? title, string? artist, string? lyrics, byte[]? picture)
{
    public static readonly AudioTags None = new(null, null, null, null);

    /// <summary>
    /// Reads the tags of the file's bytes; timed ID3 lyrics (SYLT) come out as LRC lines, plain lyrics (USLT,
    /// Vorbis LYRICS) as they stand, to be read as LRC. A file whose tags cannot be read has none.
    /// </summary>
    public static AudioTags Read(byte[] file, string kind)
    {
        try
        {
            using var tagged = TagLib.File.Create(new Bytes(file, "song" + kind), "taglib/" + kind.TrimStart('.'), TagLib.ReadStyle.None);
            var tag = tagged.Tag;
            string? lyrics = Synchronised(tagged) ?? NonEmpty(tag.Lyrics);
            byte[]? picture = tag.Pictures is { Length: > 0 } pics ? pics[0].Data.Data : null;
            return new AudioTags(NonEmpty(tag.Title), NonEmpty(tag.JoinedPerformers), lyrics, picture);
        }
        catch (Exception e) when (e is TagLib.CorruptFileException or TagLib.UnsupportedFormatException or IOException
                                      or ArgumentException or IndexOutOfRangeException or OverflowException or NullReferenceException)
        {
            return None;
        }
    }

    private static string? Synchronised(TagLib.File file)
    {
        if (file.GetTag(TagLib.TagTypes.Id3v2) is not TagLib.Id3v2.Tag id3) return null;
        foreach (var frame in id3.GetFrames<TagLib.Id3v2.SynchronisedLyricsFrame>())
        {
            if (frame.Format != TagLib.Id3v2.TimestampFormat.AbsoluteMilliseconds || frame.Text.Length == 0) continue;
            var lrc = new StringBuilder();
            foreach (var t in frame.Text)
            {
                long ms = t.Time;
                lrc.Append(CultureInfo.InvariantCulture, $"[{ms / 60000:00}:{ms / 1000 % 60:00}.{ms % 1000:000}]{t.Text.Trim()}\n");
            }
            return lrc.ToString();
        }
        return null;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private sealed class Bytes(byte[] data, string name) : TagLib.File.IFileAbstraction
    {
        public string Name => name;
        public Stream ReadStream { get; } = new MemoryStream(data, writable: false);
        public Stream WriteStream => throw new IOException("the tags are only read");
        public void CloseStream(Stream stream) { }
    }
}
