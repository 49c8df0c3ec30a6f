using Melodune.Game.Play;

namespace Melodune.Game.Scenes;

/// <summary>
/// Keeps its object at a fixed offset from the bar as the bar moves in depth. With a lead set, it stands that
/// much further back while the start tile waits below the bar, and glides forward once it has been pressed.
/// </summary>
public sealed class BarFollower : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 4.2f, -5.2f);
    /// <summary>Extra distance back while the start tile is waiting; 0 for things that simply follow.</summary>
    public float startTileLead;
    private float _lead = float.NaN;

    protected override void LateUpdate()
    {
        if (target is null || target.destroyed) return;
        float want = startTileLead > 0 && StartTileWaiting() ? startTileLead : 0;
        // Real time: the glide must not freeze with a tutorial slow-down or a pause.
        // A new start tile is framed at once (a panel covered the field); pressing it glides the camera on.
        _lead = float.IsNaN(_lead) || want > _lead ? want : want + (_lead - want) * MathF.Exp(-6f * Time.unscaledDeltaTime);
        transform.position = new Vector3(offset.X, offset.Y, target.position.Z + offset.Z - _lead);
    }

    private static bool StartTileWaiting()
    {
        var row = TileManager.instance?.startTile;
        if (row is null || row.destroyed) return false;
        return row.GetComponentInChildren<OnTouch>() is { destroyed: false };
    }
}
