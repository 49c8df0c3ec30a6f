namespace Melodune.Platform;

/// <summary>
/// The engine's clock state for one frame. Every wait, step and song position derives from the real seconds the
/// host hands to <see cref="Engine.Tick"/>, so a test steps time exactly.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Global speed of game time: 1 in play, 0 paused.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest real frame the engine accepts; a hitch beyond it is treated as this long.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public long frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    internal double fixedAccumulator;

    internal void Reset()
    {
        _timeScale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0;
        frameCount = 0;
        fixedAccumulator = 0;
    }
}
