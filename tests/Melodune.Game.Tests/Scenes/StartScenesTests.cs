/*
 * Runs the intro and splash scenes on a headless host and checks which scene, panel or text is up
 * at a given game time. The constructor builds the host over a temporary folder and starts
 * recording scene loads, and xUnit makes a new instance for each test, so the list begins empty. A
 * test loads a scene at once, picks its controller out of the engine, then steps frames and reads
 * the clock, the active scene and the log. The slow-splash test builds a second host of its own,
 * because it needs a host on which Gameplay is not registered.
 */
using System.Globalization;
using System.Numerics;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

public sealed class StartScenesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("melodune-start-").FullName;
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled by the handler subscribed in the constructor, before a test loads anything, so the
    /// first entry is the scene the test itself opened.
    /// </summary>
    private readonly List<(string scene, double at)> _loaded = new();

    public StartScenesTests()
    {
        _host = GameplayFixture.NewHost(_data);
        PlayerPrefs.SetInt("TutorialShown", 1);
        _host.engine.Scenes.SceneLoaded += name => _loaded.Add((name, Time.timeAsDouble));
    }

    public void Dispose()
    {
        // The host goes first because it was given this folder; a file it still held open could
        // make the recursive delete fail.
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private double Now => Time.timeAsDouble;
    private string Active => _host.engine.Scenes.activeScene;

    /// <summary>
    /// Loads the intro and hands back its controller before any frame has run. Without a player
    /// only the controller's reference is cleared; the player component stays in the scene, so a
    /// test can check that it was left alone.
    /// </summary>
    private VideoController Intro(bool withPlayer = true)
    {
        _host.engine.Scenes.LoadNow(SceneNames.Intro);
        var controller = _host.engine.FindObjectOfType<VideoController>()!;
        if (!withPlayer) controller.VC = null;
        return controller;
    }

    [Fact]
    public void The_intro_plays_the_clip_shows_its_bottom_text_at_0_8_s_and_opens_Gameplay_when_it_ends()
    {
        // Culture and frame rate are set to values the intro must replace; otherwise the en-US and
        // 60 checks below could pass without the intro doing anything.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Application.targetFrameRate = 30;
        var controller = Intro();
        var player = controller.VC!;
        var events = new List<(string what, double at)>();
        player.prepareCompleted += _ => events.Add(("prepared", Now));
        player.playStarted += _ => events.Add(("playing", Now));
        player.loopPointReached += _ => events.Add(("ended", Now));
        Assert.True(player.clip!.length is >= 3 and <= 5);
        Assert.False(controller.bottomTxt!.activeSelf);

        // The moment of preparation is the zero point for the text delay, so it is taken from the
        // event and not from the scene load.
        _host.StepUntil(() => events.Count > 0, maxSeconds: 1);
        double prepared = events[0].at;
        Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
        Assert.Equal("en-US", CultureInfo.CurrentUICulture.Name);
        Assert.Equal(60, Application.targetFrameRate);

        // At 60 frames a second this stops at frame 47 after preparation, 0.783 s, the last frame
        // before 0.8.
        _host.StepUntil(() => Now >= prepared + 0.78);
        Assert.False(controller.bottomTxt.activeSelf);
        // The small margin keeps rounding from accepting frame 48, at 0.8 s, so the wait ends on
        // frame 49 and the extra step gives the text until frame 50.
        _host.StepUntil(() => Now >= prepared + 0.8 + 1e-6);
        _host.Step();
        Assert.True(controller.bottomTxt.activeSelf);

        var loading = controller.loading!;
        // Leaving the intro also ends the wait, so a scene change that came before the end event
        // shows up as a short event list in the next check.
        Assert.True(_host.StepUntil(() => events.Count == 3 || Active != SceneNames.Intro, maxSeconds: 6));
        Assert.Equal(new[] { "prepared", "playing", "ended" }, events.Select(e => e.what));
        // The clip may overrun its length by up to two frames, since its end can only be noticed
        // on a frame.
        Assert.InRange(events[2].at - events[1].at, player.clip.length, player.clip.length + 2.0 / 60);
        // The loading screen is up on the frame the clip ends; "Gameplay" follows on the next one.
        Assert.True(loading.activeSelf);
        Assert.Equal(SceneNames.Intro, Active);
        _host.Step();
        Assert.Equal(SceneNames.Gameplay, Active);
        Assert.Equal(new[] { SceneNames.Intro, SceneNames.Gameplay }, _loaded.Select(l => l.scene));
        Assert.NotNull(ButtonManager.instance);
    }

    [Fact]
    public void Without_a_video_player_the_intro_stays_and_nothing_loads()
    {
        var controller = Intro(withPlayer: false);
        // Eight seconds outlasts the longest clip the test above accepts, 5 s, so an intro that
        // was playing would have left by now.
        _host.StepSeconds(8);

        Assert.Equal(SceneNames.Intro, Active);
        // The one load is the intro itself.
        Assert.Single(_loaded);
        Assert.False(controller.bottomTxt!.activeSelf);
        Assert.False(controller.loading!.activeSelf);
        // The scene's player is there, but nobody asked it to prepare.
        var player = _host.engine.FindObjectOfType<VideoPlayer>()!;
        Assert.False(player.isPrepared);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_clip_damaged_inside_ends_the_intro_at_once_instead_of_holding_a_blank_screen()
    {
        var controller = Intro();
        var shipped = File.ReadAllBytes(controller.VC!.clip!.file);
        var damaged = Path.Combine(_data, "intro.mdv");
        // Half the bytes are dropped, but the clip's header is read from the whole file. The clip
        // therefore looks valid when it is built and the damage is met only when the player
        // prepares it.
        File.WriteAllBytes(damaged, shipped[..(shipped.Length / 2)]);
        controller.VC.clip = new VideoClip("intro", damaged, VideoFile.ReadHeader(shipped));
        _host.Step(2);

        Assert.Equal(SceneNames.Gameplay, Active);
        Assert.Contains(_host.LogLines(LogLevel.Error), l => l.StartsWith("Video 'intro' cannot be prepared", StringComparison.Ordinal));
    }

    [Fact]
    public void The_splash_lets_Gameplay_in_one_second_after_it_began_loading_and_logs_the_wait()
    {
        // A paused clock would hold the splash for ever: the handler starts it.
        Time.timeScale = 0;
        _host.engine.Scenes.LoadNow(SceneNames.Splash);
        var handler = _host.engine.FindObjectOfType<StartLoadingHandler>()!;
        var splash = handler.StartBG!;
        _host.Step();
        // One frame has run since the scene was loaded, so its delta is taken off to get back to
        // the time loading began.
        double loadBegan = Now - Time.deltaTime;
        Assert.Equal(1f, Time.timeScale);

        // Stops just short of the full second, to show that the splash does not give way early.
        _host.StepUntil(() => Now >= loadBegan + 0.98);
        Assert.Equal(SceneNames.Splash, Active);
        Assert.True(splash.activeSelf);
        Assert.DoesNotContain(_host.LogLines(), l => l.EndsWith(" Time", StringComparison.Ordinal));

        Assert.True(_host.StepUntil(() => Active == SceneNames.Gameplay, maxSeconds: 2));
        // The recorded load time is also set back by a frame, like the starting time, so the two
        // can be compared; the range then allows three frames of lateness.
        double switched = _loaded[^1].at - Time.deltaTime;
        Assert.InRange(switched - loadBegan, 1.0, 1.0 + 3.0 / 60);
        var waited = Assert.Single(_host.LogLines(LogLevel.Info), l => l.EndsWith(" Time", StringComparison.Ordinal));
        // The log line is a number followed by " Time". The suffix is cut off and the rest parsed
        // with the invariant culture, so the result does not depend on the machine's decimal sign.
        // Up to 1.025 is accepted.
        float timer = float.Parse(waited[..^" Time".Length], CultureInfo.InvariantCulture);
        Assert.InRange(timer, 1f, 1f + 1.5f / 60);
    }

    [Fact]
    public void A_splash_still_loading_after_two_seconds_gives_way_to_the_loading_screen()
    {
        // A scene that never arrives keeps the splash waiting, as a slow load would.
        var host = new HeadlessHost(new EngineOptions { contentRoot = Catalogue.ContentRoot.Path });
        try
        {
            host.engine.Scenes.Register(SceneNames.Splash, Melodune.Game.Scenes.SplashScene.Build);
            host.engine.Scenes.LoadNow(SceneNames.Splash);
            var handler = host.engine.FindObjectOfType<StartLoadingHandler>()!;
            // These limits are absolute clock times, not offsets: the splash is loaded before this
            // host has stepped, so the test relies on its clock starting at zero.
            host.StepUntil(() => Time.timeAsDouble >= 1.98);
            Assert.True(handler.StartBG!.activeSelf);
            Assert.True(handler.BottomText!.activeSelf);
            Assert.False(handler.Loading!.activeSelf);

            // One frame past two seconds, so the swap may happen on the frame that first sees the
            // limit reached.
            host.StepUntil(() => Time.timeAsDouble >= 2.0 + 1.0 / 60);
            Assert.False(handler.StartBG.activeSelf);
            Assert.False(handler.BottomText.activeSelf);
            Assert.True(handler.Loading.activeSelf);
            Assert.Equal(SceneNames.Splash, host.engine.Scenes.activeScene);
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void The_intro_test_body_walks_with_the_axes_jumps_and_lands_again()
    {
        // With the player reference cleared the intro never moves on, so the scene stays up while
        // the body walks and jumps.
        Intro(withPlayer: false);
        var root = _host.engine.objects.First(o => o.name == "TestBody");
        Assert.False(root.activeSelf);
        // The body starts inactive, so its root is found by name and switched on before the
        // movement component is looked up and stepped.
        root.SetActive(true);
        var body = _host.engine.FindObjectOfType<movement>()!;
        _host.Step();
        var rb = body.rb!;
        Assert.Equal((6f, 6f), (body.speed, body.jumpForce));

        _host.backend.KeyDown(KeyCode.RightArrow);
        _host.backend.KeyDown(KeyCode.UpArrow);
        // Speed 6 for 0.5 s gives 3 units on each axis. The diagonal is not scaled down: that
        // would give about 2.1 on each and miss the range.
        _host.StepSeconds(0.5);
        _host.backend.KeyUp(KeyCode.RightArrow);
        _host.backend.KeyUp(KeyCode.UpArrow);
        // One frame without keys lets the release take effect before the resting position is read.
        _host.Step();
        var walked = body.transform.position;
        Assert.InRange(walked.X, 2.8f, 3.2f);
        Assert.InRange(walked.Z, 2.8f, 3.2f);
        Assert.Equal(0.5f, walked.Y, 2);

        _host.KeyPress(KeyCode.Space);
        float peak = 0;
        // The flight lasts 2 × 6 / 9.81, about 1.22 s, so 90 frames, 1.5 s at 60 a second, cover
        // both take-off and landing.
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            peak = Math.Max(peak, body.transform.position.Y);
        }
        // The ideal peak is the resting height plus v²/2g: 0.5 + 36 / 19.62, about 2.33. The lower
        // bound leaves room for the loss from stepping in frames.
        Assert.InRange(peak, 1.8f, 0.5f + 6 * 6 / (2 * 9.81f) + 0.01f);
        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(walked.X, body.transform.position.X, 3);
    }
}
