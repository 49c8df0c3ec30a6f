namespace Melodune.Platform;

/// <summary>
/// A moving body: each physics step its velocity (with gravity) moves its object, and its solid colliders stop
/// against the solid colliders of other objects, losing the velocity along the axis they hit.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity { get; set; }
    public bool useGravity { get; set; } = true;
    /// <summary>Moved by the game alone: no gravity, no steps.</summary>
    public bool isKinematic { get; set; }
    /// <summary>Whether the last step ended resting on something below.</summary>
    public bool isGrounded { get; internal set; }
}
