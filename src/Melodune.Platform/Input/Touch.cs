namespace Melodune.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
