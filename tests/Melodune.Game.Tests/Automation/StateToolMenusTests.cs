/*
 * Checks that panels and themes chosen through state tool actions show in the returned state. The
 * chosen theme must outlive the launch while open panels must not, so the main test runs twice on
 * one folder. Events reads the analytics file from that folder to confirm that the theme click was
 * recorded.
 */
using Melodune.Game.Automation.State;
using static Melodune.Game.Tests.Automation.StateRuns;

namespace Melodune.Game.Tests.Automation;

public sealed class StateToolMenusTests
{
    [Fact]
    public void A_theme_and_panels_chosen_through_the_tool_show_and_the_theme_is_kept_for_the_next_launch()
    {
        var dir = Directory.CreateTempSubdirectory("melodune-state-menus-").FullName;
        try
        {
            // Order matters here: the theme is picked while its panel is open, and the later
            // panels then replace what was showing. Of the four opened, only Store and Settings
            // are still open at the end.
            var first = StateTool.Run(Options(dir, "2026-03-02T12:00:00Z", "pref TutorialShown 1", "panel openThemePanel", "theme 2",
                "panel openRecentPanel", "panel openStorePanel", "panel openSettingPanel"));
            Assert.Equal(2, first["theme"]!.GetValue<int>());
            var panels = first["panels"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<bool>());
            // Sorting the names makes the comparison independent of the order in which the panels
            // are reported.
            Assert.Equal(["Settings", "Store"], panels.Where(p => p.Value).Select(p => p.Key).Order());
            Assert.Contains("Recent", panels.Keys);
            Assert.False(panels["bundlePopPanel"]);
            Assert.Contains(Events(dir), line => line.Contains("\"red_theme_clicked\"", StringComparison.Ordinal));

            var next = StateTool.Run(Options(dir, "2026-03-02T13:00:00Z"));
            Assert.Equal(2, next["theme"]!.GetValue<int>());
            // A launch without actions must show every reported panel closed, even though the
            // previous one ended with two open.
            Assert.DoesNotContain(true, next["panels"]!.AsObject().Select(p => p.Value!.GetValue<bool>()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Gives an empty sequence when nothing was logged, so a missing file fails the caller's
    /// assertion and not the read.
    /// </summary>
    private static IEnumerable<string> Events(string dir)
    {
        var file = Path.Combine(dir, "analytics.jsonl");
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    [Theory]
    [InlineData("panel openNothing")]
    [InlineData("panel")]
    [InlineData("theme 3")]
    public void An_unknown_panel_operation_or_theme_is_a_bad_action(string action)
    {
        var e = Assert.Throws<StateToolException>(() => StateTool.Run(Options(null, "2026-03-02T12:00:00Z", action)));
        // The message has to fit on one line, whichever part of the action was wrong.
        Assert.DoesNotContain('\n', e.Message);
    }
}
