namespace Melodune.Game.Scenes;

/// <summary>Keeps the camera at a fixed offset behind and above the bar as the bar moves in depth.</summary>
public sealed class BarFollower : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 4.2f, -5.2f);

    protected override void LateUpdate()
    {
        if (target is null || target.destroyed) return;
        transform.position = new Vector3(offset.X, offset.Y, target.position.Z + offset.Z);
    }
}
