namespace Melodune.Game.Comfort;

/// <summary>
/// An area that counts a press the moment the pointer goes down on it, at the moment the device gave, not when
/// it is let go as a button's click is.
/// </summary>
public sealed class PressPad : Selectable
{
    /// <summary>Called with the press's moment on the engine's unscaled clock.</summary>
    public Action<double>? pressed;

    public PressPad() => transition = Transition.None;

    public override void OnPointerDown(Vector2 canvasPoint)
    {
        double at = Time.unscaledTimeAsDouble;
        foreach (var touch in Input.touches)
            if (touch.phase == TouchPhase.Began)
            {
                at = touch.time;
                break;
            }
        pressed?.Invoke(at);
    }
}
