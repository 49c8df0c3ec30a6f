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

        _lanes.Clear();
        var rows = tm.transform;
        for (int r = 0; r < rows.childCount; r++)
        {
            var row = rows.GetChild(r);
            for (int l = 0; l < row.childCount; l++)
                if (row.GetChild(l).gameObject.GetComponent<OnTouch>() is { } lane && !lane.destroyed) _lanes.Add(lane);
        }
        foreach (var lane in _lanes)
        {
            if (_pressed.Contains(lane)) continue;
            bool due = lane.isStart ? RunControl.IsArmed(bm) : lane.correct && lane.perfect && lane.time > PressAt;
            if (!due) continue;
            _pressed.Add(lane);
            lane.OnTouchDown();
        }
        _pressed.RemoveWhere(static l => l.destroyed);
    }

    private bool DemoStep(ButtonManager bm)
    {
        // Started without a song, the demo plays the first one of the list.
        if (bm.Home.activeInHierarchy && !bm.TapToPlay.activeInHierarchy && ReadData.instance is { } chart)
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
