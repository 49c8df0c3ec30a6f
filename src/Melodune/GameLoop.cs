using System.Diagnostics;
using Melodune.Game.Scenes;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>
/// Runs frames until the window closes or the game quits; each frame is the real time since the last. Under a
/// script every frame is one frame of the target rate and the script reads the engine's clock, so a slow
/// machine takes longer over a scripted run but plays the same one.
/// </summary>
public sealed class GameLoop(Engine engine, RaylibBackend backend)
{
    public InputScript? script { get; init; }
    public PerfLog? perf { get; init; }
    public SyncLog? sync { get; init; }
    public QuitSignal? signals { get; init; }

    /// <summary>The first-use work of the background warm-up: the game's own, then the engine's sorts.</summary>
    public static readonly IReadOnlyList<Action> FirstUseWork = [.. GameWarmUp.FirstUse, SortLikeTheFirstFieldFrame];

    // The physics step's key sort and the 3D pass's depth sorts of (depth, object) pairs: generic code over value
    // types that is compiled on first use. Forty items take the sort past its small-array path.
    private static void SortLikeTheFirstFieldFrame()
    {
        const int n = 40;
        var keys = new float[n];
        var order = new int[n];
        var pairs = new List<(float depth, object? item)>(n);
        for (int i = 0; i < n; i++)
        {
            keys[i] = (i * 7919) % n;
            order[i] = i;
            pairs.Add((keys[i], null));
        }
        Array.Sort(keys, order, 0, n);
        pairs.Sort(static (a, b) => b.depth.CompareTo(a.depth));
    }

    public void Run()
    {
        MethodWarmUp.Start(MethodWarmUp.GameAssemblies(), [.. FirstUseWork]);
        var clock = Stopwatch.StartNew();
        double last = -1;
        int loadsSeen = engine.Scenes.loadCount;
        bool collectYoung = false;
        var marks = new StartupTime.Marks();
        while (!backend.closeRequested && !engine.App.quitRequested && signals?.requested != true)
        {
            long stamp = Stopwatch.GetTimestamp();
            double now = clock.Elapsed.TotalSeconds;
            backend.frameTimestamp = stamp;
            double dt = last < 0 ? FrameStep : now - last;
            if (last < 0) clock.Restart();
            last = last < 0 ? 0 : now;
            double gameClock = engine.Time.unscaledTimeAsDouble;
            script?.Apply(gameClock, backend.script);
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            // Taken before the frame's work, not after its present: the wait for the frame's slot then absorbs
            // the collection instead of adding all of it to the interval.
            bool settled = engine.App.TakeCollectionRequest();
            // The lists were built in the frame before: the mark comes before the collection it asks for.
            marks.Frame(drawn: false, settled);
            if (settled) GC.Collect();
            else if (collectYoung)
            {
                collectYoung = false;
                GC.Collect(1);
            }
            int youngCollections = GC.CollectionCount(0);
            // A sync measurement compares the sound with the wall clock, so its scripted run keeps real frames.
            bool fixedStep = script is not null && sync is null;
            backend.songClockFromDevice = !fixedStep;
            engine.Tick(fixedStep ? FrameStep : dt);
            // A scene's build leaves megabytes in the young generation. When the build did not set off their
            // collection itself, it is taken at the head of the next frame, which only starts the scene and draws
            // nothing; left to itself it fell in the scene's first drawn frame.
            if (engine.Scenes.loadCount != loadsSeen)
            {
                loadsSeen = engine.Scenes.loadCount;
                collectYoung = !engine.frameDrawn && GC.CollectionCount(0) == youngCollections;
            }
            long end = Stopwatch.GetTimestamp();
            marks.Frame(engine.frameDrawn, settled: false);
            var jitSpent = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit;
            // A frame of a scene change (its build, its start) drew nothing: all of it was update.
            var phases = engine.frameDrawn ? backend.lastPhases : new FramePhases(end, end, end, end, 0, 0);
            double workMs = Stopwatch.GetElapsedTime(start, phases.ui).TotalMilliseconds;
            perf?.Frame(fixedStep ? gameClock : last, dt * 1000, workMs, PhasesOf(start, end, phases, jitSpent), backend.audio);
            sync?.Frame(engine, backend);
        }
    }

    private static PerfLog.Phases PhasesOf(long start, long end, FramePhases p, TimeSpan jit)
    {
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        return new PerfLog.Phases(Ms(p.start - start), Ms(p.scene - p.start), Ms(p.ui - p.scene), Ms(p.layoutTicks), Ms(p.uploadTicks),
            Ms(p.presented - p.ui), Ms(end - p.presented), jit.TotalMilliseconds);
    }

    private double FrameStep => 1.0 / (engine.App.targetFrameRate > 0 ? engine.App.targetFrameRate : 60);
}
