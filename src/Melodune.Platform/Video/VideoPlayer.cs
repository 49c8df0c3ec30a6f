namespace Melodune.Platform;

/// <summary>
/// Plays a <see cref="VideoClip"/> into an <see cref="Image"/>, one picture per clip frame, on the engine's game
/// clock. <see cref="Prepare"/> reads the clip and reports <see cref="prepareCompleted"/> at the player's next update;
/// the end of the clip raises <see cref="loopPointReached"/>. Pictures are unpacked only when drawn.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Clips are small by design; anything larger is refused rather than read into memory.</summary>
    public const long MaxClipBytes = 32L << 20;

    private VideoFrames? _frames;
    private VideoFrames? _pending;
    private bool _preparing;
    private bool _playWhenPrepared;
    private long _playStartedFrame = -1;

    public VideoClip? clip { get; set; }
    /// <summary>Where the pictures go; the player sets its sprite.</summary>
    public Image? targetImage { get; set; }
    public bool isLooping { get; set; }

    public bool isPrepared => _frames is not null;
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public double time { get; private set; }
    /// <summary>Index of the frame shown; -1 before the clip is prepared.</summary>
    public long frame { get; private set; } = -1;
    public long frameCount => clip?.frameCount ?? 0;
    public double length => clip?.length ?? 0;
    /// <summary>Frames unpacked so far (none while nothing draws the picture).</summary>
    public int decodedFrames => _frames?.framesDecoded ?? 0;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? playStarted;
    public event Action<VideoPlayer>? loopPointReached;
    /// <summary>The clip could not be prepared: it will never play.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    public void Prepare()
    {
        if (isPrepared || _preparing) return;
        if (clip is null)
        {
            Debug.LogWarning($"Video player '{name}' has no clip to prepare");
            return;
        }
        try
        {
            _pending = new VideoFrames(RegularFile.ReadAllBytes(clip.file, MaxClipBytes), clip.header);
            _preparing = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError($"Video '{clip.name}' cannot be prepared: {e.Message}");
            errorReceived?.Invoke(this, e.Message);
        }
    }

    public void Play()
    {
        if (isPlaying) return;
        if (!isPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        StartPlaying();
    }

    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        _playWhenPrepared = false;
        time = 0;
        if (_frames is not null) ShowFrame(0);
    }

    private void StartPlaying()
    {
        isPlaying = true;
        // The clip's time runs from the next frame on, wherever this player sits in the update order.
        _playStartedFrame = Time.frameCount;
        playStarted?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (_preparing)
        {
            _preparing = false;
            _frames = _pending;
            _pending = null;
            ShowFrame(0);
            if (targetImage is not null) targetImage.sprite = new Sprite(_frames!.texture);
            prepareCompleted?.Invoke(this);
            if (_playWhenPrepared && !isPlaying)
            {
                _playWhenPrepared = false;
                StartPlaying();
            }
            return;
        }
        if (!isPlaying || Time.frameCount == _playStartedFrame) return;
        time += Time.deltaTime;
        int last = (int)frameCount - 1;
        int next = (int)Math.Floor(time * clip!.frameRate + 1e-6);
        if (next <= last)
        {
            ShowFrame(next);
            return;
        }
        if (isLooping)
        {
            time %= length;
            ShowFrame(Math.Min(last, (int)Math.Floor(time * clip.frameRate + 1e-6)));
        }
        else
        {
            time = length;
            ShowFrame(last);
            isPlaying = false;
        }
        loopPointReached?.Invoke(this);
    }

    private void ShowFrame(int index)
    {
        frame = index;
        _frames!.Show(index);
    }

    /// <summary>A frame that could not be unpacked, if any (the picture then stays on the last good one).</summary>
    public string? pictureError => _frames?.error;
}
