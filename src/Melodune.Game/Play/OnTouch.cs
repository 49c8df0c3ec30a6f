using Melodune.Game.Models;

namespace Melodune.Game.Play;

/// <summary>
/// One lane object of a row: times its stay in the bar's "perfect" zone, takes presses on itself, judges them,
/// scores them, clears the tile, and counts a miss when an unplayed row leaves the "end" zone.
/// </summary>
public sealed partial class OnTouch : Component
{
    public float time;
    public bool perfect;
    public bool correct;
    public bool isLong;
    public bool isBonus;
    public bool isStart;
    /// <summary>Effect left where the tile is cleared.</summary>
    public Prefab? tile;
    // Made when first used: a layout makes thousands of lane objects and most never need them.
    private List<GameObject>? _tiles;
    private Color[]? _newColors;
    public List<GameObject> Tiles { get => _tiles ??= new(); set => _tiles = value; }
    public Color[] colors = Array.Empty<Color>();
    public Color[] newColors
    {
        get => _newColors ??= new Color[] { new(0.91f, 0.44f, 0.98f, 1), new(1, 0.74f, 0, 1), new(0, 0.69f, 1, 1) };
        set => _newColors = value;
    }
    public GameObject? effect;
    public GameObject? redEffect;
    public int orderNo = -1;
    public Vector2 touchStartPosition;
    public bool notDestroy;
    public float startTime;
    public bool down;
    public float slowFactor = 0.0001f;
    // Past the zone a press is late, though its zone timer reads 0 as before it.
    private bool _leftZone;

    internal const string PerfectZoneTag = "perfect";
    internal const string EndZoneTag = "end";

    protected override void Awake()
    {
        var bar = BarManager.instance;
        if (bar is null) return;
        switch (gameObject.name)
        {
            case Lanes.Left: effect = bar.a; redEffect = bar.aR; break;
            case Lanes.Middle: effect = bar.b; redEffect = bar.bR; break;
            case Lanes.Right: effect = bar.c; redEffect = bar.cR; break;
        }
    }

    protected override void Update()
    {
        if (perfect && !TapToContinueVisible && !isStart)
        {
            time += Time.deltaTime;
            if (Tutorial.IsOn) TutorialFreeze();
        }
        int touches = Input.touchCount;
        for (int i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && IsTouchWithinObject(touch.position)) OnTouchDown(touch.time);
            else if (touch.phase == TouchPhase.Ended && IsTouchWithinObject(touch.position)) OnTouchUp();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PerfectZoneTag)) perfect = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PerfectZoneTag))
        {
            time = 0;
            perfect = false;
            _leftZone = true;
        }
        else if (other.CompareTag(EndZoneTag) && !Rewinding)
        {
            if (correct && !isBonus && !isStart) Missed();
            Destroy(gameObject);
        }
    }

    private void Missed()
    {
        var gm = GameManager.instance;
        if (!down) TileManager.instance.touchCount++;
        GameManager.run.BreakStreaks();
        gm.HideComment();
        if (orderNo > 3)
        {
            IRunHost.Current?.Report(PlayReport.Miss);
        }
        Device.Vibrate();
        GameManager.run.Missed();
        gm.Record(HitOutcome.Missed, time, float.NaN);
    }

    private static bool Rewinding => IRunHost.Current?.rewinding ?? false;
    private static bool TapToContinueVisible => IRunHost.Current?.TapToPlayContinue is { activeInHierarchy: true };

    private bool IsPerfectTapTile =>
        !isStart && !isBonus && !isLong && orderNo == GameManager.instance.perfectTileNo;

    private bool IsLongPressTile
    {
        get
        {
            if (!isLong) return false;
            var gm = GameManager.instance;
            int k = gm.perfectLongTileNo;
            return k >= 0 && k < gm.perfectLongTileList.Count && gm.perfectLongTileList[k] == orderNo;
        }
    }

    private void TutorialFreeze()
    {
        var gm = GameManager.instance;
        if (isBonus) FreezeOrRelease(gm.slowedBonus, gm.BonusIntro, "Bonus", "Call8");
        if (IsPerfectTapTile) FreezeOrRelease(gm.slowed, gm.PerfectTapIntro, "Perfect", "Call3");
        if (IsLongPressTile) FreezeOrRelease(gm.slowedLong, gm.LongPressIntro, "Perfect Long", "Call4");
    }

    /// <summary>Holds the game almost still with a hint while the tile is in the heart of the zone.</summary>
    private void FreezeOrRelease(bool dealtWith, GameObject? hint, string freezeLog, string releaseLog)
    {
        if (time > 0.35f && time < 0.45f && !dealtWith)
        {
            // Logged as the freeze begins, not in every frame it holds.
            if (Time.timeScale != slowFactor) Debug.Log(freezeLog);
            hint?.SetActive(true);
            GameManager.instance.TooEarlyIntro?.SetActive(false);
            Time.timeScale = slowFactor;
            if (IRunHost.Current?.music is { } music) music.pitch = slowFactor;
        }
        else if (time >= 0.45f)
        {
            Debug.Log(releaseLog);
            hint?.SetActive(false);
        }
    }
}
