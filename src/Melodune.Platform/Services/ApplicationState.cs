namespace Melodune.Platform;

/// <summary>Application services: identity, data folder, frame rate, focus and pause, addresses, capture, quit.</summary>
public sealed class ApplicationState
{
    private readonly Queue<(bool isFocus, bool value)> _events = new();

    internal ApplicationState(EngineOptions o)
    {
        version = o.version;
        platform = o.platform;
        persistentDataPath = o.dataPath ?? Path.Combine(Path.GetTempPath(), "melodune-memory");
    }

    public string version { get; }
    public string platform { get; }
    public string persistentDataPath { get; }
    public int targetFrameRate { get; set; } = 60;
    public bool isFocused { get; private set; } = true;
    public bool isPaused { get; private set; }
    public bool quitRequested { get; private set; }
    public bool keepScreenOn { get; set; }

    /// <summary>Files handed to the share sheet, in order.</summary>
    public List<(string file, string subject, string title, string text)> sharedFiles { get; } = new();

    /// <summary>Real seconds of screen shake left (the desktop's vibration).</summary>
    public float shakeRemaining { get; internal set; }

    internal void Shake(float seconds) => shakeRemaining = Math.Max(shakeRemaining, seconds);

    internal void TickShake(float realSeconds) => shakeRemaining = Math.Max(0, shakeRemaining - realSeconds);

    /// <summary>Addresses the game asked to open, in order (the backend opens them too).</summary>
    public List<string> openedUrls { get; } = new();

    /// <summary>Queued by the backend; delivered to components at the start of the next frame.</summary>
    public void ReportFocus(bool focused) => _events.Enqueue((true, focused));
    public void ReportPause(bool paused) => _events.Enqueue((false, paused));

    /// <summary>
    /// What a desktop window reports: a window that is minimised or has lost the focus is the game gone to the
    /// background (paused, as a phone's app is when another comes in front), and one that is restored and
    /// focused again is the game resumed. Leaving loses the focus before pausing; returning resumes before the focus.
    /// </summary>
    public void ReportWindow(bool focused, bool minimised)
    {
        bool paused = minimised || !focused;
        if (paused) ReportFocus(focused);
        ReportPause(paused);
        if (!paused) ReportFocus(focused);
    }

    internal void ProcessEvents(Engine engine)
    {
        while (_events.TryDequeue(out var e))
        {
            if (e.isFocus)
            {
                if (isFocused == e.value) continue;
                isFocused = e.value;
                engine.BroadcastFocus(e.value);
            }
            else
            {
                if (isPaused == e.value) continue;
                isPaused = e.value;
                engine.BroadcastPause(e.value);
            }
        }
    }

    internal void RequestQuit() => quitRequested = true;

    /// <summary>Whether the game has asked for a full collection before the next frame (see <see cref="Application.CollectAfterStartUp"/>).</summary>
    public bool collectionRequested { get; private set; }

    private bool _collectionAsked;

    // Once an app run: a reloaded scene builds its lists again, but what start-up left has long settled by then.
    internal void RequestCollection()
    {
        if (_collectionAsked) return;
        _collectionAsked = collectionRequested = true;
    }

    /// <summary>The host that collects takes the request; a host that does not (headless) leaves it.</summary>
    public bool TakeCollectionRequest()
    {
        bool requested = collectionRequested;
        collectionRequested = false;
        return requested;
    }
}
