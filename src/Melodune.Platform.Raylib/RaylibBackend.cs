using System.Diagnostics;
using Raylib_cs;

namespace Melodune.Platform.Raylib;

/// <summary>
/// The desktop window: draws the scene and its UI each frame, reads mouse, touch and keyboard, plays the
/// engine's audio on the sound device (or runs silent without one), captures frames and opens addresses.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private readonly WindowOptions _options;
    private readonly List<string> _captures = new();
    private Engine? _engine;
    private FontSet? _fonts;
    private TextureCache? _textures;
    private ScenePass? _scene;
    private UiPass? _ui;
    private AudioOutput? _audio;
    private string? _audioWarning;
    private int _fps = -1;
    private bool _open;
    private bool _pipelineWarm;

    public RaylibBackend(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    public ScriptedInput script { get; } = new();
    public bool closeRequested { get; private set; }
    public AudioOutput? audio => _audio;
    /// <summary>The clock reading (Stopwatch) the coming frame's engine time belongs to; the sound follows it.</summary>
    public long frameTimestamp { get; set; }
    /// <summary>When the last frame was handed to the display (before waiting for the next frame).</summary>
    public long lastPresentTimestamp => lastPhases.ui;
    /// <summary>Where the last frame's drawing spent its time, for the perf log.</summary>
    public FramePhases lastPhases { get; private set; }

    /// <summary>Why no window can open here (no display server), or null when one can.</summary>
    public static string? DisplayProblem() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display available: set DISPLAY or WAYLAND_DISPLAY to run the game in a window."
            : null;

    /// <summary>Opens the window, fonts and sound device; false with a one-line reason when the window cannot open.</summary>
    public bool Open(out string? error)
    {
        error = DisplayProblem();
        if (error is not null) return false;
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(_options.width, _options.height, _options.title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"The window library could not be loaded: {e.Message}";
            return false;
        }
        if (!RL.IsWindowReady())
        {
            error = "The window could not be opened (no usable display or OpenGL driver).";
            return false;
        }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        // Raylib notes every glyph taller than its size (music symbols are); that is expected here.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        _fonts = new FontSet(FontFiles.Find(_options.fontDirectory));
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _textures = new TextureCache();
        _scene = new ScenePass(_fonts);
        _ui = new UiPass(_fonts, _textures);
        _audio = AudioOutput.Open(_options.audio, out _audioWarning, _options.audioTrace);
        return true;
    }

    public void Attach(Engine engine)
    {
        if (!_open) throw new InvalidOperationException("Open the window before starting the engine");
        _engine = engine;
        _audio!.log = engine.Log;
        engine.TextMeasurer = _fonts!;
        engine.Screen.width = RL.GetScreenWidth();
        engine.Screen.height = RL.GetScreenHeight();
        if (_audioWarning is not null) engine.Log.Write(LogLevel.Warning, _audioWarning);
        if (_fonts!.files.regular is null) engine.Log.Write(LogLevel.Warning, "No text font found: using the built-in font");
        if (_fonts.files.music is null) engine.Log.Write(LogLevel.Warning, "No font for music symbols found");
    }

    public void Detach()
    {
        FinishCaptures();
        _engine = null;
        if (!_open) return;
        _open = false;
        _audio?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        RL.CloseWindow();
    }

    public void Render()
    {
        var e = _engine!;
        if (e.App.targetFrameRate != _fps)
        {
            // The frame's pace is kept here, not by the window library, so the devices are read while it waits.
            if (_fps < 0) RL.SetTargetFPS(0);
            _fps = e.App.targetFrameRate;
        }
        long start = Stopwatch.GetTimestamp();
        _audio!.Sync(e.Audio, frameTimestamp != 0 ? frameTimestamp : start, e.Time.speed);

        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var cam = Camera.main;
        RL.BeginDrawing();
        if (!_pipelineWarm)
        {
            _pipelineWarm = true;
            PipelineWarmUp.Draw(_fonts!, _textures!, w, h);
        }
        RL.ClearBackground((cam?.backgroundColor ?? Color.black).ToRaylib());
        if (cam is not null) _scene!.Draw(e, cam, Shake(e), w, h);
        long scene = Stopwatch.GetTimestamp();
        _textures!.BeginFrame();
        _ui!.Draw(e, w, h);
        if (_captures.Count > 0) WriteCaptures();
        ReportCaptureErrors();
        long ui = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        ReadDevices(poll: false);
        _textures.EndFrame();
        WaitForNextFrame();
        lastPhases = new FramePhases(start, scene, ui, Stopwatch.GetTimestamp(), _ui.layoutTicks, _textures.uploadTicks);
    }

    private long _frameEnd;

    /// <summary>
    /// Holds the frame to the target rate as the window library would (a frame lasts at least its share of a
    /// second, counted from the end of the last wait), reading the devices about every millisecond meanwhile:
    /// a press in the wait is known to within half of that.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (_fps > 0)
        {
            long due = _frameEnd + Stopwatch.Frequency / _fps;
            long sleepAbove = Stopwatch.Frequency * 3 / 2000;
            for (long now = Stopwatch.GetTimestamp(); now < due; now = Stopwatch.GetTimestamp())
            {
                // A sleep may run over by a fraction of a millisecond; the rest is waited out awake.
                if (due - now > sleepAbove) Thread.Sleep(1);
                else Thread.Yield();
                ReadDevices(poll: true);
            }
        }
        _frameEnd = Stopwatch.GetTimestamp();
    }

    // The desktop's vibration: the 3D view trembles while the shake lasts.
    private static Vector3 Shake(Engine e)
    {
        float left = e.App.shakeRemaining;
        if (left <= 0) return Vector3.Zero;
        float t = (float)e.Time.unscaledTime * 60f;
        float amp = 0.06f * MathF.Min(1, left / 0.1f);
        return new Vector3(MathF.Sin(t * 1.7f) * amp, MathF.Cos(t * 2.3f) * amp, 0);
    }

    public void PlayOneShot(AudioClip clip, float volume) => _audio?.PlayOneShot(clip, volume);

    /// <summary>
    /// Whether the song's clock is the device's. A scripted run steps the engine a frame at a time however slowly
    /// the machine draws, so the same script plays the same game: its song keeps the engine's clock instead.
    /// </summary>
    public bool songClockFromDevice { get; set; } = true;

    public double? HeardTime(AudioSource source) => songClockFromDevice
        ? _audio?.HeardTime(source, frameTimestamp != 0 ? frameTimestamp : Stopwatch.GetTimestamp(), _engine!.Audio.offsetSeconds)
        : null;

    public void OpenUrl(string url)
    {
        if (_engine is { } e) UrlLauncher.Open(url, e.Log);
    }

    public void CaptureScreen(string path) => _captures.Add(path);

    public void SetClipboard(string text) => RL.SetClipboardText(text);

    public string GetClipboard() => RL.GetClipboardText_() ?? "";
}
