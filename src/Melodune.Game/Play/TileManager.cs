using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>
/// Turns the loaded chart record into a static field of tile rows along the depth axis, 3 units per second of
/// song time. The layouts live in the partial files next to this one; this file holds the shared steps.
/// </summary>
public sealed partial class TileManager : Component
{
    public static TileManager instance { get => RunState.Current.instances.tileManager!; set => RunState.Current.instances.tileManager = value; }

    public required ReadData RD;
    public required Prefab tile;
    public required Prefab tile1;
    public required Prefab B_tile;
    public required Prefab B_tile1;
    public required Prefab tile_L2;
    public Prefab? tile_L3;
    public required Prefab tile1_L2;
    public Prefab? tile1_L3;
    public GameObject? CountDownPanel;
    public float ZDistance;
    public float Dist;
    public float tileDist;
    public float ZSize;
    public float lastRan;
    public bool first;
    public int tileCount;
    public int touchCount;
    public string[] musicNotes = { "\u266B", "\u266C", "\U0001D160", "\U0001D11E", "\U0001D161", "\U0001D15F" };
    public List<Color> musicNotesColor = new();
    public GameObject? startTile;

    /// <summary>Depth units per second of song time.</summary>
    internal const float DepthPerSecond = 3f;

    public const string ThemeKey = "Theme";
    /// <summary>
    /// The longest song the layouts fill with bonus tiles (an hour), whatever lengths and times a chart holds:
    /// a gap that reaches past it costs no more than the hour.
    /// </summary>
    internal const float MaxSongSeconds = 3600;

    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>Seconds of a lyric time text "m:ss.ff" in single precision; pieces after the second are ignored.</summary>
    public static float getTimeInSec(string time) =>
        TryGetTimeInSec(time, out float seconds) ? seconds : throw new FormatException($"\"{time}\" is not a lyric time text");

    internal static bool TryGetTimeInSec(string? time, out float seconds) => LyricTimeText.TryRead(time, out seconds);

    private List<ReadData.Element> Lines => RD.mySong.lyrics;

    private static bool SecondTileSet => PlayerPrefs.GetInt(ThemeKey) == 2;

    private Prefab NormalTemplate => SecondTileSet ? tile1 : tile;
    private Prefab LongTemplate => SecondTileSet ? tile1_L2 : tile_L2;
    private Prefab BonusTemplate => SecondTileSet ? B_tile1 : B_tile;

    private static float LineLength(ReadData.Element line, float start) =>
        line.e is null ? 0 : getTimeInSec(line.e) - start;

    /// <summary>
    /// While a row that keeps one lane is being made, that lane (else −1): a template may then build only that
    /// lane object, as the layout would destroy the other two at once; most rows of a song are made this way.
    /// </summary>
    internal static int laneBeingKept => _laneBeingKeptPlusOne - 1;
    [ThreadStatic] private static int _laneBeingKeptPlusOne;

    private GameObject Place(Prefab template, float depth) =>
        Instantiate(template, new Vector3(0, 0, depth), Quaternion.Identity, transform);

    private GameObject Place(Prefab template, float depth, int keep)
    {
        _laneBeingKeptPlusOne = keep + 1;
        try { return Place(template, depth); }
        finally { _laneBeingKeptPlusOne = 0; }
    }

    /// <summary>Lane object <paramref name="lane"/> of a row, whether the row holds all three lanes or only its own.</summary>
    internal static OnTouch Lane(GameObject row, int lane)
    {
        var t = row.transform;
        if (t.childCount == 3) return t.GetChild(lane).gameObject.GetComponent<OnTouch>()!;
        for (int j = 0; j < t.childCount; j++)
            if (t.GetChild(j).gameObject.name == Lanes.NameOf(lane)) return t.GetChild(j).gameObject.GetComponent<OnTouch>()!;
        throw new InvalidOperationException($"Row {row.name} has no lane {lane}");
    }

    private static Text Label(GameObject row, int lane) => row.GetComponent<TileText>()!.lyricsText[lane];

    /// <summary>Keeps lane <paramref name="keep"/> of a row and removes the other lane objects at once.</summary>
    private static void KeepOnly(GameObject row, int keep, int? alsoKeep = null)
    {
        var t = row.transform;
        for (int j = t.childCount - 1; j >= 0; j--)
        {
            var go = t.GetChild(j).gameObject;
            string name = go.name;
            if (name != Lanes.NameOf(keep) && (alsoKeep is not { } also || name != Lanes.NameOf(also))) DestroyImmediate(go);
        }
    }

    /// <summary>Every layout starts its counts over; most begin with the start tile.</summary>
    private void BeginLayout(bool withStartTile)
    {
        if (withStartTile) SpawnStartTile();
        tileCount = 0;
        touchCount = 0;
        first = true;
        _bonusBudget = (int)(DepthPerSecond * MaxSongSeconds);
    }

    // Bonus tiles a layout may still place: a chart in time order never uses them up (one per depth unit of
    // an hour), one that goes back in time cannot fill the same hour over and over.
    private int _bonusBudget;

    /// <summary>The start tile: always lane 2, just ahead of the bar.</summary>
    public void SpawnStartTile()
    {
        startTile = Place(NormalTemplate, -1.93f, keep: 2);
        startTile.GetComponent<TileText>()!.correct = 2;
        var lane = Lane(startTile, 2);
        lane.correct = true;
        lane.isStart = true;
        Label(startTile, 2).text = "Start";
        KeepOnly(startTile, 2);
    }

    /// <summary>Runs once, on the first lyric row of a layout: a late first line gets a countdown and a head start.</summary>
    private void FirstRowSetUp(float z0)
    {
        if (z0 > 2)
        {
            CountDownPanel?.SetActive(true);
            CountDown.CT = z0;
            if (z0 > 5)
            {
                Debug.Log("Starting Tile is " + z0.ToString(CultureInfo.InvariantCulture));
                float ahead = DepthPerSecond * z0 - 15;
                if (BarManager.instance is { } bar)
                {
                    var p = bar.transform.position;
                    bar.transform.position = new Vector3(0, 0, p.Z + ahead);
                }
                if (IRunHost.Current?.music is { } music) music.time = z0 - 5;
                CountDown.CT = 5;
                if (startTile is not null)
                {
                    var p = startTile.transform.position;
                    startTile.transform.position = new Vector3(0, 0, p.Z + ahead);
                }
            }
        }
        first = false;
    }

    private int DrawLaneOtherThanLast()
    {
        int lane;
        do lane = LayoutRandom.Range(0, 3);
        while (lane == (int)lastRan);
        lastRan = lane;
        return lane;
    }

    /// <summary>Marks a fresh lane (not the last one used) of a bonus row as its answer and returns it.</summary>
    public int AssignRandomLane(GameObject row) => MarkBonusLane(row, DrawLaneOtherThanLast());

    private static int MarkBonusLane(GameObject row, int lane)
    {
        row.GetComponent<TileText>()!.correct = lane;
        var touch = Lane(row, lane);
        touch.correct = true;
        touch.isBonus = true;
        return lane;
    }

    public void Shuffle<T>(List<T> list)
    {
        for (int p = 0; p < list.Count; p++)
        {
            int q = LayoutRandom.Range(p, list.Count);
            (list[p], list[q]) = (list[q], list[p]);
        }
    }

    /// <summary>A lyric row: the answer lane gets the text and the next order number, the others go.</summary>
    private GameObject WriteLyricRow(Prefab template, float depth, int lane, string text, bool isLong)
    {
        var row = Place(template, depth, lane);
        row.GetComponent<TileText>()!.correct = lane;
        var touch = Lane(row, lane);
        touch.correct = true;
        if (isLong)
        {
            touch.isLong = true;
            if (Tutorial.IsOn) GameManager.instance?.perfectLongTileList.Add(tileCount);
        }
        touch.orderNo = tileCount;
        tileCount++;
        Label(row, lane).text = text;
        KeepOnly(row, lane);
        return row;
    }

    private void PlaceBonusTile(float depth)
    {
        // The lane is drawn before the row is made, so that only its lane object needs making.
        int lane = DrawLaneOtherThanLast();
        var row = Place(BonusTemplate, depth, lane);
        MarkBonusLane(row, lane);
        var label = Label(row, lane);
        label.text = musicNotes[LayoutRandom.Range(0, musicNotes.Length)];
        if (musicNotesColor.Count > 0)
        {
            var colour = musicNotesColor[LayoutRandom.Range(0, musicNotesColor.Count)];
            label.color = colour;
            var light = Lane(row, lane).gameObject.GetComponentInChildren<Light>(true);
            if (light is not null) light.color = colour;
        }
        KeepOnly(row, lane);
        _bonusBudget--;
    }

    /// <summary>
    /// Where bonus fills end: a little after the song's own length when the record gives one (the run is over
    /// by then, so no tile there is ever reached), and never past the longest song.
    /// </summary>
    private float FillEnd =>
        RD.myRecord.songDurationms is > 0 and var ms
            ? Math.Min(ms / 1000f + FillPastSongEnd, MaxSongSeconds)
            : MaxSongSeconds;

    private const float FillPastSongEnd = 5;

    /// <summary>
    /// Candidate offsets <paramref name="from"/>..<paramref name="to"/> after a row at <paramref name="t"/> s, in
    /// shuffled order, the first <paramref name="take"/> of them. Offsets that would place a tile past the
    /// fill's end are no candidates.
    /// </summary>
    private List<int> ShuffledOffsets(float t, int from, int to, int take)
    {
        double lastInSong = Math.Floor(DepthPerSecond * (double)FillEnd - DepthPerSecond * (double)t - 1 + 1e-3);
        if (lastInSong < to) to = (int)Math.Max(lastInSong, from - 1);
        if ((long)to - from + 1 > _bonusBudget) to = from - 1 + Math.Max(0, _bonusBudget);
        var offsets = new List<int>(Math.Max(0, to - from + 1));
        for (int k = from; k <= to; k++) offsets.Add(k);
        Shuffle(offsets);
        if (take < offsets.Count) offsets.RemoveRange(Math.Max(0, take), offsets.Count - Math.Max(0, take));
        return offsets;
    }
}
