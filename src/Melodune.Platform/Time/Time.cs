namespace Melodune.Platform;

/// <summary>Static view of the current engine's clock, as game code expects to reach it.</summary>
public static class Time
{
    private static GameTime T => Engine.Current.Time;

    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    /// <summary>Speed of the whole game, sounds included, against real time.</summary>
    public static float speed { get => T.speed; set => T.speed = value; }
    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step's game time.</summary>
    public static float deltaTime => T.inFixedTimeStep ? T.fixedDeltaTime : T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float time => T.inFixedTimeStep ? T.fixedTime : T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedTime => T.fixedTime;
    public static double timeAsDouble => T.inFixedTimeStep ? T.fixedTimeExact : T.timeExact;
    public static double unscaledTimeAsDouble => T.unscaledTimeExact;
    public static long frameCount => T.frameCount;
}
