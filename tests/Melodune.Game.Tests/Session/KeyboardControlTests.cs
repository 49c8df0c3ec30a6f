/*
 * Drives the game by key presses in a full scene and checks that Escape, Space and Return do what
 * the button on the current screen would do. During play Escape toggles the pause, while in the
 * menus it peels off one panel per press. The menu cases share helpers that open panels through
 * the game's own buttons and methods. The Open helper returns the expected stack bottom first, and
 * the theory that uses it closes that stack from the top down, counting the tap sounds of each
 * press.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Comfort;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Progression;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

/// <summary>Escape, Space and Enter in the real scene: they act only where a button of the screen would.</summary>
public class KeyboardControlTests
{
    private const string Song = "Let It Go";

    [Fact]
    public void Escape_pauses_a_moving_run_and_resumes_it_and_nowhere_else()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song);
        // Choosing the mode arms the run without starting it. The bar stands still and the music
        // is silent, so Escape has nothing to pause.
        f.bm.tapToplayGame();
        f.Step();
        // Half a second of frames would shift a moving bar, so an exactly equal position
        // afterwards shows that the key did not start the run either.
        float barAt = f.bar.transform.position.Z;
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.False(f.bm.music.isPlaying);
        f.StepSeconds(0.5);
        Assert.Equal(barAt, f.bar.transform.position.Z);

        f.PressStart().StepSeconds(1);
        f.host.KeyPress(KeyCode.Escape);
        Assert.True(f.bm.pausePanel.activeSelf);
        Assert.Equal(0, Time.timeScale);
        // The second press goes straight back into play: the continue prompt stays hidden, time
        // runs at 1 again and the music plays without a further tap.
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.False(f.bm.TapToPlayContinue.activeSelf);
        Assert.Equal(1, Time.timeScale);
        Assert.True(f.bm.music.isPlaying);
    }

    [Fact]
    public void Escape_leaves_a_rewind_and_the_game_over_panel_alone_and_Space_continues_both()
    {
        using var f = new GameplayFixture();
        f.OpenSong(Song).StartRun().StepSeconds(2);
        // Counts a miss by hand and asks for the warning, which starts a rewind without waiting
        // for a row to pass. This one miss is also the "1 of 3" in the text checked below.
        ButtonManager.warning++;
        f.bm.Warning();
        Assert.True(f.StepUntil(() => f.bm.rewinding, 1));
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        // The rewind must have ended as well as the prompt being up, because the test now turns
        // from Escape during a rewind to Escape on the waiting prompt.
        Assert.True(f.StepUntil(() => f.bm.TapToPlayContinue.activeSelf && !f.bm.rewinding, 3));
        f.host.KeyPress(KeyCode.Escape);
        Assert.True(f.bm.TapToPlayContinue.activeSelf);
        Assert.Equal("Missed 1 of 3 \u00B7 wrong taps 0 of 3", f.bm.stopReason!.text);

        f.host.KeyPress(KeyCode.Space);
        Assert.False(f.bm.TapToPlayContinue.activeSelf);
        Assert.True(f.bm.music.isPlaying);
        Assert.True(f.bm.gamePlay.activeSelf);

        // Filling the miss counter to its limit makes the next frame end the run, which saves
        // playing out further misses.
        ButtonManager.warning = f.bm.missChance;
        f.Step();
        Assert.True(f.bm.GameOver.activeSelf);
        // Escape must neither open the pause panel over the game over panel nor set the bar moving
        // again, hence the check that its BarManager is still disabled.
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.False(f.bm.bar.GetComponent<Melodune.Game.Play.BarManager>()!.enabled);
        // Return does the work of the continue button here: the panel closes and a fresh rewind
        // begins within a second.
        f.host.KeyPress(KeyCode.Return);
        Assert.False(f.bm.GameOver.activeSelf);
        Assert.True(f.StepUntil(() => f.bm.rewinding, 1));
    }

    [Fact]
    public void Escape_in_the_menus_closes_the_topmost_panel_without_pausing()
    {
        using var f = new GameplayFixture();
        f.bm.Settings.SetActive(true);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Settings.activeSelf);
        Assert.False(f.bm.pausePanel.activeSelf);
        Assert.Equal(1, Time.timeScale);

        // Now the settings lie over mode select. The first press must stop at the settings, and
        // the second leaves mode select for the home panel.
        f.OpenSong(Song);
        f.bm.Settings.SetActive(true);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Settings.activeSelf);
        Assert.True(f.bm.TapToPlay.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.TapToPlay.activeSelf);
        Assert.True(f.bm.Home.activeSelf);
        Assert.False(f.bm.pausePanel.activeSelf);
    }
    [Theory]
    [InlineData(nameof(ButtonManager.openRecentPanel))]
    [InlineData(nameof(ButtonManager.openBrowsePanel))]
    [InlineData(nameof(ButtonManager.openStorePanel))]
    [InlineData(nameof(ButtonManager.openProfile))]
    public void Escape_closes_each_menu_screen_opened_from_home(string open)
    {
        using var f = new GameplayFixture();
        // Attribute arguments have to be constants, so the theory passes method names and calls
        // them by reflection. With nameof, a renamed method breaks the build instead of the run.
        typeof(ButtonManager).GetMethod(open)!.Invoke(f.bm, null);
        f.Step();
        // Single throws unless exactly one of the four screens is active, so this line also proves
        // that the method opened one screen and no second one.
        var shown = new[] { f.bm.Recent, f.bm.Browse, f.bm.Store, f.bm.Profile }.Single(p => p!.activeSelf)!;
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(shown.activeSelf);
        Assert.True(f.bm.Home.activeSelf);
    }

    [Fact]
    public void Escape_closes_a_song_pop_up_before_the_shop_under_it()
    {
        using var f = new GameplayFixture();
        f.bm.openBrowsePanel();
        f.Step();
        // Activates the pop-up directly, since the test is about the order of closing and not
        // about how a song is picked in the shop.
        f.bm.browserPopPanel!.SetActive(true);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.browserPopPanel.activeSelf);
        Assert.True(f.bm.Browse!.activeSelf);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(f.bm.Browse.activeSelf);
    }

    private static GameObject Calendar => DailyRewards.instance.dailyRewardPanel!;
    /// <summary>
    /// Found by its object name under the home panel. If the name changes in the scene, Find
    /// returns null and the tests using this helper fail here.
    /// </summary>
    private static GameObject Missions(GameplayFixture f) => f.bm.Home.transform.Find("MissionsPanel")!.gameObject;
    private static GameObject OnCanvas(GameplayFixture f, string name) => f.bm.Settings.transform.parent!.Find(name)!.gameObject;

    private static void Click(GameplayFixture f, GameObject root, string button) => GameplayFixture.Click(f.ButtonNamed(root, button));

    // The calendar greets the first start after the tutorial, over the rest of the menu.
    private static void CloseCalendar(GameplayFixture f) => Click(f, Calendar, "Close");

    /// <summary>
    /// The calendar covers the menu at the start, so it has to go first. Left open, it would be an
    /// extra layer that the expected stack does not mention.
    /// </summary>
    private static void OpenMissions(GameplayFixture f)
    {
        CloseCalendar(f);
        Click(f, f.bm.Home, "MissionsButton");
    }

    private static ProfileManager Profile(GameplayFixture f) => f.bm.Profile!.GetComponent<ProfileManager>()!;

    /// <summary>
    /// The button for the further settings sits on the settings panel, so that panel is opened
    /// first and stays open underneath.
    /// </summary>
    private static void OpenComfort(GameplayFixture f)
    {
        f.bm.openSettingPanel();
        Click(f, f.bm.Settings, "moreSettings");
    }

    /// <summary>
    /// Opens the case's panels as a player reaches them and returns them bottom first, each with the taps its own
    /// close button plays, and the panel left open under them (none: the bare home panel).
    /// </summary>
    private static ((GameObject panel, int taps)[] stack, GameObject? beneath) Open(GameplayFixture f, string name)
    {
        var mm = MissionManager.instance;
        var dr = DailyRewards.instance;
        switch (name)
        {
            case "calendar":
                // The calendar is already up when the scene starts with the tutorial done, so
                // there is nothing to open.
                return ([(Calendar, 1)], null);
            case "day-7 song pick over the calendar":
                dr.UnlockSongPanel!.SetActive(true);
                return ([(Calendar, 1), (dr.UnlockSongPanel, 1)], null);
            case "missions":
                OpenMissions(f);
                return ([(Missions(f), 1)], null);
            case "one-day song pick over the missions":
                OpenMissions(f);
                mm.UnlockSong1DayPanel!.SetActive(true);
                return ([(Missions(f), 1), (mm.UnlockSong1DayPanel, 1)], null);
            case "all-done pop-up over the missions":
                OpenMissions(f);
                mm.ShowMissionCompletePopup();
                return ([(Missions(f), 1), (mm.missionCompletePopup!, 1)], null);
            case "more settings over the settings":
                OpenComfort(f);
                return ([(OnCanvas(f, "ComfortSettings"), 0)], f.bm.Settings);
            case "calibration over more settings":
                OpenComfort(f);
                Click(f, OnCanvas(f, "ComfortSettings"), "calibrate");
                // Three layers are open, but the settings are returned as the panel beneath: two
                // presses must close the calibration and the further settings and then leave the
                // settings showing.
                return ([(OnCanvas(f, "ComfortSettings"), 0), (OnCanvas(f, "Calibration"), 0)], f.bm.Settings);
            case "first song list":
                // Runs with the tutorial not done, the one case that passes false for it. The list
                // is then on screen from the start and no calendar has to be closed.
                return ([(database.instance!.FirstTimeGamePlayParent!, 1)], null);
            case "song pop-up over the shop":
                CloseCalendar(f);
                f.bm.openBrowsePanel();
                f.Step();
                f.bm.browserPopPanel!.SetActive(true);
                return ([(f.bm.Browse!, 1), (f.bm.browserPopPanel, 1)], null);
            case "not-enough-diamonds pop-up over the shop":
                CloseCalendar(f);
                f.bm.openBrowsePanel();
                f.Step();
                f.bm.openBuyOptions();
                return ([(f.bm.Browse!, 1), (f.bm.buyOptPanel!, 1)], null);
            case "login form over the profile":
                CloseCalendar(f);
                f.bm.openProfile();
                // The login form is opened through the profile's own manager, so the profile
                // remains active below it and has to survive the first press.
                Profile(f).openLogin();
                return ([(f.bm.Profile!, 1), (f.bm.Login!, 1)], null);
            case "profile opened from the results":
                CloseCalendar(f);
                f.OpenSong(Song).StartRun().StepSeconds(1);
                // Ends the run and declines to continue, which brings up the results. The sign-up
                // call then shows the profile over them, so closing it must lead back to the
                // results and not to the home panel.
                f.bm.gameEnd();
                f.bm.noThanks(false, false);
                f.Step();
                Profile(f).openSignUp();
                return ([(f.bm.Profile!, 1)], f.bm.GameWin);
            default:
                // A misspelled case name stops the test here. An empty stack would skip the loop
                // and let the case pass without testing anything.
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("calendar")]
    [InlineData("day-7 song pick over the calendar")]
    [InlineData("missions")]
    [InlineData("one-day song pick over the missions")]
    [InlineData("all-done pop-up over the missions")]
    [InlineData("more settings over the settings")]
    [InlineData("calibration over more settings")]
    [InlineData("first song list", false)]
    [InlineData("song pop-up over the shop")]
    [InlineData("not-enough-diamonds pop-up over the shop")]
    [InlineData("login form over the profile")]
    [InlineData("profile opened from the results")]
    public void Escape_closes_menu_panels_topmost_first_as_their_close_buttons_do(string name, bool tutorialDone = true)
    {
        using var f = new GameplayFixture(tutorialDone);
        var sounds = new List<string>();
        // Listens to the names of the clips played, so the test can tell whether Escape sounded
        // like the panel's own close button.
        f.host.engine.Audio.played += clip => sounds.Add(clip.name);
        var (stack, beneath) = Open(f, name);
        f.Step();
        // For the login form over the profile, the first pass has top = 1 and closes the form, and
        // the second has top = 0 and closes the profile.
        for (int top = stack.Length - 1; top >= 0; top--)
        {
            // Checks that this panel and those below it are still showing. From the second pass
            // on, this proves that the previous press closed one layer and no more.
            Assert.All(stack.Take(top + 1), p => Assert.True(p.panel.activeInHierarchy, p.panel.name));
            // Drops the sounds made while opening and by earlier presses, so the count below
            // belongs to this press alone.
            sounds.Clear();
            f.host.KeyPress(KeyCode.Escape);
            Assert.False(stack[top].panel.activeSelf, stack[top].panel.name);
            Assert.Equal(stack[top].taps, sounds.Count(s => s == "tap"));
        }
        Assert.True((beneath ?? f.bm.Home).activeInHierarchy);
        Assert.False(f.bm.pausePanel.activeSelf);
    }

    [Fact]
    public void Escape_ends_a_calibration_in_progress_and_a_key_row_waiting_for_its_key()
    {
        using var f = new GameplayFixture();
        var sounds = new List<string>();
        f.host.engine.Audio.played += clip => sounds.Add(clip.name);
        OpenComfort(f);
        var comfort = OnCanvas(f, "ComfortSettings");
        var calibration = OnCanvas(f, "Calibration");
        var screen = calibration.GetComponent<CalibrationScreen>()!;
        Click(f, comfort, "calibrate");
        // Waits until just after the first beat, so that Space lands as a press the calibration
        // records.
        f.StepSeconds(Calibration.FirstBeatSeconds + 0.05);
        f.host.KeyPress(KeyCode.Space);
        Assert.Equal(1, screen.calibration.Result().presses);

        f.host.KeyPress(KeyCode.Escape);
        Assert.False(calibration.activeSelf);
        // Three beat lengths without a sound show that closing the screen also stopped its beat,
        // not just its display.
        sounds.Clear();
        f.StepSeconds(3 * Calibration.BeatSeconds);
        Assert.Empty(sounds);
        // Opening the screen again must start from zero and not carry over the press recorded
        // before Escape.
        Click(f, comfort, "calibrate");
        f.Step();
        Assert.Equal(0, screen.calibration.Result().presses);
        f.host.KeyPress(KeyCode.Escape);

        // ToList takes a copy of the keys. Comparing with the live list would prove nothing if a
        // rebind changed that list in place.
        var left = LaneKeys.bindings.lanes[0].ToList();
        // The row now waits for a key. Escape has to end the waiting and close the panel, and must
        // not become the new key itself.
        Click(f, comfort, "key" + KeyAction.Left + 0);
        f.host.KeyPress(KeyCode.Escape);
        Assert.False(comfort.activeSelf);
        Click(f, f.bm.Settings, "moreSettings");
        // If the row were still waiting after the panel was reopened, Q would be bound to it. Both
        // the stored keys and the label on the row must be unchanged.
        f.host.KeyPress(KeyCode.Q);
        Assert.Equal(left, LaneKeys.bindings.lanes[0]);
        Assert.Equal(KeyNames.Of(left[0]), f.ButtonNamed(comfort, "key" + KeyAction.Left + 0).GetComponentInChildren<Text>()!.text);
    }
}
