using Melodune.Game.Play;
using Melodune.Game.Progression;
using Melodune.Game.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Progression;

/// <summary>
/// The real "Gameplay" scene on a device clock the test holds: each launch starts a new engine on the same data
/// folder at a given UTC time, as the next start of the app; the clock only moves when the test moves it.
/// </summary>
internal sealed class RewardsFixture : IDisposable
{
    public static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    public readonly string dataPath = Directory.CreateTempSubdirectory("melodune-rewards-").FullName;
    public readonly List<string> sounds = new();
    public HeadlessHost host { get; private set; } = null!;
    public ManualWallClock clock { get; private set; } = null!;

    public RewardsFixture(DateTime? utc = null, bool tutorialDone = true, Action? prefs = null, int seed = 7) =>
        Launch(utc ?? Noon, () =>
        {
            if (tutorialDone) PlayerPrefs.SetInt("TutorialShown", 1);
            prefs?.Invoke();
        }, seed);

    /// <summary>Starts the app again on the same data folder; the missions are initialised when it returns.</summary>
    public RewardsFixture Launch(DateTime utc, Action? prefs = null, int seed = 7)
    {
        host?.Dispose();
        clock = new ManualWallClock(utc);
        host = new HeadlessHost(new EngineOptions
        {
            dataPath = dataPath,
            contentRoot = Catalogue.ContentRoot.Path,
            randomSeed = seed,
            wallClock = clock,
        });
        SynthAudio.Register(host.engine, Path.Combine(dataPath, "audio"));
        host.engine.Audio.played += clip => sounds.Add(clip.name);
        GameScenes.Register(host.engine);
        prefs?.Invoke();
        host.engine.Scenes.LoadNow(GameScenes.Gameplay);
        Assert.True(host.StepUntil(() => missions.updte, 2));
        return this;
    }

    public MissionManager missions => MissionManager.instance;
    public DailyRewards calendar => DailyRewards.instance;
    public Melodune.Game.Models.CloudProfile profile => SaveData.instance.cloudProfile;

    public RewardsFixture Step(int frames = 1)
    {
        host.Step(frames);
        return this;
    }

    /// <summary>Moves the device clock, then runs one frame.</summary>
    public RewardsFixture Advance(TimeSpan by)
    {
        clock.Advance(by);
        return Step();
    }

    public int Count(string logLine) => host.LogLines().Count(l => l == logLine);

    public static string DateText(DateTime t) => t.ToString(System.Globalization.CultureInfo.GetCultureInfo("en-US"));

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataPath, recursive: true); }
        catch (IOException) { }
    }
}
