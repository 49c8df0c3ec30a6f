/*
 * Checks the tutorial from the armed field onwards: skipping it, where its cards lie, the stop at
 * the first tile and the button that skips a countdown. Tests open a song as a newcomer, wait 0.3
 * s for the field and then press the start tile where a run is needed. Layout checks compare UI
 * rectangles with world points projected through the main camera, both in screen pixels.
 */
using System.Numerics;
using Melodune.Game.Play;
using Melodune.Game.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>What a newcomer sees of the tutorial: a skip that works, hints clear of the lanes, a prompt before the first tile.</summary>
public class TutorialScreenTests
{
    private static Rect OnScreen(GameObject ui) => GameplayFixture.OnScreen(ui);

    /// <summary>
    /// Screen y grows upwards, so the upper edge is y plus height.
    /// </summary>
    private static float Top(GameObject ui) => OnScreen(ui).y + OnScreen(ui).height;

    /// <summary>
    /// Leaves the run armed with the start tile unpressed; the caller disposes the fixture.
    /// </summary>
    private static GameplayFixture ArmedTutorial()
    {
        var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong("Let It Go").StepSeconds(0.3);
        return f;
    }

    [Fact]
    public void Skip_tutorial_answers_a_click_on_the_armed_field()
    {
        using var f = ArmedTutorial();
        var skip = f.ButtonNamed(f.gm.StartIntro!, "SkipTutorial");
        var r = OnScreen(skip.gameObject);
        // The press goes through screen input at the button's centre, so anything lying over it
        // that takes the click makes the test fail.
        f.host.Press(new Vector2(r.x + r.width / 2, r.y + r.height / 2)).Release();
        f.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialShown"));
        Assert.True(f.bm.Home.activeSelf);
    }

    [Fact]
    public void Hint_cards_stay_below_the_nearest_tiles_and_the_skip_row_above_the_farthest()
    {
        using var f = ArmedTutorial();
        f.PressStart().Step();
        var cam = Camera.main!;
        float line = f.bar.transform.position.Z + PlayField.HitLine;
        // A tile is still on the field until about 2 units past the line; rows are drawn up to DrawDistance ahead.
        float nearestTile = cam.WorldToScreenPoint(new Vector3(0, 0, line - 2f - TileTemplates.NearEdge)).Y;
        // The farthest drawn row projects highest on the screen, so the skip controls must have
        // their lower edge at or above it.
        float farthestRow = cam.WorldToScreenPoint(new Vector3(0, 0, line + PlayField.DrawDistance)).Y;
        foreach (var hint in new[] { f.gm.StartIntro!, f.gm.PerfectTapIntro!, f.gm.LongPressIntro!, f.gm.BonusIntro!, f.gm.TooEarlyIntro! })
            Assert.True(Top(hint) <= nearestTile, $"{hint.name} reaches {Top(hint)}, tiles come down to {nearestTile}");
        Assert.True(OnScreen(f.gm.skipBtn!).y >= farthestRow);
        Assert.True(OnScreen(f.gm.SkipIntro!).y >= farthestRow);
    }

    [Fact]
    public void The_first_tile_of_the_tutorial_waits_with_its_hint_and_costs_nothing_unpressed()
    {
        using var f = ArmedTutorial();
        f.PressStart();
        // The row is fetched before the wait, so the same object can be checked once time has
        // stopped.
        var first = f.Row(0);
        // The tutorial stops the game by bringing timeScale down to nearly zero; the tile must
        // then still be there and the score untouched.
        Assert.True(f.StepUntil(() => Time.timeScale < 0.01f, 5));
        Assert.True(f.gm.PerfectTapIntro!.activeSelf);
        Assert.False(first.destroyed);
        Assert.Equal(0, GameManager.score);
    }

    [Theory]
    [InlineData("Let It Go", false)]
    [InlineData("Believer", true)]
    public void The_skip_button_shows_only_while_there_is_a_countdown_to_skip(string song, bool shown)
    {
        using var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong(song).StepSeconds(0.3);
        f.PressStart().Step();
        Assert.Equal(shown, f.gm.skipBtn!.activeInHierarchy);
        // "Let It Go" has no countdown to skip, so its case ends with the button hidden.
        if (!shown) return;
        GameplayFixture.Click(f.gm.skipBtn.GetComponent<Button>()!);
        // Skipping runs the game at triple speed instead of jumping ahead; once the speed is back
        // at 1 the button must be gone.
        Assert.Equal(3, Time.timeScale);
        Assert.True(f.StepUntil(() => Time.timeScale == 1, 5));
        Assert.False(f.gm.skipBtn.activeInHierarchy);
    }
}
