using System.Diagnostics;
using Melodune.Game.Catalogue.Imports;
using Melodune.Platform.Raylib;

namespace Melodune.Game.Tests.Catalogue.Imports;

/// <summary>Without an LRC the audio's own lyrics are used; title, artist and cover come from the audio's tags.</summary>
public sealed class ImportTagTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-import-tags-").FullName;
    private readonly SongImporter _importer = new(new MediaDecoder(quiet: true));
    private ImportLibrary library => new(Path.Combine(_dir, "data"));
    private const string Lyrics = "[00:01.00]first from the tag\n[00:02.50]second from the tag";

    private string Wav()
    {
        var samples = new float[5 * 22050 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.02f);
        string path = Path.Combine(_dir, "tone.wav");
        using var f = File.Create(path);
        Melodune.Synth.WavFile.Write(f, samples, 22050, 2);
        return path;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program}: {err}");
    }

    [Fact]
    public void Vorbis_lyrics_title_and_artist_tags_make_the_song_without_an_lrc()
    {
        string ogg = Path.Combine(_dir, "tagged.ogg");
        Run("oggenc", "-Q", "-t", "Tag Title", "-a", "Tag Artist", "-c", "LYRICS=" + Lyrics, "-o", ogg, Wav());
        var (song, _) = _importer.Import(new ImportSource(ogg), library);
        Assert.Equal(("Tag Title", "Tag Artist", 2), (song.title, song.artist, song.lines));
        Assert.Equal("first from the tag", library.ReadRecord(song.id)!.lyrics[0].x);
    }

    [Fact]
    public void Id3_timed_lyrics_are_read_and_the_lrc_tags_win_over_the_audio_tags()
    {
        string mp3 = Path.Combine(_dir, "tagged.mp3");
        Run("lame", "--quiet", "--tt", "Tag Title", "--ta", "Tag Artist", Wav(), mp3);
        using (var file = TagLib.File.Create(mp3))
        {
            var id3 = (TagLib.Id3v2.Tag)file.GetTag(TagLib.TagTypes.Id3v2, true);
            var frame = new TagLib.Id3v2.SynchronisedLyricsFrame("", "eng", TagLib.Id3v2.SynchedTextType.Lyrics)
            {
                Format = TagLib.Id3v2.TimestampFormat.AbsoluteMilliseconds,
                Text = [new TagLib.Id3v2.SynchedText(1200, "timed one"), new TagLib.Id3v2.SynchedText(3400, "timed two")],
            };
            id3.AddFrame(frame);
            file.Save();
        }
        var (fromTags, _) = _importer.Import(new ImportSource(mp3), library);
        Assert.Equal(("Tag Title", "Tag Artist"), (fromTags.title, fromTags.artist));
        var record = library.ReadRecord(fromTags.id)!;
        Assert.Equal(["timed one", "timed two"], record.lyrics.Select(l => l.x));
        Assert.Equal(["0:01.200", "0:03.400"], record.lyrics.Select(l => l.t));

        string lrc = Path.Combine(_dir, "other.lrc");
        File.WriteAllText(lrc, "[ti:Lrc Title]\n" + Lyrics);
        var (fromLrc, _) = _importer.Import(new ImportSource(mp3, lrc, artist: "Given Artist"), library);
        Assert.Equal(("Lrc Title", "Given Artist"), (fromLrc.title, fromLrc.artist));
    }

    [Fact]
    public void An_embedded_picture_becomes_the_cover_else_one_is_drawn()
    {
        string picture = Path.Combine(_dir, "red.png");
        var red = Enumerable.Range(0, 64 * 32).SelectMany(_ => new byte[] { 230, 20, 30, 255 }).ToArray();
        File.WriteAllBytes(picture, Melodune.Platform.Png.Encode(64, 32, red));
        string mp3 = Path.Combine(_dir, "pictured.mp3"), plain = Path.Combine(_dir, "plain.mp3");
        string wav = Wav();
        Run("lame", "--quiet", "--ti", picture, wav, mp3);
        Run("lame", "--quiet", "-b", "96", wav, plain);
        File.WriteAllText(Path.Combine(_dir, "pictured.lrc"), Lyrics);
        File.WriteAllText(Path.Combine(_dir, "plain.lrc"), Lyrics);
        var (pictured, _) = _importer.Import(new ImportSource(mp3), library);
        var (drawn, _) = _importer.Import(new ImportSource(plain), library);
        Assert.Equal((230, 20, 30), Centre(pictured.coverFile));
        Assert.NotEqual((230, 20, 30), Centre(drawn.coverFile));
    }

    private static (int r, int g, int b) Centre(string png)
    {
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            Assert.Equal((512, 512), (image.Width, image.Height));
            var c = Raylib_cs.Raylib.GetImageColor(image, 256, 256);
            return (c.R, c.G, c.B);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
