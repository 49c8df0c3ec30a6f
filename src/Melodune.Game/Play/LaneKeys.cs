namespace Melodune.Game.Play;

/// <summary>
/// Keyboard play: a lane key presses the nearest uncleared tile of its lane that is in the bar's "perfect" zone
/// or coming towards it within two seconds of travel, through the same press path as a touch; letting go of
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
            if (Input.GetKeyDown(key)) PressStartTile();
            if (Input.GetKeyUp(key)) Release(ref _heldStart);
        }
        foreach (var key in keys.pause)
            if (Input.GetKeyDown(key)) TogglePause();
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

    public void PressStartTile()
    {
        var start = TileManager.instance?.startTile;
        if (!IsAlive(start)) return;
        var tile = start!.GetComponentInChildren<OnTouch>();
        if (tile is null || tile.destroyed) return;
        _heldStart = tile;
        tile.OnTouchDown();
    }

    private static void Release(ref OnTouch? tile)
    {
        var t = tile;
        tile = null;
        if (t is not null && !t.destroyed && t.gameObject.activeInHierarchy) t.OnTouchUp();
    }

    private static void TogglePause()
    {
        var bm = ButtonManager.instance;
        if (bm is null) return;
        if (bm.pausePanel is { activeInHierarchy: true })
        {
            bm.resume();
            bm.tapToContinue();
        }
        else bm.pause();
    }

    /// <summary>The lowest-lying uncleared tile of the lane that is in the zone or at most two seconds ahead of it.</summary>
    internal static OnTouch? NearestTile(int lane)
    {
        var layout = TileManager.instance?.transform;
        if (layout is null) return null;
        float zoneFront = PerfectZoneFront();
        string name = Lanes.NameOf(lane);
        OnTouch? best = null;
        float bestZ = float.MaxValue;
        for (int r = 0; r < layout.childCount; r++)
        {
            var row = layout.GetChild(r);
            for (int j = 0; j < row.childCount; j++)
            {
                var laneObject = row.GetChild(j);
                if (laneObject.gameObject.name != name) continue;
                var tile = laneObject.gameObject.GetComponent<OnTouch>();
                if (tile is null || tile.destroyed || tile.down) continue;
                float z = laneObject.position.Z;
                bool reachable = tile.perfect || (z >= zoneFront && z - zoneFront <= ReachAhead);
                if (reachable && z < bestZ)
                {
                    best = tile;
                    bestZ = z;
                }
            }
        }
        return best;
    }

    /// <summary>Depth of the far edge of the bar's "perfect" zone.</summary>
    private static float PerfectZoneFront()
    {
        var bar = BarManager.instance;
        if (bar is null) return float.MaxValue;
        foreach (var zone in bar.gameObject.GetComponentsInChildren<Collider>())
            if (zone.isTrigger && zone.CompareTag(OnTouch.PerfectZoneTag)) return zone.bounds.max.Z;
        return bar.transform.position.Z;
    }
}
