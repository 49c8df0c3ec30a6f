using Melodune.Game.Session;

namespace Melodune.Game.Play;

/// <summary>
/// Keyboard play: a lane key presses the uncleared tile of its lane nearest the bar, from a late one still short
/// of the "end" zone to one two seconds of travel ahead, through the same press path as a touch; letting go of
/// the key lets go of that tile.
/// </summary>
public sealed class LaneKeys : Component
{
    public static LaneKeyBindings bindings { get => RunState.Current.settings.laneKeys; set => RunState.Current.settings.laneKeys = value; }
    public static LaneKeys instance { get => RunState.Current.instances.laneKeys!; set => RunState.Current.instances.laneKeys = value; }

    /// <summary>How far ahead of the zone a tile may be pressed: two seconds of travel.</summary>
    internal const float ReachAhead = 2 * TileManager.DepthPerSecond;

    private readonly OnTouch?[] _held = new OnTouch?[3];
    private OnTouch? _heldStart;


    protected override void Awake()
    {
        instance = this;
    }

    protected override void Update()
    {
        var keys = bindings;
        for (int lane = 0; lane < 3; lane++)
        {
            foreach (var key in keys.lanes[lane])
            {
                if (Input.GetKeyDown(key)) PressLane(lane);
                if (Input.GetKeyUp(key)) ReleaseLane(lane);
            }
        }
        foreach (var key in keys.start)
        {
            if (Input.GetKeyDown(key) && !PressStartTile()) ButtonManager.instance?.ContinueKey();
            if (Input.GetKeyUp(key)) Release(ref _heldStart);
        }
        foreach (var key in keys.pause)
            if (Input.GetKeyDown(key)) ButtonManager.instance?.EscapeKey();
    }

    /// <summary>Presses the nearest reachable tile of lane 0, 1 or 2, as its key does.</summary>
    public void PressLane(int lane)
    {
        var tile = NearestTile(lane);
        if (tile is null) return;
        _held[lane] = tile;
        tile.OnTouchDown();
    }

    /// <summary>Lets go of the tile the lane's key pressed.</summary>
    public void ReleaseLane(int lane) => Release(ref _held[lane]);

    /// <summary>Presses the start tile of an armed run; false when there is none to press.</summary>
    public bool PressStartTile()
    {
        var start = TileManager.instance?.startTile;
        if (!IsAlive(start)) return false;
        var tile = start!.GetComponentInChildren<OnTouch>();
        if (tile is null || tile.destroyed) return false;
        _heldStart = tile;
        tile.OnTouchDown();
        return true;
    }

    private static void Release(ref OnTouch? tile)
    {
        var t = tile;
        tile = null;
        if (t is not null && !t.destroyed && t.gameObject.activeInHierarchy) t.OnTouchUp();
    }

    /// <summary>
    /// The tile of the lane a touch would take: among its uncleared tiles from the "end" zone up to two seconds
    /// ahead of the "perfect" zone (late ones included), the one nearest the bar; a later row never wins over the
    /// row the order waits for. A tile kept after a too-early tutorial press may be pressed again.
    /// </summary>
    internal static OnTouch? NearestTile(int lane)
    {
        var layout = TileManager.instance?.transform;
        if (layout is null) return null;
        PerfectZone(out float zoneFront, out float zoneCentre);
        int due = TileManager.instance!.touchCount;
        string name = Lanes.NameOf(lane);
        OnTouch? best = null, later = null;
        float bestDistance = float.MaxValue, laterDistance = float.MaxValue;
        for (int r = 0; r < layout.childCount; r++)
        {
            var row = layout.GetChild(r);
            for (int j = 0; j < row.childCount; j++)
            {
                var laneObject = row.GetChild(j);
                if (laneObject.gameObject.name != name) continue;
                var tile = laneObject.gameObject.GetComponent<OnTouch>();
                if (tile is null || tile.destroyed || (tile.down && !tile.notDestroy)) continue;
                float z = laneObject.position.Z;
                if (!tile.perfect && z - zoneFront > ReachAhead) continue;
                float distance = MathF.Abs(z - zoneCentre);
                bool laterRow = !tile.isBonus && !tile.isStart && tile.orderNo != due;
                if (laterRow && distance < laterDistance)
                {
                    later = tile;
                    laterDistance = distance;
                }
                else if (!laterRow && distance < bestDistance)
                {
                    best = tile;
                    bestDistance = distance;
                }
            }
        }
        // With nothing else in reach the press goes to a later row, and counts out of order as a touch would.
        return best ?? later;
    }

    /// <summary>Depths of the far edge and the centre of the bar's "perfect" zone.</summary>
    private static void PerfectZone(out float front, out float centre)
    {
        front = centre = float.MaxValue;
        var bar = BarManager.instance;
        if (bar is null) return;
        foreach (var zone in bar.gameObject.GetComponentsInChildren<Collider>())
            if (zone.isTrigger && zone.CompareTag(OnTouch.PerfectZoneTag))
            {
                var b = zone.bounds;
                front = b.max.Z;
                centre = b.center.Z;
                return;
            }
        front = centre = bar.transform.position.Z;
    }
}
