namespace Melodune.Platform;

/// <summary>
/// Runs the engine with no window at an exact frame rate: tests, simulations and tools build a scene,
/// step frames, press, release and read back. One frame is 1/<see cref="framesPerSecond"/> s of real time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, int framesPerSecond = 60)
    {
        backend = new HeadlessBackend();
        var o = options ?? new EngineOptions();
        engine = new Engine(new EngineOptions
        {
            dataPath = o.dataPath,
            contentRoot = o.contentRoot,
            logDirectory = o.logDirectory,
            echoLogToConsole = o.echoLogToConsole,
            randomSeed = o.randomSeed ?? 12345,
            wallClock = o.wallClock ?? new ManualWallClock(new DateTime(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc)),
            backend = backend,
            buildScenesInOwnFrame = o.buildScenesInOwnFrame,
            screenWidth = o.screenWidth,
            screenHeight = o.screenHeight,
            version = o.version,
            platform = o.platform,
        });
        this.framesPerSecond = framesPerSecond;
    }

    public Engine engine { get; }
    public HeadlessBackend backend { get; }
    public int framesPerSecond { get; }
    public double frameSeconds => 1.0 / framesPerSecond;

    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Tick(frameSeconds);
        return this;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds * framesPerSecond - 1e-9));

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        int max = (int)Math.Ceiling(maxSeconds * framesPerSecond);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            engine.Tick(frameSeconds);
        }
        return condition();
    }

    /// <summary>Presses the pointer at a screen point for the next frame (finger 0 begins).</summary>
    public HeadlessHost Press(Vector2 screen)
    {
        backend.MouseDown(screen);
        return Step();
    }

    public HeadlessHost Release()
    {
        backend.MouseUp();
        return Step();
    }

    /// <summary>Press and release at a screen point over two frames.</summary>
    public HeadlessHost Tap(Vector2 screen) => Press(screen).Release();

    /// <summary>Presses the point where a world position appears through the main camera.</summary>
    public HeadlessHost PressWorld(Vector3 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("No main camera");
        var s = cam.WorldToScreenPoint(world);
        return Press(new Vector2(s.X, s.Y));
    }

    public HeadlessHost KeyPress(KeyCode key)
    {
        backend.KeyDown(key);
        Step();
        backend.KeyUp(key);
        return Step();
    }

    public IEnumerable<string> LogLines(LogLevel? level = null) =>
        engine.Log.captured.Where(e => level is null || e.level == level).Select(e => e.message);

    public void Dispose() => engine.Shutdown();
}
