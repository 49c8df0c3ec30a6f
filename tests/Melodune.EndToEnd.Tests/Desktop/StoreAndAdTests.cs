using System.Text.Json;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The store and a rewarded house ad in the real window, pressed as a player would.</summary>
[Collection(ScreenCollection.Name)]
public sealed class StoreAndAdTests(VirtualScreen screen)
{
    [Fact]
    public async Task The_store_refuses_a_pack_without_diamonds_and_a_video_watched_to_its_end_pays_and_dims_its_button()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-store-").FullName;
        try
        {
            string Shot(string name) => Path.Combine(data, name);
            // Window pixels of a 540×960 window: the store button, the 200-coin pack, the video button.
            var script = GameProcess.Script(data,
                "at 1.5 click 430 55",
                $"at 2.5 capture {Shot("store.png")}",
                "at 3 click 160 355",
                "at 3.5 click 270 660",
                $"at 4 capture {Shot("rewarded.png")}",
                $"at 9.5 capture {Shot("after.png")}",
                "at 10 quit");
            var result = await GameProcess.RunAsync(["--script", script, "--no-audio", "--Ads:RewardedSeconds=1"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen.display,
                ["WAYLAND_DISPLAY"] = null,
                ["DBUS_SESSION_BUS_ADDRESS"] = null,
            }, data);
            Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
            foreach (var name in new[] { "store.png", "rewarded.png", "after.png" }) GameProcess.KeepArtifact(Shot(name), "store-" + name);

            var store = PngImage.Load(Shot("store.png"));
            var rewarded = PngImage.Load(Shot("rewarded.png"));
            var after = PngImage.Load(Shot("after.png"));
            // The video button in pink; over it the full-window ad with its pink play button lower down; afterwards dimmed.
            Assert.True(IsPink(store.Average(100, 660)), $"store video button {store.Average(100, 660)}");
            Assert.True(IsPink(rewarded.Average(130, 810)), $"ad play button {rewarded.Average(130, 810)}");
            Assert.False(IsPink(rewarded.Average(100, 660)));
            Assert.False(IsPink(after.Average(100, 660)), $"dimmed video button {after.Average(100, 660)}");

            var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
            Assert.Contains("store_clicked", events);
            Assert.Contains("coins_clicked200", events);
            Assert.DoesNotContain("coins_recived200", events);
            Assert.Contains("watch_ad_clicked", events);
            Assert.Single(events, e => e == "ad_impression");
            var log = File.ReadAllText(Path.Combine(data, "logs", "melodune.log"));
            Assert.Contains("Ad Revenue Event: Ad Unit - ", log);
            Assert.Contains("Reminders are not shown on this desktop: there is no session bus", log);
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool IsPink((double r, double g, double b) c) => c.r > 200 && c.g < 150 && c.b > 200;
}
