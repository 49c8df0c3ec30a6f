
namespace Melodune.Game.Play;

/// <summary>
/// Keyboard play: a lane key presses the uncleared tile of its lane that a tap there could be judged on now, one
/// in the bar's "perfect" zone or a late one past it still short of the "end" zone, through the same press path
/// as a touch; letting go of the key lets go of that tile. With nothing in reach a key does nothing.
/// </summary>
public sealed class LaneKeys : Component
{
    public static LaneKeyBindings bindings { get => RunState.Current.settings.laneKeys; set => RunState.Current.settings.laneKeys = value; }
    public static LaneKeys instance { get => RunState.Current.instances.laneKeys!; set => RunState.Current.instances.laneKeys = value; }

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
                if (Input.GetKeyDown(key)) PressLane(lane, Input.GetKeyDownTime(key));
                if (Input.GetKeyUp(key)) ReleaseLane(lane);
            }
        }
        foreach (var key in keys.start)
        {
            if (Input.GetKeyDown(key) && !PressStartTile(Input.GetKeyDownTime(key))) IRunHost.Current?.ContinueKey();
            if (Input.GetKeyUp(key)) Release(ref _heldStart);
        }
        foreach (var key in keys.pause)
            if (Input.GetKeyDown(key)) IRunHost.Current?.EscapeKey();
    }

    /// <summary>Presses the nearest reachable tile of lane 0, 1 or 2 at this frame, as its key does.</summary>
    public void PressLane(int lane) => PressLane(lane, Time.unscaledTimeAsDouble);

    /// <summary>
    /// Presses lane 0, 1 or 2 as its key did at <paramref name="at"/> on the engine's unscaled clock: the tile
    /// reachable then, judged by where the song was then.
    /// </summary>
    public void PressLane(int lane, double at)
    {
        var tile = NearestTile(lane, at);
        if (tile is null) return;
        _held[lane] = tile;
        tile.OnTouchDown(at);
    }

    /// <summary>Lets go of the tile the lane's key pressed.</summary>
    public void ReleaseLane(int lane) => Release(ref _held[lane]);

    /// <summary>Presses the start tile of an armed run; false when there is none to press.</summary>
    public bool PressStartTile() => PressStartTile(Time.unscaledTimeAsDouble);

    public bool PressStartTile(double at)
    {
        var start = TileManager.instance?.startTile;
        if (!IsAlive(start)) return false;
        var tile = start!.GetComponentInChildren<OnTouch>();
        if (tile is null || tile.destroyed) return false;
        _heldStart = tile;
        tile.OnTouchDown(at);
        return true;
    }

    private static void Release(ref OnTouch? tile)
    {
        var t = tile;
        tile = null;
        if (t is not null && !t.destroyed && t.gameObject.activeInHierarchy) t.OnTouchUp();
    }

    /// <summary>
    /// The tile of the lane a key pressed at <paramref name="at"/> judges: among its uncleared tiles that had met
    /// the "perfect" zone by then, in it or past it (late ones the "end" zone has not yet taken), the one nearest
    /// the middle of its Perfect window; a later row never wins over the row the order waits for. A tile still
    /// on its way to the zone is out of reach.
    /// </summary>
    internal static OnTouch? NearestTile(int lane, double at)
    {
        var layout = TileManager.instance?.transform;
        if (layout is null) return null;
        float zoneCentre = PerfectZoneCentre();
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
                float distance;
                if (PressClock.ZoneTimeAt(tile, at) is { } zoneTime)
                {
                    if (zoneTime <= 0 && !tile.perfect) continue;
                    distance = (float)Math.Abs(zoneTime - OnTouch.OnTheBeat);
                }
                else
                {
                    float z = laneObject.position.Z;
                    // Outside the zone, only a tile behind its centre (one the bar has passed) is in reach.
                    if (!tile.perfect && z >= zoneCentre) continue;
                    distance = MathF.Abs(z - zoneCentre);
                }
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

    /// <summary>Depth of the centre of the bar's "perfect" zone.</summary>
    private static float PerfectZoneCentre()
    {
        var bar = BarManager.instance;
        if (bar is null) return float.MaxValue;
        return bar.PerfectZone is { } zone ? zone.bounds.center.Z : bar.transform.position.Z;
    }
}
