/*
 * Checks the home screen of a first launch by the screen rectangles of its buttons. Both tests
 * start from FirstLaunchHome, which leaves the first-launch note showing. One then taps at real
 * pixel positions, and the other compares rectangles with the song list's viewport.
 */
using System.Numerics;
using Melodune.Game.Catalogue;
using Melodune.Game.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>The home screen as a first-time player meets it: every button in reach, none off the list's edges.</summary>
public class HomeScreenTests
{
    private static Rect OnScreen(Component ui) => GameplayFixture.OnScreen(ui.gameObject);

    private static GameplayFixture FirstLaunchHome()
    {
        // With the tutorial's parent object hidden, the first-launch note is what remains over the
        // home screen. The caller disposes the fixture.
        var f = new GameplayFixture(tutorialDone: false);
        database.instance!.FirstTimeGamePlayParent!.SetActive(false);
        f.Step();
        Assert.True(DailyRewards.instance.FirstTimeGame!.activeInHierarchy);
        return f;
    }

    [Theory]
    [InlineData("MyMusicButton")]
    [InlineData("BrowseButton")]
    public void The_first_launch_note_leaves_the_bottom_bar_clickable(string name)
    {
        using var f = FirstLaunchHome();
        var r = OnScreen(f.ButtonNamed(f.bm.Home, name));
        // Tapping the button's centre, not invoking onClick, makes the test fail if the note
        // catches the touch.
        f.host.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        f.Step();
        Assert.True((name == "MyMusicButton" ? f.bm.Recent : f.bm.Browse)!.activeSelf);
    }

    [Fact]
    public void The_row_of_buttons_over_the_list_keeps_inside_its_edges_and_apart()
    {
        using var f = FirstLaunchHome();
        var list = OnScreen(f.bm.Home.GetComponentsInChildren<ScrollRect>(true).First().viewport);
        var row = new[] { "AccountButton", "MissionsButton", "CalendarButton" }
            .Select(n => OnScreen(f.ButtonNamed(f.bm.Home, n))).OrderBy(r => r.x).ToList();
        Assert.All(row, r => Assert.InRange(r.x + r.width, list.x, list.x + list.width + 0.5f));
        // The row is sorted by x, so comparing neighbours is enough; buttons that merely touch
        // fail too.
        for (int i = 1; i < row.Count; i++) Assert.True(row[i - 1].x + row[i - 1].width < row[i].x, $"button {i} overlaps the one before");
    }
}
