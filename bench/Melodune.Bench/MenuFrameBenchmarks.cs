using System.Numerics;
using BenchmarkDotNet.Attributes;
using Melodune.Game.Catalogue;
using Melodune.Game.Progression;
using Melodune.Platform;

namespace Melodune.Bench;

/// <summary>
/// Target: a frame of the home screen of the real "Gameplay" scene (a returning player, the lists built) allocates
/// nothing, left alone or while the wheel scrolls the home list. An allocation in every menu frame brings the
/// collector into the menus. The window's drawing is measured by bench/menu-frames.sh.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private GameplayBench _bench = null!;
    private HeadlessHost _host = null!;
    private ScrollRect _home = null!;
    private int _notch = 1;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new GameplayBench("menu", () =>
        {
            PlayerPrefs.SetInt("TutorialShown", 1);
            PlayerPrefs.SetInt("TutorialRewardGranted", 1);
        });
        _host = _bench.host;
        // A new day's calendar opens over the home screen; the player closes it.
        DailyRewards.instance?.dailyRewardPanel?.SetActive(false);
        _home = database.instance!.homeContent!.GetComponentInParent<ScrollRect>()!;
        _host.backend.MouseMove(new Vector2(_host.engine.Screen.width / 2f, _host.engine.Screen.height / 2f));
        float before = _home.content!.anchoredPosition.Y;
        for (int i = 0; i < 10; i++) ScrollFrame();
        Console.WriteLine($"// Home list moved {_home.content.anchoredPosition.Y - before} units over 10 notches");
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step();

    /// <summary>One notch of the wheel over the home list each frame, down to its end and back.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        float y = _home.content!.anchoredPosition.Y;
        if (_notch < 0 && y <= 0) _notch = 1;
        else if (_notch > 0 && y >= _home.scrollRange.Y) _notch = -1;
        _host.backend.Scroll(new Vector2(0, -_notch));
        _host.Step();
    }
}
