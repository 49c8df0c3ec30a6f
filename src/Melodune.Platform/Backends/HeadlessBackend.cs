namespace Melodune.Platform;

/// <summary>
/// No window, no sound device: tests, simulations and tools inject input and read what the game asked for.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly InputFrame _frame = new() { hasMouse = false };
    private string _clipboard = "";

    public Engine? engine { get; private set; }
    public List<(AudioClip clip, float volume)> oneShots { get; } = new();
    public List<string> capturedScreens { get; } = new();

    /// <summary>
    /// Keys held down from now on until released. <paramref name="at"/> is when, on the engine's unscaled clock,
    /// between the last frame and the next; without it the press happens at the next frame.
    /// </summary>
    public void KeyDown(KeyCode k, double? at = null)
    {
        if (!_frame.keysDown.Add(k)) return;
        if (at is { } t) _frame.keyDownTimes[k] = t;
    }

    public void KeyUp(KeyCode k, double? at = null)
    {
        if (!_frame.keysDown.Remove(k)) return;
        // Down and up again before a frame read either: a tap within the frame.
        if (_frame.keyDownTimes.ContainsKey(k)) _frame.keysTapped.Add(k);
        if (at is { } t) _frame.keyUpTimes[k] = t;
    }

    public void Type(string text) => _frame.typed.AddRange(text);
    public void Drop(params string[] files) => _frame.dropped.AddRange(files);
    public void MouseMove(Vector2 screen) { _frame.mousePosition = screen; _frame.hasMouse = true; }

    public void MouseDown(Vector2 screen, double? at = null)
    {
        _frame.mousePosition = screen;
        _frame.hasMouse = true;
        _frame.mouseDown = true;
        _frame.mouseDownTime = at;
    }

    public void MouseUp(double? at = null)
    {
        _frame.mouseDown = false;
        _frame.mouseUpTime = at;
    }
    public void Scroll(Vector2 delta) => _frame.scrollDelta += delta;

    /// <summary>A raw touch for the next frame only.</summary>
    public void AddTouch(Touch t) => _frame.touches.Add(t);

    public void Attach(Engine e) => engine = e;
    public void Detach() => engine = null;
    public InputFrame PollInput() => _frame;
    public void Render() { }
    public void PlayOneShot(AudioClip clip, float volume) => oneShots.Add((clip, volume));

    /// <summary>A sound device as a test plays it: where it sounds a source at this frame (null: the engine's clock).</summary>
    public Func<AudioSource, double?>? device { get; set; }

    public double? HeardTime(AudioSource source) => device?.Invoke(source);
    public void OpenUrl(string url) { }

    /// <summary>Headless frames have no pixels: a tiny valid PNG stands in, written atomically.</summary>
    public void CaptureScreen(string path)
    {
        capturedScreens.Add(path);
        AtomicFile.WriteAllBytes(path, Png.Encode(1, 1, new byte[] { 0, 0, 0, 255 }));
    }

    public void SetClipboard(string text) => _clipboard = text;
    public string GetClipboard() => _clipboard;
}
