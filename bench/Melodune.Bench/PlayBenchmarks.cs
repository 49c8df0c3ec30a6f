using System.Numerics;
using BenchmarkDotNet.Attributes;
using Melodune.Game.Play;
using Melodune.Game.Scenes;
using Melodune.Game.Session;
using Melodune.Platform;
using Timer = Melodune.Game.Play.Timer;

namespace Melodune.Bench;

/// <summary>
/// Targets: the Legend layout of the longest shipped song is written in at most 1 ms; one play frame of that
/// field (every row's components, a touch polled by every lane object, the bar's triggers, clock and progress)
/// takes at most 0.2 ms. The field uses the game's own row templates and bar.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    private HeadlessHost _host = null!;
    private TileManager _layout = null!;
    private GameObject _bar = null!;
    private Timer _clock = null!;
    private int _longest;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { contentRoot = Path.Combine(AppContext.BaseDirectory, "Content"), randomSeed = 7 });
        PlayerPrefs.SetInt("TutorialShown", 1);
        ReadData chart;
        using (_host.engine.DeferAwake())
        {
            chart = new GameObject("ReadData").AddComponent<ReadData>();
            var field = PlayField.Build(chart);
            _layout = field.layout;
            _bar = field.bar;
            new GameObject("GameManager").AddComponent<GameManager>();
            _clock = new GameObject("Timer").AddComponent<Timer>();
            _clock.timeBar = new GameObject("TimeBar").AddComponent<Slider>();
            new GameObject("Filler").AddComponent<Filler>();
        }
        _longest = LongestSong(chart);
        chart.read(_longest);
        ButtonManager.ms = chart.myRecord.songDurationms ?? 0;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static int LongestSong(ReadData chart)
    {
        int best = 0, bestMs = -1;
        for (int i = 0; i < chart.RecordCount; i++)
        {
            int ms = chart.Record(i).songDurationms ?? 0;
            if (ms > bestMs) (best, bestMs) = (i, ms);
        }
        return best;
    }

    private void ClearField()
    {
        var t = _layout.transform;
        while (t.childCount > 0) Component.DestroyImmediate(t.GetChild(t.childCount - 1).gameObject);
        _bar.transform.position = new Vector3(0, 0, PlayField.BarStart);
        _host.Step();
    }

    [IterationSetup(Target = nameof(WriteLegend))]
    public void BeforeWrite() => ClearField();

    // One call per iteration: the runtime's tiers settle only after a couple of hundred layouts.
    [Benchmark, InvocationCount(1), WarmupCount(200)]
    public void WriteLegend() => _layout.WriteLegend();

    [IterationSetup(Target = nameof(PlayFrame))]
    public void BeforeFrames()
    {
        ClearField();
        _layout.WriteLegend();
        // Each iteration is a new run: its clock starts at zero, as a new scene's does. Kept running, it passed
        // the ten minutes of labels made up front after a few iterations and formatted one every frame.
        _clock.startTime = 0;
        _bar.GetComponent<BarManager>()!.enabled = true;
        // Into the song, so rows are entering and leaving the zones.
        _host.StepSeconds(20);
    }

    /// <summary>One frame with a touch beginning on an empty part of the screen: every lane object polls it.</summary>
    [Benchmark, InvocationCount(3000)]
    public void PlayFrame()
    {
        _host.backend.AddTouch(new Touch { fingerId = 1, position = new Vector2(20, 1900), phase = TouchPhase.Began });
        _host.engine.Tick(1.0 / 60);
    }
}
