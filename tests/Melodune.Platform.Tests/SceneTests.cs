/*
 * Checks how scenes are built, replaced and loaded in the background. RegisterScenes gives the
 * engine a builder for each scene name, and each builder notes its run in a shared list, so a test
 * can see when a scene was really built. LoadNow builds at once, while LoadScene and
 * LoadSceneAsync only make a request that a later g.Step carries out. The tests then look at which
 * objects, routines and delayed calls outlived the change.
 */
namespace Melodune.Platform.Tests;

public class SceneTests
{
    /// <summary>Keeps the first copy across scene loads; later copies destroy themselves, as the game's services do.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Static, so it carries over from one test to the next; a test that uses Keeper must reset
        /// it and starts first.
        /// </summary>
        public static Keeper? instance;
        public static int starts;
        public int updates;

        protected override void Awake()
        {
            if (instance is not null && instance != this)
            {
                // The return keeps instance on the first copy. This copy is destroyed during
                // Awake, so its Start does not run and starts stays at 1.
                Destroy(gameObject);
                return;
            }
            instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Registers the two scenes without building either; built receives a name each time a builder
    /// runs.
    /// </summary>
    private static void RegisterScenes(TestGame g, List<string> built)
    {
        g.engine.Scenes.Register("Gameplay", () =>
        {
            built.Add("Gameplay");
            new GameObject("Services").AddComponent<Keeper>();
            new GameObject("Field");
            new GameObject("Row", new GameObject("Rows").transform);
        });
        g.engine.Scenes.Register("Start", () => { built.Add("Start"); new GameObject("Loading"); });
    }

    [Fact]
    public void A_kept_object_survives_a_reload_and_the_new_copy_destroys_itself_before_it_starts()
    {
        // Without this reset, a Keeper left by an earlier run would make the first copy here
        // destroy itself.
        Keeper.instance = null;
        Keeper.starts = 0;
        using var g = new TestGame();
        var built = new List<string>();
        RegisterScenes(g, built);
        g.engine.Scenes.LoadNow("Gameplay");
        var first = Keeper.instance!;
        var oldField = g.engine.Find("Field")!;
        g.Step();

        SceneManager.LoadScene("Gameplay");
        // Still one load: LoadScene has only made the request, and the next step carries it out.
        Assert.Equal(1, g.engine.Scenes.loadCount);
        g.Step();

        Assert.Equal(new[] { "Gameplay", "Gameplay" }, built);
        Assert.Same(first, Keeper.instance);
        Assert.False(first.destroyed);
        // One update per step: the kept object does not miss the frame in which the scene is
        // replaced.
        Assert.Equal(2, first.updates);
        Assert.True(oldField.destroyed);
        Assert.Single(g.engine.objects, o => o.name == "Services");
        Assert.Single(g.engine.objects, o => o.name == "Field");
        Assert.Equal(1, Keeper.starts);
    }

    [Fact]
    public void Loading_another_scene_destroys_the_scene_objects_their_routines_and_calls()
    {
        using var g = new TestGame();
        var built = new List<string>();
        RegisterScenes(g, built);
        g.engine.Scenes.LoadNow("Start");
        var loading = g.engine.Find("Loading")!;
        var p = g.Probe(loading);
        int ticks = 0, calls = 0;
        p.StartCoroutine(Loop());
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        // Due after half a second, about 30 frames; the 60 frames after the load would reach it if
        // it were still alive.
        p.Invoke(() => calls++, 0.5f);
        g.Step();

        SceneManager.LoadScene("Gameplay");
        g.Step(60);

        Assert.True(loading.destroyed);
        // A routine that outlived its object would have counted on through the 60 frames.
        Assert.Equal(2, ticks);
        Assert.Equal(0, calls);
        Assert.Equal("Gameplay", SceneManager.activeSceneName);
        Assert.Null(g.engine.Find("Loading"));
    }

    // A window spreads a scene change over frames that draw nothing; headless, one frame builds, starts and draws.
    public static TheoryData<bool, string[][]> SceneChangeFrames => new()
    {
        { false, [["Row.Awake", "Row.OnEnable", "Row.Start", "Row.Update", "Row.LateUpdate", "drawn"], ["Row.Update", "Row.LateUpdate", "drawn"]] },
        { true, [["Row.Awake", "Row.OnEnable"], ["Row.Start"], ["Row.Update", "Row.LateUpdate", "drawn"]] },
    };

    [Theory]
    [MemberData(nameof(SceneChangeFrames))]
    public void A_scene_change_in_a_window_builds_starts_and_draws_in_frames_of_their_own(bool window, string[][] frames)
    {
        using var host = new HeadlessHost(new EngineOptions { buildScenesInOwnFrame = window });
        var calls = new List<string>();
        // The probe writes each of its lifecycle calls to the shared list under its object's name,
        // such as "Row.Awake".
        host.engine.Scenes.Register("Field", () => new GameObject("Row").AddComponent(new Probe { calls = calls }));
        // Puts drawing into the same list, so its place after LateUpdate is checked too.
        host.engine.BeforeRender += () => calls.Add("drawn");
        SceneManager.LoadScene("Field");

        for (int i = 0; i < frames.Length; i++)
        {
            host.Step();
            // Fixed steps do not fall in every frame; the order of the rest is what is checked.
            Assert.Equal(frames[i], calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
            // Headless, each frame draws; in a window only the last of the three does, after one
            // that builds and one that starts.
            Assert.Equal(!window || i == frames.Length - 1, host.engine.frameDrawn);
            // Emptied so that each frame is compared with its own row only.
            calls.Clear();
        }
    }

    [Fact]
    public void A_background_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        using var g = new TestGame();
        var built = new List<string>();
        RegisterScenes(g, built);
        g.engine.Scenes.LoadNow("Start");
        // Forgets the build of Start, so that the list stays empty until Gameplay is built.
        built.Clear();

        var op = SceneManager.LoadSceneAsync("Gameplay");
        op.allowSceneActivation = false;
        // Thirty frames are plenty for the load to finish, so only the missing permission holds it
        // at 0.9, with the old scene still in place.
        g.Step(30);

        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Empty(built);
        Assert.NotNull(g.engine.Find("Loading"));

        op.allowSceneActivation = true;
        // One frame is enough to build the new scene, remove the old one and complete the
        // operation.
        g.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(new[] { "Gameplay" }, built);
        Assert.Null(g.engine.Find("Loading"));
    }

    [Fact]
    public void A_background_load_that_is_allowed_completes_by_itself()
    {
        using var g = new TestGame();
        RegisterScenes(g, new List<string>());

        var op = SceneManager.LoadSceneAsync("Start");

        // StepUntil gives up after the given time, so a load that hangs fails the test instead of
        // blocking it.
        Assert.True(g.host.StepUntil(() => op.isDone, maxSeconds: 1));
        Assert.Equal("Start", SceneManager.activeSceneName);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_keeps_the_current_one()
    {
        using var g = new TestGame();
        var built = new List<string>();
        RegisterScenes(g, built);
        g.engine.Scenes.LoadNow("Start");

        SceneManager.LoadScene("Nowhere");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        g.Step();

        // The failed load still reports itself done, so code waiting on it does not wait forever.
        Assert.True(op.isDone);
        Assert.Equal("Start", SceneManager.activeSceneName);
        // One error from each of the two ways to load.
        Assert.Equal(2, g.Errors.Count(e => e.Contains("'Nowhere'")));
    }
}
