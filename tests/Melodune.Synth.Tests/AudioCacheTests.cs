/*
 * Checks that AudioCache renders a description file to a WAV file in a cache folder, serves that
 * file again while the description stays the same, and renders anew when the description changes
 * or the cached file is damaged. Further tests cover the length read from a description and the
 * refusal of invalid songs. Each test writes its input through Description into a temporary folder
 * of its own, since xUnit creates the class anew for each test and disposes it afterwards.
 */
namespace Melodune.Synth.Tests;

public sealed class AudioCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-cache-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Description(string name, string json)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Only the duration varies, so two results with different arguments differ in nothing else.
    /// </summary>
    private static string SongJson(int durationMs) => new SongDescription
    {
        Track = "cachetest",
        Seed = 3,
        Bpm = 120,
        Key = "C",
        Mode = "major",
        Progression = [1, 5, 6, 4],
        DurationMs = durationMs,
        Lead = [new(0.5, 0.3, 72)],
    }.ToJson();

    [Fact]
    public void A_song_is_rendered_once_and_then_served_from_the_cache()
    {
        string description = Description("cachetest.song.json", SongJson(3000));
        // A subfolder, so that counting the cached files does not count the description beside it.
        string cache = Path.Combine(_dir, "cache");

        string first = AudioCache.GetOrRender(description, cache);
        var written = File.GetLastWriteTimeUtc(first);
        string second = AudioCache.GetOrRender(description, cache);

        Assert.Equal(first, second);
        // The same path would also come back if the file were written again; the unchanged write
        // time shows that it was not.
        Assert.Equal(written, File.GetLastWriteTimeUtc(second));
        Assert.StartsWith("cachetest.song-", Path.GetFileName(first));
        Assert.Single(Directory.GetFiles(cache));
        using var stream = File.OpenRead(first);
        var (samples, rate, channels) = WavFile.Read(stream);
        Assert.Equal(44100, rate);
        Assert.Equal(2, channels);
        // The count covers both channels: 2 * 3 s * 44100 = 264600 samples.
        Assert.Equal(2 * 3 * 44100, samples.Length);
        Assert.Equal(3.0, AudioCache.GetLengthSeconds(description));
    }

    [Fact]
    public void The_cached_file_holds_exactly_the_songs_render()
    {
        // Notes of different lengths, one longer than the rest, and one that runs past the end.
        var song = SongDescription.Parse(SongJson(4000)) with { Lead = [new(0.2, 1.5, 72), new(1.8, 0.3, 76), new(2.4, 0.9, 67), new(3.7, 1.0, 74)] };
        // In a song of 4 s the last note would end at 3.7 + 1.0 = 4.7 s, so the comparison
        // includes a note cut off by the end.
        string description = Description("exact.song.json", song.ToJson());

        string cached = AudioCache.GetOrRender(description, Path.Combine(_dir, "cache"));

        using var expected = new MemoryStream();
        WavFile.Write(expected, SongRenderer.Render(song, AudioCache.SampleRate), AudioCache.SampleRate, 2);
        // Comparing whole files covers the header as well as the samples, and relies on two
        // renders of one song being identical.
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(cached));
    }

    [Fact]
    public void A_changed_description_gets_a_new_cache_file()
    {
        string description = Description("cachetest.song.json", SongJson(2000));
        string cache = Path.Combine(_dir, "cache");
        string first = AudioCache.GetOrRender(description, cache);

        // The path stays the same and only the content changes, so the new cache name has to come
        // from the content. The earlier file remains, which makes two.
        File.WriteAllText(description, SongJson(2500));
        string second = AudioCache.GetOrRender(description, cache);

        Assert.NotEqual(first, second);
        Assert.Equal(2, Directory.GetFiles(cache).Length);
    }

    [Fact]
    public void Sound_effect_descriptions_render_their_effect()
    {
        string description = Description("tap.sfx.json", "{\"effect\":\"tap\"}");

        string wav = AudioCache.GetOrRender(description, Path.Combine(_dir, "cache"));

        using var stream = File.OpenRead(wav);
        // 0.08 s gives 3528 frames, or 7056 samples over two channels. Rounding comes before the
        // cast because the cast alone would cut a product just below 3528 down to 3527.
        Assert.Equal(2 * (int)Math.Round(0.08 * 44100), WavFile.Read(stream).Samples.Length);
        Assert.Equal(0.08, AudioCache.GetLengthSeconds(description));
    }

    /// <summary>
    /// The cases run from no bytes at all to a file of full length. "header only" keeps the 44
    /// bytes of a plain PCM header without samples; "wrong header" replaces just the first four
    /// bytes, so a check of the size would miss it. It works on a clone because the test still
    /// needs the intact bytes for comparison.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedCacheFiles => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..(b.Length / 2)] },
        { "header only", b => b[..44] },
        { "wrong header", b => { var c = (byte[])b.Clone(); "JUNK"u8.CopyTo(c); return c; } },
    };

    [Theory]
    [MemberData(nameof(DamagedCacheFiles))]
    public void A_damaged_cache_file_is_rendered_again(string damage, Func<byte[], byte[]> damageIt)
    {
        string description = Description("cachetest.song.json", SongJson(1000));
        string cache = Path.Combine(_dir, "cache");
        string wav = AudioCache.GetOrRender(description, cache);
        byte[] whole = File.ReadAllBytes(wav);
        File.WriteAllBytes(wav, damageIt(whole));

        // The description has not changed, so the repaired file must take the same path and, as
        // the next check shows, the same bytes.
        Assert.Equal(wav, AudioCache.GetOrRender(description, cache));
        Assert.True(whole.SequenceEqual(File.ReadAllBytes(wav)), damage);
    }

    /// <summary>
    /// In order: missing fields, a negative duration, a tempo of zero, an empty progression, and a
    /// duration of 2,000,000,000 ms, which is about 23 days of audio.
    /// </summary>
    [Theory]
    [InlineData("{\"track\":\"x\"}")]
    [InlineData("{\"track\":\"x\",\"seed\":1,\"bpm\":120,\"key\":\"C\",\"mode\":\"major\",\"progression\":[1],\"durationMs\":-5,\"lead\":[]}")]
    [InlineData("{\"track\":\"x\",\"seed\":1,\"bpm\":0,\"key\":\"C\",\"mode\":\"major\",\"progression\":[1],\"durationMs\":1000,\"lead\":[]}")]
    [InlineData("{\"track\":\"x\",\"seed\":1,\"bpm\":120,\"key\":\"C\",\"mode\":\"major\",\"progression\":[],\"durationMs\":1000,\"lead\":[]}")]
    [InlineData("{\"track\":\"x\",\"seed\":1,\"bpm\":120,\"key\":\"C\",\"mode\":\"major\",\"progression\":[1],\"durationMs\":2000000000,\"lead\":[]}")]
    public void A_damaged_song_description_is_refused_before_anything_is_rendered(string json)
    {
        string description = Description("bad.song.json", json);
        // Asking for the length needs no cache folder. Record.Exception returns null when nothing
        // is thrown, and the check below then fails too.
        var e = Record.Exception(() => AudioCache.GetLengthSeconds(description));
        Assert.True(e is System.Text.Json.JsonException or InvalidDataException, e?.GetType().Name);
    }
}
