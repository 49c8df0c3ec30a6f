using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The login calendar and the daily missions in the real window, pressed as a player would.</summary>
[Collection(ScreenCollection.Name)]
public sealed class RewardPanelsTests(VirtualScreen screen)
{
    [Fact]
    public async Task The_calendar_offers_day_1_claimed_by_its_button_then_the_missions_panel_opens_from_the_menu()
    {
        using var run = new WindowSession(screen, "rewards", WindowSession.TutorialShown);
        // Window pixels of a 540×960 window: the calendar's claim and close buttons, the menu's missions button.
        await run.Play([
            $"at 2.5 capture {run.Shot("calendar.png")}",
            "at 3 click 270 645",
            $"at 3.5 capture {run.Shot("claimed.png")}",
            "at 4 click 270 807",
            $"at 4.5 capture {run.Shot("home.png")}",
            "at 5 click 355 175",
            $"at 5.5 capture {run.Shot("missions.png")}"], 6);
        var shots = run.Keep("rewards-", "calendar.png", "claimed.png", "home.png", "missions.png");

        var (calendar, claimed, home, missions) = (shots[0], shots[1], shots[2], shots[3]);
        Assert.True(PngImage.IsPink(calendar.Average(130, 645)), $"claim button {calendar.Average(130, 645)}");
        Assert.False(IsGreen(calendar.Average(143, 233)));
        Assert.False(PngImage.IsPink(claimed.Average(130, 645)), $"claim button after the claim {claimed.Average(130, 645)}");
        Assert.True(IsGreen(claimed.Average(143, 233)), $"day 1 tick {claimed.Average(143, 233)}");
        // The first song row's play button shows on the menu and lies under the missions card once it opens.
        Assert.True(PngImage.IsPink(home.Average(462, 236)), $"song row play button {home.Average(462, 236)}");
        Assert.False(PngImage.IsPink(missions.Average(462, 236)));

        var prefs = SavedPrefs.Ints(run.data);
        Assert.Equal(1, prefs.GetValueOrDefault("RewardClaimedDay1"));
        Assert.Equal(1, prefs.GetValueOrDefault("RewardDay"));
        Assert.Equal(3, Enumerable.Range(1, 3).Count(i => prefs.ContainsKey($"Mission{i}_Completed")));
        var log = run.Log();
        Assert.Contains(log.lines, l => l.message.Contains("RESET MISSION"));
        Assert.Empty(log.Errors);
    }

    private static bool IsGreen((double r, double g, double b) c) => c.g > 130 && c.g > c.r + 60 && c.g > c.b + 20;
}
