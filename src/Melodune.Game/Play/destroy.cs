namespace Melodune.Game.Play;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

/// <summary>Removes a short-lived effect object <see cref="time"/> seconds after it starts.</summary>
public sealed class destroy : Component
{
    public float time = 1f;

    protected override void Start() => Destroy(gameObject, time);
}
