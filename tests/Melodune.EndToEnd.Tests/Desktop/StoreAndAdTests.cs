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
        using var run = new WindowSession(screen, "store");
        // Window pixels of a 540×960 window: the store button, the 200-coin pack, the video button. The menus take
        // taps once the new guest's lists are built from the server's answer, which comes in real time, not in the
        // script's frames: the first tap leaves it seconds, however busy the machine.
        await run.Play([
            "at 3.5 click 430 55",
            $"at 4.5 capture {run.Shot("store.png")}",
            "at 5 click 160 355",
            "at 5.5 click 270 660",
            $"at 6 capture {run.Shot("rewarded.png")}",
            $"at 11.5 capture {run.Shot("after.png")}"], 12, "--Ads:RewardedSeconds=1");
        var shots = run.Keep("store-", "store.png", "rewarded.png", "after.png");

        var (store, rewarded, after) = (shots[0], shots[1], shots[2]);
        // The video button in pink; over it the full-window ad with its pink play button lower down; afterwards dimmed.
        Assert.True(PngImage.IsPink(store.Average(100, 660)), $"store video button {store.Average(100, 660)}");
        Assert.True(PngImage.IsPink(rewarded.Average(130, 810)), $"ad play button {rewarded.Average(130, 810)}");
        Assert.False(PngImage.IsPink(rewarded.Average(100, 660)));
        Assert.False(PngImage.IsPink(after.Average(100, 660)), $"dimmed video button {after.Average(100, 660)}");

        var events = File.ReadAllLines(Path.Combine(run.data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Contains("store_clicked", events);
        Assert.Contains("coins_clicked200", events);
        Assert.DoesNotContain("coins_recived200", events);
        Assert.Contains("watch_ad_clicked", events);
        Assert.Single(events, e => e == "ad_impression");
        var log = run.Log();
        Assert.Contains(log.lines, l => l.message.Contains("Ad Revenue Event: Ad Unit - "));
        Assert.Contains(log.lines, l => l.message.Contains("Reminders are not shown on this desktop: there is no session bus"));
        Assert.Empty(log.Errors);
    }
}
