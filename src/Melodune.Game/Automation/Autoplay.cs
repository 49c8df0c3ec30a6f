using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>
/// Plays a run by itself through the same press path as a touch: the start tile as soon as the run is armed,
/// every tile in the middle of its Perfect window, long tiles held through. Demo mode in the window; the
/// simulator's player headless.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>Seconds in the "perfect" zone at which a tile is pressed: the middle of the Perfect window.</summary>
    public const float PressAt = 0.35f;

    private readonly HashSet<OnTouch> _pressed = new();
    private readonly List<OnTouch> _lanes = new();

    /// <summary>Seconds the demo lingers on the results before it plays the song again.</summary>
    public const float DemoResultsSeconds = 4f;

    private float _onResults;

    /// <summary>Take the free revive whenever the game-over panel opens.</summary>
    public bool revive { get; set; }

    /// <summary>Demo mode: also chooses Rockstar on the mode panel and replays the song after its results.</summary>
    public bool demo { get; set; }

    /// <summary>The demo chooses Legend instead of Rockstar.</summary>
    public bool demoLegend { get; set; }

    protected override void LateUpdate()
    {
        var bm = ButtonManager.instance;
        var tm = TileManager.instance;
        if (bm is null || tm is null) return;
        if (demo && DemoStep(bm)) return;
        if (RunControl.HandleWaits(bm, revive)) return;

        var rows = tm.transform;
        bool walked = rows != _rows || rows.hierarchyVersion != _rowsVersion;
        if (walked)
        {
            _rows = rows;
            _rowsVersion = rows.hierarchyVersion;
            _layoutLanes.Clear();
            int seen = 0;
            for (int r = 0; r < rows.childCount; r++)
            {
                var row = rows.GetChild(r);
                for (int l = 0; l < row.childCount; l++)
                    if (LaneOf(seen++, row.GetChild(l)) is { } lane) _layoutLanes.Add(lane);
            }
        }
        // Most frames press nothing: the lanes are only read until the first one due. From there on the lanes
        // alive now are pressed in order, each judged after the presses before it, as a press may change the field.
        int first = FirstDue(bm);
        if (first >= 0)
        {
            _lanes.Clear();
            for (int i = first; i < _layoutLanes.Count; i++)
                if (!_layoutLanes[i].destroyed) _lanes.Add(_layoutLanes[i]);
            foreach (var lane in _lanes)
            {
                if (!Due(lane, bm) || _pressed.Contains(lane)) continue;
                _pressed.Add(lane);
                lane.OnTouchDown();
            }
        }
        // Lanes go when their rows change; a pressed lane that went is never looked up again.
        if (walked || first >= 0) _pressed.RemoveWhere(static l => l.destroyed);
    }

    private static bool Due(OnTouch lane, ButtonManager bm) =>
        lane.isStart ? RunControl.IsArmed(bm) : lane.correct && lane.perfect && lane.time > PressAt;

    private int FirstDue(ButtonManager bm)
    {
        for (int i = 0; i < _layoutLanes.Count; i++)
        {
            var lane = _layoutLanes[i];
            if (!lane.destroyed && Due(lane, bm) && !_pressed.Contains(lane)) return i;
        }
        return -1;
    }

    // The lanes of the layout in row order, walked again only when rows or their children change; on such a
    // frame a component is looked up only where the child at that place of the walk is another one.
    private readonly List<OnTouch> _layoutLanes = new();
    private Transform? _rows;
    private int _rowsVersion;
    private readonly List<(Transform child, OnTouch? lane)> _seen = new();

    private OnTouch? LaneOf(int at, Transform child)
    {
        if (at < _seen.Count && _seen[at].child == child) return _seen[at].lane;
        var lane = child.gameObject.GetComponent<OnTouch>();
        if (at < _seen.Count) _seen[at] = (child, lane);
        else _seen.Add((child, lane));
        return lane;
    }

    private bool DemoStep(ButtonManager bm)
    {
        // Started without a song, the demo plays the first one of the list; a song asked for at start opens itself.
        if (bm.Home.activeInHierarchy && !bm.TapToPlay.activeInHierarchy && ReadData.instance is { } chart
            && FindObjectOfType<SongAtStart>() is null)
        {
            SongAtStart.Open(bm, chart, 0);
            return true;
        }
        if (bm.TapToPlay.activeInHierarchy)
        {
            if (demoLegend) bm.tapToplayChallenge();
            else bm.tapToplayGame();
            return true;
        }
        if (!bm.GameWin.activeInHierarchy)
        {
            _onResults = 0;
            return false;
        }
        _onResults += Time.unscaledDeltaTime;
        if (_onResults >= DemoResultsSeconds) bm.restart();
        return true;
    }
}
