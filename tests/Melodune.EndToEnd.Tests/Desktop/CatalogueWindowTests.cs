using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The song lists in the real window: a purchase in the shop, a claim by a rewarded ad, a song played from its row.</summary>
[Collection(ScreenCollection.Name)]
public sealed class CatalogueWindowTests(VirtualScreen screen)
{
    private const string LighthouseKeeper = "eb57c569cce14e61a7cb", MidnightArcade = "fee6ce4d5263dada3254";

    // Window pixels of a 540×960 window: the calendar's claim and close buttons, which a fresh day opens with.
    private static readonly string[] PastTheCalendar = ["at 3 click 270 645", "at 3.6 click 270 807"];
    private const string Rockstar = "270 640";

    private static readonly Dictionary<string, int> TutorialDone = new() { ["TutorialShown"] = 1, ["TutorialRewardGranted"] = 1 };

    private static bool IsPink((double r, double g, double b) c) => c.r > 200 && c.g < 150 && c.b > 200;

    private static JsonArray Rows(JsonNode state, string list) => state["lists"]![list]!.AsArray();

    private static bool Has(JsonNode state, string list, string track, int price) =>
        Rows(state, list).Any(r => (string?)r!["track"] == track && (int?)r["price"] == price);

    [Fact]
    public async Task A_song_bought_in_the_shop_with_diamonds_moves_to_my_music()
    {
        using var s = new WindowSession(screen, "purchase", TutorialDone);
        await s.State("diamonds 40");
        // The shop, its first song (Lighthouse Keeper, 10 diamonds), the display's buy button; back, My Music.
        await s.Play([.. PastTheCalendar,
            "at 4.5 click 390 914", $"at 5.5 capture {s.Shot("shop.png")}",
            "at 6 click 270 696", $"at 7 capture {s.Shot("display.png")}",
            "at 7.5 click 270 637", $"at 8.5 capture {s.Shot("bought.png")}",
            "at 9 click 50 55", "at 9.5 click 147 914", $"at 10.5 capture {s.Shot("my-music.png")}"], quitAt: 11);
        var shots = s.Keep("purchase-", "shop.png", "display.png", "bought.png", "my-music.png");
        var (shop, display, bought) = (shots[0], shots[1], shots[2]);
        Assert.True(IsPink(display.Average(160, 637)), $"buy button {display.Average(160, 637)}");
        Assert.False(IsPink(bought.Average(160, 637)), "the display is still open after the purchase");
        Assert.True(shop.MeanDifference(display) > 12, "the display did not open over the shop");

        var state = await s.State();
        Assert.Equal(30, (int)state["profile"]!["diamonds"]!);
        Assert.True((bool)state["profile"]!["purchasedSongs"]![LighthouseKeeper]!);
        Assert.True(Has(state, "myMusicContent", LighthouseKeeper, 0));
        Assert.DoesNotContain(Rows(state, "browseSoloContent"), r => (string?)r!["track"] == LighthouseKeeper);
        Assert.Empty(s.Log().Errors);
    }

    [Fact]
    public async Task A_rewarded_ad_watched_to_its_reward_claims_the_song_and_opens_it()
    {
        using var s = new WindowSession(screen, "ad-claim", TutorialDone);
        // The home list turned to its end, where the last ad row (Midnight Arcade) stands over the bar.
        await s.Play([.. PastTheCalendar,
            "at 4.5 wheel -60 270 500", $"at 5.5 capture {s.Shot("home-end.png")}",
            "at 6 click 270 800", $"at 6.5 capture {s.Shot("ad.png")}",
            $"at 10 capture {s.Shot("claimed.png")}"], quitAt: 10.5, "--Ads:RewardedSeconds=1");
        var shots = s.Keep("ad-claim-", "home-end.png", "ad.png", "claimed.png");
        // The house ad's pink button, then the claimed song's mode panel with its pink Rockstar button.
        Assert.True(IsPink(shots[1].Average(140, 810)), $"ad button {shots[1].Average(140, 810)}");
        Assert.True(IsPink(shots[2].Average(110, 640)), $"Rockstar button {shots[2].Average(110, 640)}");

        var prefs = JsonNode.Parse(File.ReadAllText(SavedPrefs.PathIn(s.data)))!;
        var claims = JsonNode.Parse((string)prefs["string"]!["adclaimsongs"]!)!.AsObject();
        Assert.Equal([MidnightArcade], claims.Select(c => c.Key));
        var log = s.Log();
        Assert.Contains(log.lines, l => l.message.StartsWith("Ad Revenue Event: Ad Unit - ", StringComparison.Ordinal) && l.message.Contains("REWARDED"));
        Assert.Empty(log.Errors);
    }

    [Fact, LongRun(55)]
    public async Task A_song_started_from_its_home_row_is_played_to_its_results()
    {
        using var s = new WindowSession(screen, "row-run", TutorialDone);
        // Marmalade Skies, the fourth home row (a 35-s Rockstar part), played by the game's own autoplayer.
        await s.Play([.. PastTheCalendar,
            $"at 4.5 capture {s.Shot("home.png")}", "at 5 click 270 524",
            $"at 6 capture {s.Shot("mode.png")}", $"at 6.5 click {Rockstar}",
            $"at 20 capture {s.Shot("field.png")}", $"at 52 capture {s.Shot("results.png")}"], quitAt: 53, "--autoplay-picked");
        var shots = s.Keep("row-run-", "home.png", "mode.png", "field.png", "results.png");
        Assert.True(IsPink(shots[1].Average(110, 640)), $"Rockstar button {shots[1].Average(110, 640)}");
        Assert.True(shots[2].MeanDifference(shots[3]) > 12, "the results look like the play field");

        var log = s.Log();
        Assert.Contains(log.lines, l => l.message == "3 Stars");
        Assert.Empty(log.Where("REWINDD"));
        Assert.Empty(log.Errors);
        Assert.Equal(1, SavedPrefs.Ints(s.data).GetValueOrDefault("played39c47776df57cd6ec7c3"));
    }
}
