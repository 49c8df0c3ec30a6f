namespace Melodune.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    /// <summary>When this phase began, on the engine's unscaled clock; 0 from a backend that cannot tell (the frame's own time is used).</summary>
    public double time;
}
