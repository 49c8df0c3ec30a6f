/*
 * Checks the key names on the tutorial's cards and under the lanes, and the countdown that waits
 * behind the welcome card. Stored preferences are written in beforeScene, ahead of the scene load,
 * so the game starts with them. Songs are then opened and started as a player would, and the tests
 * read the resulting texts, active flags and LaneKeyHints state.
 */
using Melodune.Game.Comfort;
using Melodune.Game.Play;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>The tutorial's cards name the player's keys; the lanes' keys under the lanes in the first runs.</summary>
public class TutorialCardTests
{
    private static string Body(GameObject card) => card.transform.Find("Body")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Inactive labels are included, so the names can be read even when the strip is hidden.
    /// </summary>
    private static List<Text> StripNames(GameplayFixture f) =>
        f.bar.transform.Find("LaneKeys")!.gameObject.GetComponentsInChildren<Text>(true);

    [Fact]
    public void The_welcome_card_and_the_hints_name_the_keys_the_player_bound()
    {
        // The block disposes the first fixture before the second is built, since both scenes are
        // reached through the same static instances.
        using (var f = new GameplayFixture(tutorialDone: false))
        {
            f.OpenSong("Let It Go").StepSeconds(0.3);
            Assert.Contains("(A, S or D)", Body(f.gm.StartIntro!));
            Assert.Contains("press Space", Body(f.gm.StartIntro!));
            // The first tile the tutorial stops for names its own lane's key.
            f.PressStart();
            Assert.True(f.StepUntil(() => f.gm.PerfectTapIntro!.activeSelf, 20));
            // The hint belongs to the tile whose order number is perfectTileNo; start and bonus
            // tiles are ruled out so that one row matches.
            var waiting = f.Lanes().Single(t => t.correct && t.orderNo == f.gm.perfectTileNo && !t.isStart && !t.isBonus);
            // The tile's object name gives the lane index, and the first key bound to that lane is
            // the one the card must show.
            string key = KeyNames.Of(LaneKeys.bindings.lanes[Lanes.IndexOf(waiting.gameObject.name)][0]);
            Assert.Contains($"press {key})", Body(f.gm.PerfectTapIntro!));
        }

        using var g = new GameplayFixture(tutorialDone: false, beforeScene: () =>
        {
            // Only the left and start keys are changed, so S and D must survive next to the new Q.
            PlayerPrefs.SetString("KeyLeft", "Q");
            PlayerPrefs.SetString("KeyStart", "F");
        });
        g.OpenSong("Let It Go").StepSeconds(0.3);
        Assert.Contains("(Q, S or D)", Body(g.gm.StartIntro!));
        Assert.Contains("press F)", Body(g.gm.StartIntro!));
        Assert.Equal(["Q", "S", "D"], StripNames(g).Select(t => t.text));
    }

    /// <summary>
    /// With no stored choice, 0 to 2 earlier runs show the keys and 3 hides them. A stored choice
    /// wins over the count: 1 shows them after 40 runs, 0 hides them on the very first.
    /// </summary>
    [Theory]
    [InlineData(0, null, true)]
    [InlineData(2, null, true)]
    [InlineData(3, null, false)]
    [InlineData(40, 1, true)]
    [InlineData(0, 0, false)]
    public void The_lanes_keys_show_under_the_lanes_in_the_first_three_runs_then_as_the_switch_says(int runsStarted, int? switchOn, bool shown)
    {
        using var f = new GameplayFixture(beforeScene: () =>
        {
            PlayerPrefs.SetInt(LaneKeyHints.RunsKey, runsStarted);
            // A null case leaves the key unset, which differs from a stored 0: unset follows the
            // run count, 0 means off.
            if (switchOn is { } on) PlayerPrefs.SetInt(LaneKeyHints.ShowKey, on);
        });
        f.OpenSong("Let It Go").StartRun().StepSeconds(0.5);
        var names = StripNames(f);
        Assert.Equal(["A", "S", "D"], names.Select(t => t.text));
        Assert.All(names, t => Assert.Equal(shown, t.gameObject.activeInHierarchy));
        // Starting the run adds one to the count, yet visibility follows the count from before it:
        // with 2 stored the keys still show while the counter reads 3.
        Assert.Equal(runsStarted + 1, LaneKeyHints.runsStarted);
    }

    [Fact]
    public void The_more_settings_switch_shows_the_first_runs_default_and_keeps_the_players_choice()
    {
        // Five runs are past the first three and no choice is stored, so the toggle must open
        // switched off.
        using var f = new GameplayFixture(beforeScene: () => PlayerPrefs.SetInt(LaneKeyHints.RunsKey, 5));
        f.bm.openSettingPanel();
        f.ButtonNamed(f.bm.Settings, "moreSettings").onClick.Invoke();
        f.Step();
        var panel = f.bm.Settings.transform.parent!.Find("ComfortSettings")!.gameObject;
        var toggle = panel.GetComponentsInChildren<Toggle>().Single(t => t.gameObject.name == "laneKeysToggle");
        Assert.False(toggle.isOn);
        toggle.isOn = true;
        Assert.True(LaneKeyHints.shown);
        // The scene is rebuilt on the same data folder, so the hint stays on only if the choice
        // was saved.
        f.Relaunch();
        Assert.True(LaneKeyHints.shown);
    }

    [Fact]
    public void A_late_first_line_does_not_count_down_while_the_welcome_card_waits_for_the_start_tile()
    {
        using var f = new GameplayFixture(tutorialDone: false);
        f.OpenSong("Believer").StepSeconds(0.3);
        var panel = f.tiles.CountDownPanel!;
        Assert.True(panel.activeSelf, "Believer's first line comes late, so the layout shows the countdown");
        Assert.True(f.gm.StartIntro!.activeSelf);
        float before = CountDown.CT;
        f.StepSeconds(6);
        // Exact equality is meant: six seconds of frames must not take anything off the count.
        Assert.Equal(before, CountDown.CT);
        Assert.Equal("", panel.GetComponentInChildren<Text>()!.text);

        f.PressStart().StepSeconds(0.5);
        // Half a second after the start press the count is about 0.5 lower; the 0.1 either way
        // allows for frame steps.
        Assert.InRange(CountDown.CT, before - 0.6f, before - 0.4f);
        Assert.StartsWith("Get Ready ", panel.GetComponentInChildren<Text>()!.text);
    }
}
