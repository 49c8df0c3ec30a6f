using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The menus in each of the three themes, opened in the real window as a player would.</summary>
[Collection(ScreenCollection.Name)]
public sealed class MenuThemesTests(VirtualScreen screen)
{
    private static readonly string[] Screens = ["home", "mymusic", "shop", "settings", "themes", "home-again"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Every_menu_shows_the_stored_theme(int theme)
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-themes-").FullName;
        try
        {
            SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1, ["Theme"] = theme });
            string Shot(string name) => Path.Combine(data, name + ".png");
            // Window pixels of a 540×960 window: the calendar's close button, the bar's My Music and Shop, the back
            // button, the settings button and its close, the theme button and the picker's close.
            var script = GameProcess.Script(data,
                "at 3 click 270 807",
                $"at 3.5 capture {Shot("home")}",
                "at 4 click 147 915",
                $"at 4.5 capture {Shot("mymusic")}",
                "at 5 click 50 55",
                "at 5.5 click 392 915",
                $"at 6 capture {Shot("shop")}",
                "at 6.5 click 50 55",
                "at 7 click 490 55",
                $"at 7.5 capture {Shot("settings")}",
                "at 8 click 455 335",
                "at 8.5 click 295 30",
                $"at 9 capture {Shot("themes")}",
                "at 9.5 click 470 155",
                $"at 10 capture {Shot("home-again")}",
                "at 10.5 quit");
            var result = await GameProcess.RunAsync(["--script", script, "--no-audio"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen.display,
                ["WAYLAND_DISPLAY"] = null,
                ["DBUS_SESSION_BUS_ADDRESS"] = null,
            }, data);
            Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
            foreach (var name in Screens) GameProcess.KeepArtifact(Shot(name), $"menus-theme{theme}-{name}.png");

            // The sky beside the list, left of the rows, in the theme's own colour on every full-screen menu.
            foreach (var name in new[] { "home", "mymusic", "shop", "home-again" })
            {
                var sky = PngImage.Load(Shot(name)).Average(18, 500);
                Assert.True(IsThemeColour(theme, sky), $"{name}: sky {sky} is not of theme {theme}");
            }
            var settings = PngImage.Load(Shot("settings"));
            Assert.True(IsPink(settings.Average(100, 590)), $"settings: the more-settings button {settings.Average(100, 590)}");
            // The picker's golden-hour entry: its gold accent bar.
            var picker = PngImage.Load(Shot("themes")).Average(185, 500);
            Assert.True(picker.r > 200 && picker.g > 150 && picker.b < 90, $"themes: the golden hour accent {picker}");

            Assert.Equal(theme, SavedPrefs.Ints(data).GetValueOrDefault("Theme"));
            Assert.DoesNotContain("ERROR", File.ReadAllText(Path.Combine(data, "logs", "melodune.log")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool IsThemeColour(int theme, (double r, double g, double b) c) => theme switch
    {
        0 => c.b > c.r + 25 && c.b > c.g + 50,
        1 => c.r > c.b + 100 && c.g > c.b + 30,
        _ => c.r > c.b + 35 && c.r > c.g + 50 && c.g < 50,
    };

    private static bool IsPink((double r, double g, double b) c) => c.r > 200 && c.g < 150 && c.b > 200;
}
