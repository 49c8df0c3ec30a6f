/*
 * Launches the game once per start scene and checks that the scene is shown first and the home
 * screen follows. A script captures one picture of each and then quits. The log gives the time at
 * which the home side started, and the pictures show that both screens were drawn and differ.
 * Scene names and times come from Starts, so a change in a scene's length has to be matched there.
 */
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The window opened on each start scene: the intro clip or the splash, then the home screen.</summary>
[Collection(ScreenCollection.Name)]
public sealed class StartSceneTests(VirtualScreen screen)
{
    // The first line "Gameplay" writes at every launch: the ad manager starting.
    private const string GameplayUp = "Initializing ad SDK...";

    public static TheoryData<string, double, double, double> Starts => new()
    {
        // scene, when its own screen is captured, when the home screen is, the earliest "Gameplay" may come
        { "Intro", 2.0, 6.5, 4.0 },
        { "Splash", 0.5, 3.0, 1.0 },
    };

    [Theory, MemberData(nameof(Starts))]
    public async Task The_app_opened_on_a_start_scene_shows_it_and_then_reaches_the_home_screen(string scene, double startShotAt, double homeShotAt, double earliest)
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-start-").FullName;
        try
        {
            string startShot = Path.Combine(data, "start.png"), homeShot = Path.Combine(data, "home.png");
            // Quitting half a second after the home capture leaves time for that picture to be
            // written; for Intro that is 7.0 s.
            var script = GameProcess.Script(data, $"at {startShotAt} capture {startShot}", $"at {homeShotAt} capture {homeShot}", $"at {homeShotAt + 0.5} quit");
            var result = await GameProcess.RunAsync(["--script", script, "--no-audio", $"--Start:Scene={scene}"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen.display,
                ["WAYLAND_DISPLAY"] = null,
                ["DBUS_SESSION_BUS_ADDRESS"] = null,
            }, data);
            Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
            // Pictures are kept before the log and image checks, so a failure there still leaves
            // them to look at after the data folder is deleted.
            GameProcess.KeepArtifact(startShot, $"start-{scene.ToLowerInvariant()}.png");
            GameProcess.KeepArtifact(homeShot, $"start-{scene.ToLowerInvariant()}-home.png");

            var log = GameLog.Read(data);
            Assert.Empty(log.Errors);
            // A start before the earliest time would mean the scene was cut short, and one after
            // the home capture would mean that picture shows something else.
            Assert.InRange(log.At(GameplayUp), earliest, homeShotAt);
            if (scene == "Splash")
            {
                var waited = Assert.Single(log.lines, l => l.message.EndsWith(" Time", StringComparison.Ordinal));
                // Dropping the last five characters, " Time", leaves the number of seconds waited.
                Assert.InRange(double.Parse(waited.message[..^5], System.Globalization.CultureInfo.InvariantCulture), 1.0, 1.2);
            }

            var start = PngImage.Load(startShot);
            var home = PngImage.Load(homeShot);
            // A picture of a single colour has a variance of 0, so a blank window fails here.
            Assert.True(start.BrightnessVariance() > 50, $"the {scene} screen looks blank");
            Assert.True(home.BrightnessVariance() > 50, "the home screen looks blank");
            Assert.True(start.MeanDifference(home) > 10, $"the {scene} screen and the home screen look alike ({start.MeanDifference(home):F1})");
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
