using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Melodune.Game.Catalogue.Imports;
using Melodune.Platform.Raylib;
using Melodune.Synth;

namespace Melodune.Bench;

/// <summary>
/// Target: importing a 4-minute MP3 with its LRC takes under 2 s. Beside it, the first play's audio load of an
/// imported song (its stored WAV opened as the mixer opens it) against a shipped one's (rendered into the cache,
/// then opened): the imported song must start no slower. Needs lame (scripts/packages.sh ensure_test_tools).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 6)]
public class ImportBenchmarks
{
    private string _dir = "", _mp3 = "", _lrc = "", _description = "", _library = "", _importedWav = "";
    private SongImporter _importer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("melodune-import-bench-").FullName;
        _importer = new SongImporter(new MediaDecoder(quiet: true));
        string songs = Path.Combine(AppContext.BaseDirectory, "Content", "Songs");
        _description = Directory.GetFiles(songs, "*" + AudioCache.SongSuffix).MaxBy(f => SongDescription.Load(f).DurationMs)!;
        // Our own song, repeated to four minutes.
        var song = SongRenderer.Render(SongDescription.Load(_description), AudioCache.SampleRate);
        int frames = 240 * AudioCache.SampleRate;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            int k = i % (song.Length / 2);
            left[i] = song[2 * k];
            right[i] = song[2 * k + 1];
        }
        string wav = Path.Combine(_dir, "four-minutes.wav");
        using (var f = File.Create(wav)) WavFile.WriteStereo(f, left, right, AudioCache.SampleRate);
        _mp3 = Path.Combine(_dir, "four-minutes.mp3");
        using (var lame = Process.Start("lame", ["--quiet", "-b", "192", wav, _mp3])) lame.WaitForExit();
        _lrc = Path.Combine(_dir, "four-minutes.lrc");
        File.WriteAllLines(_lrc, Enumerable.Range(0, 58).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"[{(2 + i * 4) / 60:00}:{(2 + i * 4) % 60:00}.00]Line number {i} of the long song")));
        var (imported, _) = _importer.Import(new ImportSource(_mp3, _lrc), new ImportLibrary(Path.Combine(_dir, "kept")));
        _importedWav = imported.audioFile;
    }

    [IterationSetup(Target = nameof(ImportFourMinuteMp3))]
    public void FreshLibrary() => _library = Directory.CreateTempSubdirectory("melodune-import-bench-lib-").FullName;

    [IterationCleanup(Target = nameof(ImportFourMinuteMp3))]
    public void RemoveLibrary() => Directory.Delete(_library, recursive: true);

    [Benchmark]
    public string ImportFourMinuteMp3() => _importer.Import(new ImportSource(_mp3, _lrc), new ImportLibrary(_library)).song.id;

    [IterationSetup(Target = nameof(FirstPlayShippedSong))]
    public void FreshCache() => _library = Directory.CreateTempSubdirectory("melodune-import-bench-cache-").FullName;

    [IterationCleanup(Target = nameof(FirstPlayShippedSong))]
    public void RemoveCache() => Directory.Delete(_library, recursive: true);

    [Benchmark]
    public uint FirstPlayShippedSong() => Open(AudioCache.GetOrRender(_description, _library));

    [Benchmark]
    public uint FirstPlayImportedSong() => Open(_importedWav);

    // What the mixer does when a song first plays: the file decoded and put into its playing format.
    private static uint Open(string file)
    {
        var wave = Raylib_cs.Raylib.LoadWave(file);
        Raylib_cs.Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, 2);
        uint frames = wave.SampleCount;
        Raylib_cs.Raylib.UnloadWave(wave);
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);
}
