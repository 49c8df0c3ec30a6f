using System.Diagnostics;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>Runs frames until the window closes or the game quits; each frame is the real time since the last.</summary>
public sealed class GameLoop(Engine engine, RaylibBackend backend)
{
    public InputScript? script { get; init; }
    public PerfLog? perf { get; init; }
    public SyncLog? sync { get; init; }

    public void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = -1;
        while (!backend.closeRequested && !engine.App.quitRequested)
        {
            long stamp = Stopwatch.GetTimestamp();
            double now = clock.Elapsed.TotalSeconds;
            backend.frameTimestamp = stamp;
            double dt = last < 0 ? 1.0 / Math.Max(1, engine.App.targetFrameRate) : now - last;
            if (last < 0) clock.Restart();
            last = last < 0 ? 0 : now;
            script?.Apply(last, backend.script);
            long start = Stopwatch.GetTimestamp();
            engine.Tick(dt);
            double workMs = Stopwatch.GetElapsedTime(start, backend.lastPresentTimestamp).TotalMilliseconds;
            perf?.Frame(last, dt * 1000, workMs, backend.audio);
            sync?.Frame(engine, backend);
        }
    }
}
