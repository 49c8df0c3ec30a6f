/*
 * Builds a small scene in code, so that play tests need no scene data. The constructor creates and
 * wires the objects while their `Awake` is held back, then steps one frame. A test goes on with
 * `Load` to read a chart record, `tiles.WriteLegend` to lay out the rows, `RunBar` to start moving
 * and the step methods to pass time. The list helpers look at the layout's children afresh at the
 * time of the call, so tiles destroyed in play drop out of later results. Disposing the fixture
 * disposes the host.
 */
using System.Numerics;
using Melodune.Game.Play;
using Melodune.Game.Scenes;
using Melodune.Game.Session;
using Melodune.Platform;
using Timer = Melodune.Game.Play.Timer;

namespace Melodune.Game.Tests.Play;

/// <summary>
/// A small play field on a headless engine: chart, the scene's own row templates and hint cards, a bar with its
/// "perfect" and "end" zones and lane effects, a camera looking down on the lanes, and the play components.
/// Steps frames at 60 per second; every test builds its own.
/// </summary>
internal sealed class PlayFieldFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameManager gm;
    public readonly TileManager tiles;
    public readonly ReadData chart;
    public readonly BarManager bar;
    public readonly ButtonManager session;
    public readonly Timer clock;
    public readonly CountDown countDown;
    /// <summary>
    /// One source shared by `session.music` and the ButtonManager object, so a test sees here what
    /// the session plays. The song on `gm`'s object is a different source.
    /// </summary>
    public readonly AudioSource music;

    /// <summary>The "perfect" zone spans 0 to 1.5 units ahead of the bar, the "end" zone 1.5 to 1 unit behind it.</summary>
    public const float PerfectFront = 1.5f;

    /// <summary>
    /// The defaults suit tests that need no chart: an empty list, a finished tutorial and a fixed
    /// seed, so that layouts repeat from run to run.
    /// </summary>
    public PlayFieldFixture(string chartJson = "[]", bool tutorialDone = true, int seed = 7)
    {
        host = new HeadlessHost(new EngineOptions { randomSeed = seed });
        // Stored before any component exists, so start-up code already finds it.
        if (tutorialDone) PlayerPrefs.SetInt("TutorialShown", 1);
        // Holds `Awake` back until the block closes, so components do not wake with references
        // still unset.
        using (host.engine.DeferAwake())
        {
            var barObject = new GameObject("Bar");
            bar = barObject.AddComponent<BarManager>();
            // Keeps the bar at its starting place until `RunBar`.
            bar.enabled = false;
            // A zone is given by its centre and depth: 0.75 ± 0.75 spans 0 to 1.5, and the "end"
            // zone below, −1.25 ± 0.25, spans −1.5 to −1. Between −1 and 0 neither zone applies,
            // which is where late presses fall.
            Zone(barObject.transform, "perfect", PerfectFront / 2, PerfectFront);
            Zone(barObject.transform, "end", -1.25f, 0.5f);
            bar.a = Effect("a", barObject.transform); bar.b = Effect("b", barObject.transform); bar.c = Effect("c", barObject.transform);
            bar.aR = Effect("aR", barObject.transform); bar.bR = Effect("bR", barObject.transform); bar.cR = Effect("cR", barObject.transform);
            // The zones, effects and camera are children of the bar, so they move with it from
            // here on.
            barObject.transform.position = new Vector3(0, 0, -2);

            // Looking straight down from above the bar, following it.
            var cam = new GameObject("Main Camera", barObject.transform) { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.localPosition = new Vector3(0, 12, 4);
            // A pitch of 90 degrees turns the view straight down, so a touch on a tile's centre
            // casts a ray onto its collider.
            cam.transform.localRotation = MathUtil.Euler(90, 0, 0);

            var gmObject = new GameObject("GameManager");
            gm = gmObject.AddComponent<GameManager>();
            // The song source that tests read for the fade at the end of a run and the pitch of a
            // skipped intro.
            gmObject.AddComponent<AudioSource>();
            gm.Comment = Label("Comment");
            gm.CommentCount = Label("CommentCount");
            gm.CommentTiming = Label("CommentTiming");
            gm.longPressSound = new GameObject("LongPress").AddComponent<AudioSource>();
            var canvas = UIBuilder.Canvas("Canvas").transform;
            TutorialHints.Build(canvas, new GameObject("Skip", canvas).transform, gm.SkipTutorial).Wire(gm);

            chart = new GameObject("ReadData").AddComponent<ReadData>();
            // Only attached here; the records are read when `Load` is called.
            chart.dataFile = new TextAsset("MyData", chartJson);

            var panel = new GameObject("CountDownPanel");
            countDown = panel.AddComponent<CountDown>();
            new GameObject("Label", panel.transform).AddComponent<Text>();
            // Hidden once its label exists; tests show the panel themselves to start the
            // countdown.
            panel.SetActive(false);

            var layout = new GameObject("TileManager");
            // The layout component comes with its row templates already filled in, and it takes
            // its lines from the same `chart` that `Load` reads.
            tiles = layout.AddComponent(TileTemplates.Layout(chart, TileTemplates.ClearedEffect()));
            tiles.musicNotesColor = new List<Color> { Color.red, Color.green };
            tiles.CountDownPanel = panel;

            var clockObject = new GameObject("Timer");
            clock = clockObject.AddComponent<Timer>();
            clock.timeBar = new GameObject("TimeBar").AddComponent<Slider>();

            var sessionObject = new GameObject("ButtonManager");
            music = new AudioSource { clip = new AudioClip("song", 300, (string?)null) };
            var gamePlay = new GameObject("GamePlay");
            var tapToPlayContinue = Hidden("TapToPlayContinue");
            var pausePanel = Hidden("PausePanel");
            var currentTime = new GameObject("P_CurrentTime").AddComponent<Text>();
            var musicSlider = new GameObject("P_MusicSlider").AddComponent<Slider>();
            // The menus are not part of the play field: hidden stand-ins, so a run that opens one changes nothing here.
            session = sessionObject.AddComponent(new ButtonManager
            {
                music = music,
                bar = barObject,
                tileManager = layout.transform,
                RD = chart,
                gamePlay = gamePlay,
                TapToPlayContinue = tapToPlayContinue,
                pausePanel = pausePanel,
                P_CurrentTime = currentTime,
                P_MusicSlider = musicSlider,
                Home = Hidden("Home"),
                Loading = Hidden("Loading"),
                Settings = Hidden("Settings"),
                Store = Hidden("Store"),
                GameWin = Hidden("GameWin"),
                GameOver = Hidden("GameOver"),
                TapToPlay = Hidden("TapToPlay"),
                highScorePanel = Hidden("highScorePanel"),
                TutorialRewadPanal = Hidden("TutorialRewadPanal"),
                TapToPlayTxt = Hidden("TapToPlayTxt"),
                MenuBtnOnPausePanal = Hidden("MenuBtnOnPausePanal"),
                highScoreBtn = Hidden("highScoreBtn"),
                starRating = Hidden("starRating"),
                singer1 = Hidden<Text>("singer1"),
                song1 = Hidden<Text>("song1"),
                currentSong = Hidden<Text>("currentSong"),
                currentArtist = Hidden<Text>("currentArtist"),
                S_Artist = Hidden<Text>("S_Artist"),
                S_Song = Hidden<Text>("S_Song"),
                H_Artist = Hidden<Text>("H_Artist"),
                H_Song = Hidden<Text>("H_Song"),
                P_Artist = Hidden<Text>("P_Artist"),
                P_Song = Hidden<Text>("P_Song"),
                P_EndTime = Hidden<Text>("P_EndTime"),
                yourScore = Hidden<Text>("yourScore"),
                highScore = Hidden<Text>("highScore"),
                H_No = Hidden<Text>("H_No"),
                S_SongImage = Hidden<Image>("S_SongImage"),
                H_SongImage = Hidden<Image>("H_SongImage"),
                G_SongImage = Hidden<Image>("G_SongImage"),
                rockstarBtn = Hidden<Button>("rockstarBtn"),
                legendBtn = Hidden<Button>("legendBtn"),
                shareBtn = Hidden<Button>("shareBtn"),
            });
            // Adds the very instance given to the session above; a new source here would leave
            // `music` detached from the scene.
            sessionObject.AddComponent(music);
            new GameObject("SaveData").AddComponent<SaveData>();
        }
        // Lets first-frame work, such as clearing the score, finish before a test sets values of
        // its own.
        Step();
    }

    /// <summary>
    /// Builds a list with a single record, so 0 is the only index to load. Texts go into the JSON
    /// unescaped and must not contain quotes or backslashes.
    /// </summary>
    public static string Chart(params string[] lines) =>
        "[{\"track\":\"trk\",\"title\":\"Song\",\"introLength\":\"60000\",\"songDurationms\":\"120000\",\"lyrics\":[" +
        string.Join(",", lines) + "]}]";

    /// <summary>A lyric line at <paramref name="t"/> seconds, optionally ending at <paramref name="e"/>.</summary>
    public static string Line(double t, string x, double? e = null) =>
        e is null ? $"{{\"t\":\"{Time(t)}\",\"x\":\"{x}\"}}" : $"{{\"t\":\"{Time(t)}\",\"e\":\"{Time(e.Value)}\",\"x\":\"{x}\"}}";

    /// <summary>
    /// Minutes, a colon, then seconds with two decimals: 3.6 becomes "0:03.60" and 75.5 becomes
    /// "1:15.50". The invariant culture keeps the decimal point on machines that would write a
    /// comma.
    /// </summary>
    private static string Time(double s) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)(s / 60)}:{s % 60:00.00}");

    /// <summary>A chart whose lines start at the given seconds, named "L0", "L1", ….</summary>
    public static string ChartAt(params double[] starts) =>
        Chart(starts.Select((t, i) => Line(t, "L" + i)).ToArray());

    /// <summary>
    /// Has to come before the rows are written. Like the step methods it returns the fixture, so
    /// calls can be chained.
    /// </summary>
    public PlayFieldFixture Load(int record = 0)
    {
        chart.read(record);
        return this;
    }

    public PlayFieldFixture Step(int frames = 1)
    {
        host.Step(frames);
        return this;
    }

    public PlayFieldFixture StepSeconds(double seconds)
    {
        host.StepSeconds(seconds);
        return this;
    }

    /// <summary>Starts the bar moving, as the start tap does.</summary>
    public PlayFieldFixture RunBar()
    {
        bar.enabled = true;
        return this;
    }

    /// <summary>Touches the middle of the lane object's collider through the camera, held until <see cref="Release"/>.</summary>
    public PlayFieldFixture Press(OnTouch lane)
    {
        host.PressWorld(lane.GetComponent<Collider>()!.bounds.center);
        return this;
    }

    public PlayFieldFixture Release()
    {
        host.Release();
        return this;
    }

    /// <summary>Rows written under the layout object, in order (the start tile first).</summary>
    public List<GameObject> Rows()
    {
        var t = tiles.transform;
        var rows = new List<GameObject>();
        // A destroyed row may still be listed as a child, so it is filtered out; indexes therefore
        // shift as rows go.
        for (int i = 0; i < t.childCount; i++)
            if (!t.GetChild(i).gameObject.destroyed) rows.Add(t.GetChild(i).gameObject);
        return rows;
    }

    /// <summary>The remaining lane objects of every row, in row order.</summary>
    public List<OnTouch> Lanes() => Rows().SelectMany(r => r.GetComponentsInChildren<OnTouch>()).Where(l => !l.destroyed).ToList();

    /// <summary>
    /// Take this list before pressing anything and keep it: a tile that was hit is missing from a
    /// later call, and `[0]` would then be another row.
    /// </summary>
    public List<OnTouch> LyricRows() => Lanes().Where(l => !l.isBonus && !l.isStart).ToList();

    public List<OnTouch> BonusTiles() => Lanes().Where(l => l.isBonus).ToList();

    /// <summary>
    /// The lane is read from the object's name. The full type name is needed because the `Lanes`
    /// method above hides the class here.
    /// </summary>
    public static int LaneOf(OnTouch lane) => Melodune.Game.Play.Lanes.IndexOf(lane.gameObject.name);

    /// <summary>
    /// Relies on the template's nesting, with the text on the first child of the lane's first
    /// child.
    /// </summary>
    public static string LabelOf(OnTouch lane) => lane.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text;

    public IEnumerable<string> Log(LogLevel? level = null) => host.LogLines(level);

    /// <summary>
    /// Returns the text even while the label is hidden, unlike `TimingWord`, so an old word can
    /// still be read.
    /// </summary>
    public string CommentWord => gm.Comment!.GetComponent<Text>()!.text;

    /// <summary>What the label beside the judgement word says, or null while it is hidden.</summary>
    public string? TimingWord => gm.CommentTiming!.activeSelf ? gm.CommentTiming.GetComponent<Text>()!.text : null;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box is centred on `z` in the bar's own space and reaches half of `depth` to either side.
    /// As a trigger it reports overlaps without blocking tiles, and the tag tells the two zones
    /// apart.
    /// </summary>
    private static void Zone(Transform bar, string tag, float z, float depth)
    {
        var zone = new GameObject(tag, bar) { tag = tag };
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 1, depth);
        zone.transform.localPosition = new Vector3(0, 0, z);
    }

    /// <summary>
    /// Starts hidden, so its display time is counted only from when it is shown.
    /// </summary>
    private static GameObject Effect(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Effects>();
        go.SetActive(false);
        return go;
    }

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static T Hidden<T>(string name) where T : Component, new() => Hidden(name).AddComponent<T>();

    /// <summary>
    /// Starts hidden, which is why `TimingWord` gives null until a judgement shows the label.
    /// </summary>
    private static GameObject Label(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Text>();
        go.SetActive(false);
        return go;
    }
}
