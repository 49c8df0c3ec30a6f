/*
 * Checks when the sheet asking for a name appears after a run and that it hides none of the result
 * figures. Helpers play a short run to its results, from the song list or through the Restart
 * button, and the tests then look at the sheet of the current scene. That sheet is fetched anew
 * from database.instance after each rebuild, because a reference kept from before would point into
 * the old scene.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Tests.Scenes;

namespace Melodune.Game.Tests.Session;

/// <summary>The results ask a guest for a name once a launch, and never over the run's timing panel.</summary>
public class NameSheetTests
{
    private const string Song = "Let It Go";

    private static void Results(GameplayFixture f)
    {
        f.OpenSong(Song).StartRun().StepSeconds(1);
        f.bm.noThanks(true, false);
        f.Step();
    }

    /// <summary>
    /// Must be called with the results showing, since it clicks their Restart button. The three
    /// steps let the scene be rebuilt before the next run starts.
    /// </summary>
    private static void Again(GameplayFixture f)
    {
        GameplayFixture.Click(f.ButtonNamed(f.bm.GameWin, "Restart"));
        f.Step(3);
        f.StartRun().StepSeconds(1);
        f.bm.noThanks(true, false);
        f.Step();
    }

    [Fact]
    public void A_guest_is_asked_for_a_name_after_the_first_results_of_a_launch_only_and_again_at_the_next_launch()
    {
        using var f = new GameplayFixture();
        var sheet = database.instance!.registerNamepanel!;
        Results(f);
        Assert.True(f.bm.GameWin.activeSelf);
        Assert.True(sheet.activeSelf);
        GameplayFixture.Click(f.ButtonNamed(sheet, "Close"));
        Assert.False(sheet.activeSelf);

        // The scene is built anew for the next run; the launch is the same.
        Again(f);
        Assert.True(f.bm.GameWin.activeSelf);
        Assert.False(database.instance!.registerNamepanel!.activeSelf);
        Again(f);
        Assert.False(database.instance!.registerNamepanel!.activeSelf);

        // Relaunching forgets that the guest was asked, so the very next results bring the sheet
        // back.
        f.Relaunch();
        Results(f);
        Assert.True(database.instance!.registerNamepanel!.activeSelf);
    }

    [Fact]
    public void The_name_sheet_leaves_the_score_the_tallies_and_the_timing_panel_in_view()
    {
        using var f = new GameplayFixture();
        Results(f);
        var card = database.instance!.registerNamepanel!.transform.Find("Card")!.gameObject;
        var sheet = GameplayFixture.OnScreen(card);
        foreach (var name in new[] { "Timing", "Tallies", "yourScore", "starRating" })
        {
            var part = GameplayFixture.OnScreen(f.bm.GameWin.transform.Find(name)!.gameObject);
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // touching edges pass: a sheet ending at x = 100 does not cover a part starting at
            // 100.
            bool overlap = sheet.x < part.x + part.width && part.x < sheet.x + sheet.width && sheet.y < part.y + part.height && part.y < sheet.y + sheet.height;
            Assert.False(overlap, $"the name sheet {sheet} covers {name} {part}");
        }
    }
}
