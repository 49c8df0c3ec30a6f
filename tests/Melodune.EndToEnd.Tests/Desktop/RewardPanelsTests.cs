using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The login calendar and the daily missions in the real window, pressed as a player would.</summary>
[Collection(ScreenCollection.Name)]
public sealed class RewardPanelsTests(VirtualScreen screen)
{
    [Fact]
    public async Task The_calendar_offers_day_1_claimed_by_its_button_then_the_missions_panel_opens_from_the_menu()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-rewards-").FullName;
        try
        {
            SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1 });
            string Shot(string name) => Path.Combine(data, name);
            // Window pixels of a 540×960 window: the calendar's claim and close buttons, the menu's missions button.
            var script = GameProcess.Script(data,
                $"at 2.5 capture {Shot("calendar.png")}",
                "at 3 click 270 645",
                $"at 3.5 capture {Shot("claimed.png")}",
                "at 4 click 270 807",
                $"at 4.5 capture {Shot("home.png")}",
                "at 5 click 355 175",
                $"at 5.5 capture {Shot("missions.png")}",
                "at 6 quit");
            var result = await GameProcess.RunAsync(["--script", script, "--no-audio"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen.display,
                ["WAYLAND_DISPLAY"] = null,
                ["DBUS_SESSION_BUS_ADDRESS"] = null,
            }, data);
            Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
            foreach (var name in new[] { "calendar.png", "claimed.png", "home.png", "missions.png" }) GameProcess.KeepArtifact(Shot(name), "rewards-" + name);

            var calendar = PngImage.Load(Shot("calendar.png"));
            var claimed = PngImage.Load(Shot("claimed.png"));
            var home = PngImage.Load(Shot("home.png"));
            var missions = PngImage.Load(Shot("missions.png"));
            Assert.True(IsPink(calendar.Average(130, 645)), $"claim button {calendar.Average(130, 645)}");
            Assert.False(IsGreen(calendar.Average(143, 233)));
            Assert.False(IsPink(claimed.Average(130, 645)), $"claim button after the claim {claimed.Average(130, 645)}");
            Assert.True(IsGreen(claimed.Average(143, 233)), $"day 1 tick {claimed.Average(143, 233)}");
            // The first song row's play button shows on the menu and lies under the missions card once it opens.
            Assert.True(IsPink(home.Average(462, 236)), $"song row play button {home.Average(462, 236)}");
            Assert.False(IsPink(missions.Average(462, 236)));

            var prefs = SavedPrefs.Ints(data);
            Assert.Equal(1, prefs.GetValueOrDefault("RewardClaimedDay1"));
            Assert.Equal(1, prefs.GetValueOrDefault("RewardDay"));
            Assert.Equal(3, Enumerable.Range(1, 3).Count(i => prefs.ContainsKey($"Mission{i}_Completed")));
            var log = File.ReadAllText(Path.Combine(data, "logs", "melodune.log"));
            Assert.Contains("RESET MISSION", log);
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool IsPink((double r, double g, double b) c) => c.r > 200 && c.g < 150 && c.b > 200;

    private static bool IsGreen((double r, double g, double b) c) => c.g > 130 && c.g > c.r + 60 && c.g > c.b + 20;
}
