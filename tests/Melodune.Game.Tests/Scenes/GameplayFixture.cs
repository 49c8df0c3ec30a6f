using Melodune.Game.Play;
using Melodune.Game.Scenes;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>
/// The real "Gameplay" scene on a headless engine with the shipped content and a temporary data folder.
/// Steps frames at 60 per second; every test builds its own and can build the scene again (a second launch)
/// on the same data folder.
/// </summary>
internal sealed class GameplayFixture : IDisposable
{
    public readonly string dataPath;
    private readonly bool _ownsData;
    public HeadlessHost host { get; private set; }

    public GameplayFixture(bool tutorialDone = true, Action? beforeScene = null, string? dataPath = null, int seed = 7)
    {
        _ownsData = dataPath is null;
        this.dataPath = dataPath ?? Directory.CreateTempSubdirectory("melodune-gameplay-").FullName;
        host = Start(seed);
        if (tutorialDone) PlayerPrefs.SetInt("TutorialShown", 1);
        beforeScene?.Invoke();
        host.engine.Scenes.LoadNow(GameScenes.Gameplay);
        Step();
    }

    private HeadlessHost Start(int seed) => NewHost(dataPath, seed);

    /// <summary>A headless engine with the shipped content and the game's scenes registered, no scene loaded.</summary>
    public static HeadlessHost NewHost(string dataPath, int seed = 7)
    {
        var h = new HeadlessHost(new EngineOptions
        {
            dataPath = dataPath,
            contentRoot = Catalogue.ContentRoot.Path,
            randomSeed = seed,
        });
        SynthAudio.Register(h.engine, Path.Combine(dataPath, "audio"));
        GameScenes.Register(h.engine);
        return h;
    }

    public ButtonManager bm => ButtonManager.instance;
    public GameManager gm => GameManager.instance;
    public TileManager tiles => TileManager.instance;
    public Melodune.Game.Play.Timer clock => Melodune.Game.Play.Timer.Instance;
    public GameObject bar => bm.bar;
    public X321 revive => bm.GameOver.GetComponent<X321>()!;

    public GameplayFixture Step(int frames = 1)
    {
        host.Step(frames);
        return this;
    }

    public GameplayFixture StepSeconds(double seconds)
    {
        host.StepSeconds(seconds);
        return this;
    }

    public bool StepUntil(Func<bool> condition, double maxSeconds = 60) => host.StepUntil(condition, maxSeconds);

    /// <summary>Index of the song of the built-in list titled <paramref name="title"/>.</summary>
    public static int SongIndex(string title)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Catalogue.ContentRoot.Path, "Data", "MyData.json")));
        int i = 0;
        foreach (var s in json.RootElement.EnumerateArray())
        {
            if (s.GetProperty("title").GetString() == title) return i;
            i++;
        }
        throw new ArgumentException("no song titled " + title);
    }

    /// <summary>The player owns the song from now on; the lists are rebuilt with it on the next frame.</summary>
    public GameplayFixture Own(string title)
    {
        var track = ReadData.instance.Peek(SongIndex(title))!.track;
        SaveData.instance.cloudProfile.purchasedSongs[track] = true;
        Melodune.Game.Catalogue.database.done = true;
        return Step();
    }

    /// <summary>Taps the home panel's row of a song.</summary>
    public GameplayFixture OpenSong(string title)
    {
        var row = bm.Home.GetComponentsInChildren<Melodune.Game.Catalogue.SongButton>().Single(b => b.song?.title == title);
        row.GetComponent<Button>()!.onClick.Invoke();
        return Step();
    }

    public static void Click(Button b) => b.onClick.Invoke();

    /// <summary>Where a UI element is drawn in the window, in screen pixels.</summary>
    public static Rect OnScreen(GameObject ui) => CanvasScaler.CanvasToScreen(((RectTransform)ui.transform).canvasRect,
        CanvasScaler.screenSize, CanvasScaler.defaultReferenceResolution);

    public Button ButtonNamed(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == name);

    /// <summary>The balance a panel's counter shows ("CoinsCounter" or "DiamondsCounter").</summary>
    public static string Balance(GameObject panel, string counter) =>
        panel.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "Amount" && t.transform.parent!.name == counter).text;

    /// <summary>The rows still on the field, the start tile first.</summary>
    public List<OnTouch> Lanes() => bm.tileManager.gameObject.GetComponentsInChildren<OnTouch>().Where(l => !l.destroyed).ToList();

    public OnTouch StartTile() => Lanes().Single(l => l.isStart);

    public OnTouch Row(int orderNo) => Lanes().Single(l => l.orderNo == orderNo && !l.isBonus && !l.isStart);

    /// <summary>Presses the lane object through the camera for one frame, then lets go.</summary>
    public GameplayFixture Tap(OnTouch lane)
    {
        host.PressWorld(lane.transform.position);
        host.Release();
        return this;
    }

    /// <summary>Presses the start tile of an armed run.</summary>
    public GameplayFixture PressStart() => Tap(StartTile());

    /// <summary>Arms a run of the mode and presses its start tile.</summary>
    public GameplayFixture StartRun(bool rockstar = true)
    {
        if (rockstar) bm.tapToplayGame();
        else bm.tapToplayChallenge();
        Step();
        return PressStart();
    }

    /// <summary>
    /// Plays like a steady player for up to <paramref name="seconds"/> of real time or until
    /// <paramref name="until"/> holds: taps each row due next (and every bonus tile) 0.3 s into the zone and
    /// taps the continue layer whenever the run waits for it.
    /// </summary>
    public bool AutoPlay(double seconds, Func<bool>? until = null)
    {
        int frames = (int)Math.Ceiling(seconds * host.framesPerSecond);
        for (int i = 0; i < frames; i++)
        {
            if (until?.Invoke() == true) return true;
            var layer = bm.TapToPlayContinue;
            if (layer.activeInHierarchy && layer.GetComponent<Button>()!.enabled && !bm.rewinding && Time.timeScale > 0)
            {
                Click(layer.GetComponent<Button>()!);
                Step();
                continue;
            }
            var due = Lanes().FirstOrDefault(l => l.perfect && (!l.down || l.notDestroy) && l.time >= 0.3f && !l.isStart
                && (l.isBonus || l.orderNo == tiles.touchCount));
            if (due is not null)
            {
                Tap(due);
                i++;
            }
            else Step();
        }
        return until?.Invoke() ?? false;
    }

    /// <summary>Song time at which a row's line starts (3 units of depth per second).</summary>
    public static float LineTime(OnTouch lane) => lane.transform.position.Z / 3f;

    /// <summary>Builds the scene again on the same data folder, as a new launch of the app.</summary>
    public GameplayFixture Relaunch(bool keepData = true)
    {
        _ = keepData;
        host.Dispose();
        host = Start(7);
        host.engine.Scenes.LoadNow(GameScenes.Gameplay);
        return Step();
    }

    public IEnumerable<string> Log(LogLevel? level = null) => host.LogLines(level);

    public IEnumerable<string> Events() => host.engine.Analytics.events.Select(e => e.name);

    public void Dispose()
    {
        host.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(dataPath, recursive: true); }
            catch (IOException) { }
        }
    }
}
