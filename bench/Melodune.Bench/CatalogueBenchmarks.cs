using BenchmarkDotNet.Attributes;
using Melodune.Game;
using Melodune.Game.Catalogue;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Target: the frame that rebuilds every song list of the real "Gameplay" scene (before the tutorial, when the
/// lists hold the most rows: up to four per record, pictures included), together with the next frame in which the
/// new rows start, takes at most 4 ms; and no picture is read from the resources twice. <see cref="PlainFrames"/>
/// is the same two frames without a rebuild.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private GameplayBench _bench = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new GameplayBench("catalogue", () => PlayerPrefs.DeleteKey("TutorialShown"));
        _host = _bench.host;
        var db = database.instance!;
        var lists = new[] { db.homeContent, db.myMusicContent, db.browseSoloContent, db.LockSongContent, db.LockSong1DayContent, db.FirstTimeGamePlay, db.TutorialRewardContainer };
        Console.WriteLine($"// Rows per rebuild: {lists.Sum(l => l!.childCount)}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var twice = RunState.Current.catalogue.pictureReads.Where(p => p.Value > 1).Select(p => p.Key).ToList();
        Console.WriteLine($"// Pictures read: {RunState.Current.catalogue.pictureReads.Count}, read more than once: {twice.Count} {string.Join(' ', twice)}");
        _bench.Dispose();
    }

    [Benchmark]
    public void Rebuild()
    {
        database.done = true;
        _host.Step(2);
    }

    [Benchmark(Baseline = true)]
    public void PlainFrames() => _host.Step(2);
}
