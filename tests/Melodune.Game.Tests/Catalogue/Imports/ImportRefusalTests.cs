using System.Text;
using Melodune.Game.Catalogue.Imports;
using Melodune.Platform.Raylib;

namespace Melodune.Game.Tests.Catalogue.Imports;

/// <summary>Every refusal is one line and leaves nothing in the library; the same pair twice is one song.</summary>
public sealed class ImportRefusalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-import-refusal-").FullName;
    private readonly SongImporter _importer = new(new MediaDecoder(quiet: true));
    private ImportLibrary library => new(Path.Combine(_dir, "data"));

    private string File_(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string Lrc(string name, string text) => File_(name, Encoding.UTF8.GetBytes(text));

    /// <summary>A WAV of a quiet tone: 8-bit mono at 8 kHz keeps even a long one small.</summary>
    private string Wav(string name, double seconds, int rate = 8000)
    {
        int n = (int)(seconds * rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        using var s = new MemoryStream();
        Melodune.Synth.WavFile.Write(s, samples, rate, 1);
        return File_(name, s.ToArray());
    }

    private const string TwoLines = "[00:01.00]one\n[00:02.00]two\n";

    public static TheoryData<string, string> Refusals => new()
    {
        { "garbage", "not WAV, OGG Vorbis, MP3 or FLAC audio" },
        { "broken-wav", "does not decode" },
        { "too-large", "larger than 200 MB" },
        { "too-long", "longer than 20 minutes" },
        { "no-timed-line", "no timed line" },
        { "all-past-end", "start after the audio's end" },
        { "one-line", "only one timed line" },
        { "too-many-lines", "more than 10000" },
        { "lrc-too-large", "larger than 1 MB" },
        { "folder", "is a folder, not a file" },
        { "fifo", "is not a regular file" },
        { "device", "is not a regular file" },
        { "missing", "no such file" },
        { "no-lyrics", "no LRC file given or found beside it" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_import_is_refused_with_one_line_and_keeps_nothing(string kind, string reason)
    {
        var (audio, lrc) = Case(kind);
        var refused = Assert.Throws<ImportRefused>(() => _importer.Import(new ImportSource(audio, lrc), library));
        Assert.Contains(reason, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Empty(library.List());
        Assert.True(!Directory.Exists(library.root) || !Directory.EnumerateFileSystemEntries(library.root).Any());
    }

    private (string audio, string? lrc) Case(string kind)
    {
        string lrc = Lrc("ok.lrc", TwoLines);
        switch (kind)
        {
            case "garbage": return (File_("x.mp3", Encoding.ASCII.GetBytes("this is no audio at all")), lrc);
            case "broken-wav": return (File_("x.wav", [.. "RIFF\0\0\0\0WAVEjunk"u8, .. new byte[64]]), lrc);
            case "too-large":
                string big = Path.Combine(_dir, "big.wav");
                using (var f = File.Create(big)) f.SetLength(201L << 20);
                return (big, lrc);
            case "too-long": return (Wav("long.wav", 20 * 60 + 5), lrc);
            case "no-timed-line": return (Wav("a.wav", 5), Lrc("b.lrc", "[ti:nothing]\njust words\n"));
            case "all-past-end": return (Wav("a.wav", 5), Lrc("b.lrc", "[00:06.00]late\n[00:07.00]later"));
            case "one-line": return (Wav("a.wav", 5), Lrc("b.lrc", "[00:01.00]alone"));
            case "too-many-lines": return (Wav("a.wav", 5), Lrc("b.lrc", string.Concat(Enumerable.Range(0, 10_001).Select(i => $"[00:01.{i % 100:00}]x\n"))));
            case "lrc-too-large": return (Wav("a.wav", 5), Lrc("b.lrc", TwoLines + new string(' ', 1 << 20)));
            case "folder": return (Directory.CreateDirectory(Path.Combine(_dir, "folder.mp3")).FullName, lrc);
            case "fifo":
                string fifo = Path.Combine(_dir, "pipe.mp3");
                Assert.Equal(0, Mkfifo(fifo, 0x1b6));
                return (fifo, lrc);
            case "device": return ("/dev/zero", lrc);
            case "missing": return (Path.Combine(_dir, "gone.mp3"), lrc);
            case "no-lyrics": return (Wav("alone.wav", 5), null);
            default: throw new ArgumentException(kind);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void Lines_past_the_end_are_dropped_and_counted_and_long_lines_cut_as_the_chart_cuts()
    {
        string audio = Wav("a.wav", 5);
        string lrc = Lrc("a.lrc", $"[00:01.00]one\n[00:02.00]{new string('x', 130)}\n[00:03.00]three\n[00:09.00]past\n[00:11.00]past too");
        var (song, prepared) = _importer.Import(new ImportSource(audio, lrc), library);
        Assert.Equal(2, prepared.droppedPastEnd);
        Assert.Equal(1, prepared.cutLines);
        Assert.Equal(3, song.lines);
        var record = library.ReadRecord(song.id)!;
        Assert.Equal(Melodune.Game.Play.ReadData.MaxLyricLength, record.lyrics[1].x.Length);
        Assert.Equal("5000", record.songDurationms);
        Assert.Equal("a", song.title);
        Assert.Equal("Unknown artist", song.artist);
        // The stored record is a clean chart record.
        Assert.Empty(Melodune.Game.Catalogue.ChartChecker.CheckText("[" + File.ReadAllText(song.recordFile) + "]", "imported", null));
    }

    [Fact]
    public void The_same_pair_twice_is_the_same_song_and_moving_the_originals_changes_nothing()
    {
        string audio = Wav("song.wav", 5), lrc = Lrc("song.lrc", TwoLines);
        var (first, _) = _importer.Import(new ImportSource(audio, lrc), library);
        // Found beside the audio by its name, and under another title: still the same pair.
        var (again, prepared) = _importer.Import(new ImportSource(audio, null, title: "Another"), library);
        Assert.True(prepared.alreadyImported);
        Assert.Equal(first.id, again.id);
        Assert.Single(library.List());
        File.Delete(audio);
        File.Delete(lrc);
        Assert.True(File.Exists(library.Find(first.id)!.audioFile));
    }

    [Fact]
    public void Removing_a_song_takes_its_files_and_scores_and_leaves_the_others()
    {
        var (a, _) = _importer.Import(new ImportSource(Wav("a.wav", 5), Lrc("a.lrc", TwoLines)), library);
        var (b, _) = _importer.Import(new ImportSource(Wav("b.wav", 6), Lrc("b.lrc", TwoLines)), library);
        library.KeepBest(a.id, rockstar: true, 500);
        library.KeepBest(b.id, rockstar: false, 700);
        Assert.True(library.Remove(a.id));
        Assert.False(Directory.Exists(a.folder));
        Assert.False(library.Scores()["rockstar"].ContainsKey(a.id));
        Assert.Equal(700, library.Scores()["legend"][b.id]);
        Assert.Equal([b.id], library.List().Select(s => s.id));
        Assert.False(library.Remove(a.id));
        Assert.False(library.Remove("../../etc"));
    }

    [Fact]
    public void Check_chart_finds_the_imported_songs_clean_and_reports_a_damaged_one()
    {
        var (a, _) = _importer.Import(new ImportSource(Wav("a.wav", 5), Lrc("a.lrc", TwoLines)), library);
        var (b, _) = _importer.Import(new ImportSource(Wav("b.wav", 6), Lrc("b.lrc", TwoLines)), library);
        Assert.Empty(Melodune.Game.Catalogue.ChartChecker.CheckImported(library));
        File.WriteAllText(b.recordFile, File.ReadAllText(b.recordFile).Replace("\"0:02.000\"", "\"0:09.000\""));
        File.Delete(a.coverFile);
        var problems = Melodune.Game.Catalogue.ChartChecker.CheckImported(library);
        Assert.Contains(problems, p => p.StartsWith($"imported {a.id}: no cover", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("after the song's end", StringComparison.Ordinal) && p.Contains(b.id, StringComparison.Ordinal));
        using var output = new StringWriter();
        Assert.Equal(1, Melodune.Game.Catalogue.ChartChecker.RunImported(library, output));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
