/*
 * Invokes the click listeners only while the control is interactable.
 */
namespace Melodune.Platform;

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    public override void OnPointerClick(Vector2 canvasPoint)
    {
        if (interactable) onClick.Invoke();
    }
}
