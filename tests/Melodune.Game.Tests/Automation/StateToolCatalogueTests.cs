/*
 * Drives StateTool through purchases, a one-day claim and a search, and reads the outcome from the
 * JSON state that each run returns. The claim test hands one folder to three runs, so each launch
 * starts from what the one before it stored. Time is the value given to Options, which lets a test
 * place launches minutes apart.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation.State;
using static Melodune.Game.Tests.Automation.StateRuns;

namespace Melodune.Game.Tests.Automation;

public sealed class StateToolCatalogueTests
{
    private const string KiteString = "31330d3436f14949a966", NeonCowboy = "31f9805f058bbc452da0";

    /// <summary>
    /// A row without a track compares as null and drops out, so headings do no harm here.
    /// </summary>
    private static IEnumerable<JsonNode> Rows(JsonNode state, string list, string track) =>
        state["lists"]![list]!.AsArray().Where(r => r!["track"]?.GetValue<string>() == track)!;

    [Fact]
    public void Buying_a_song_and_a_bundle_shows_in_the_lists_the_wallet_and_the_sounds()
    {
        var state = StateTool.Run(Options(null, "2026-03-02T12:00:00Z", "pref TutorialShown 1", "diamonds 90", "coins 10",
            "buy " + KiteString, "buy-bundle 1712165764"));
        Assert.Equal((10, 110), (state["wallet"]!["diamonds"]!.GetValue<int>(), state["wallet"]!["coins"]!.GetValue<int>()));
        // Other sounds are filtered out; two purchases and no refusal show that both orders went
        // through.
        Assert.Equal(["purchase", "purchase"], state["sounds"]!.AsArray().Select(s => s!.GetValue<string>()).Where(s => s is "purchase" or "refusal"));
        Assert.Empty(Rows(state, "browseSoloContent", KiteString));
        // Single fails on a missing row and on a duplicate one.
        Assert.Equal("SongBtn", Rows(state, "myMusicContent", KiteString).Single()["template"]!.GetValue<string>());
        Assert.True(state["lists"]!["myMusicContent"]![0]!["heading"]!.GetValue<bool>());
    }

    [Fact]
    public void A_one_day_claim_is_stored_and_listed_and_ends_at_a_launch_over_an_hour_later()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-state-catalogue-").FullName;
        try
        {
            // A one-day song owed from an earlier start: its pick panel is on screen at this one.
            StateTool.Run(Options(dir, "2026-03-02T11:59:00Z", "pref TutorialShown 1", "pref UnlockSong1DayPending 1"));
            // The claim is made at 12:00, and the launch at 13:05 finds it 65 minutes old, past
            // the hour, and removes it.
            var first = StateTool.Run(Options(dir, "2026-03-02T12:00:00Z", "unlock-1day " + NeonCowboy));
            Assert.StartsWith("2026-03-02T", first["claims"]![NeonCowboy]!.GetValue<string>());
            Assert.Equal(0, Rows(first, "homeContent", NeonCowboy).Single()["price"]!.GetValue<int>());
            Assert.Contains(NeonCowboy, first["missionSongs"]!.AsArray().Select(t => t!.GetValue<string>()));
            var scale = Rows(first, "LockSongContent", NeonCowboy).Single()["scale"]!.AsArray().Select(v => v!.GetValue<double>());
            Assert.Equal([0.6, 0.6, 0.6], scale);

            var later = StateTool.Run(Options(dir, "2026-03-02T13:05:00Z"));
            Assert.Empty(later["claims"]!.AsObject());
            Assert.Contains("Track " + NeonCowboy + " removed after exceeding the time limit.", later["log"]!.AsArray().Select(l => l!.GetValue<string>()));
            Assert.True(Rows(later, "homeContent", NeonCowboy).Single()["isAd"]!.GetValue<bool>());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Without a search the list opens with a heading, so a matching title in row 0 shows that the
    /// rows were reordered. The quoted empty word clears the search, and the heading is first
    /// again.
    /// </summary>
    [Fact]
    public void A_search_through_the_tool_puts_matching_rows_first()
    {
        var state = StateTool.Run(Options(null, "2026-03-02T12:00:00Z", "pref TutorialShown 1", "search Lo"));
        var first = state["lists"]!["myMusicContent"]![0]!;
        Assert.Contains("lo", first["title"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        var cleared = StateTool.Run(Options(null, "2026-03-02T12:00:00Z", "pref TutorialShown 1", "search Lo", "search \"\""));
        Assert.True(cleared["lists"]!["myMusicContent"]![0]!["heading"]!.GetValue<bool>());
    }
}
