namespace Melodune.Platform;

/// <summary>
/// The engine's clock state for one frame. Every wait, step and song position derives from the real seconds the
/// host hands to <see cref="Engine.Tick"/>, so a test steps time exactly.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _speed = 1f;

    /// <summary>How fast the whole game runs against real time, sounds included (1: normal; practice runs slower).</summary>
    public float speed
    {
        get => _speed;
        set => _speed = value > 0 && float.IsFinite(value) ? Math.Min(value, 4) : 1;
    }

    /// <summary>Global speed of game time: 1 in play, 0 paused.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest real frame the engine accepts; a hitch beyond it is treated as this long.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Frames in which the field jumped to where the leading song is heard (a long frame, a device that stalled or ran on).</summary>
    public int songCatchUps { get; internal set; }

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time => (float)timeExact;
    public float unscaledTime => (float)unscaledTimeExact;
    /// <summary>The engine's clock: the real seconds handed to every frame so far, summed.</summary>
    public double unscaledTimeAsDouble => unscaledTimeExact;
    public float fixedTime => (float)fixedTimeExact;
    public long frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    // Sums are kept in double: a float clock at a few minutes no longer moves by a frame at time scale 0.0001.
    internal double timeExact;
    internal double unscaledTimeExact;
    internal double fixedTimeExact;
    internal double fixedAccumulator;
}
