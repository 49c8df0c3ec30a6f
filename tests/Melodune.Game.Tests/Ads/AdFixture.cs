using Melodune.Game.Ads;
using Melodune.Game.Progression;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Ads;

/// <summary>The real scene with the house-ad network set up as a test needs it.</summary>
internal static class AdFixture
{
    public static GameplayFixture Scene(Action<HouseAdSettings>? settings = null, Action? prefs = null) =>
        new(beforeScene: () =>
        {
            var s = RunState.Current.ads.settings;
            s.loadSeconds = 0.5f;
            settings?.Invoke(s);
            prefs?.Invoke();
        });

    public static AdManager Manager => AdManager.Instance!;
    public static HouseAdNetwork Network => (HouseAdNetwork)Manager.network!;

    /// <summary>Watches the showing ad for as many real seconds, frame by frame.</summary>
    public static void Watch(GameplayFixture f, double seconds) => f.StepSeconds(seconds);

    public static List<(float time, string line)> Lines(GameplayFixture f, string start) =>
        f.host.engine.Log.captured.Where(e => e.message.StartsWith(start, StringComparison.Ordinal)).Select(e => (e.time, e.message)).ToList();

    public static CoinsManager Wallet => CoinsManager.instance;
}
