using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The "More settings" panel and the calibration screen in the real window, used as a player would.</summary>
[Collection(ScreenCollection.Name)]
public sealed class ComfortSettingsTests(VirtualScreen screen)
{
    [Fact]
    public async Task Keys_are_rebound_a_taken_key_is_refused_and_a_calibration_offers_its_offset_which_is_kept()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-comfort-").FullName;
        try
        {
            SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1 });
            string Shot(string name) => Path.Combine(data, name);
            // Window pixels of a 540×960 window: the calendar's claim and close, the settings button, "More
            // settings", the left and middle key rows, "Calibrate timing", then the offer of the calibration.
            var lines = new List<string>
            {
                "at 3 click 270 645", "at 3.6 click 270 807", "at 4.5 click 490 55",
                $"at 5 capture {Shot("settings.png")}",
                "at 5.5 click 270 590", "at 6.5 click 270 555", "at 7 key Q", "at 7.3 click 270 602", "at 7.6 key Q",
                $"at 8 capture {Shot("more-settings.png")}",
                "at 8.5 click 270 345",
            };
            // A steady player: a press every beat (0.6 s) once the beat has begun.
            for (int i = 0; i < 22; i++) lines.Add(FormattableString.Invariant($"at {10.1 + i * 0.6:0.00} key Space"));
            lines.Add($"at 11.4 capture {Shot("calibration-pulse.png")}");
            lines.Add($"at 24.5 capture {Shot("calibration.png")}");
            lines.Add("at 25 click 270 795");
            lines.Add("at 25.5 quit");
            var script = GameProcess.Script(data, lines.ToArray());
            var result = await GameProcess.RunAsync(["--script", script, "--no-audio"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen.display,
                ["WAYLAND_DISPLAY"] = null,
                ["DBUS_SESSION_BUS_ADDRESS"] = null,
            }, data);
            Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
            foreach (var name in new[] { "settings.png", "more-settings.png", "calibration-pulse.png", "calibration.png" })
                GameProcess.KeepArtifact(Shot(name), "comfort-" + name);

            var settings = PngImage.Load(Shot("settings.png"));
            Assert.True(IsPink(settings.Average(105, 590)), $"more settings button {settings.Average(105, 590)}");
            // The refusal is written in red under the key rows; the calibration's offer button is pink.
            var more = PngImage.Load(Shot("more-settings.png"));
            Assert.True(HasRed(more, 795), "refusal message");
            var calibration = PngImage.Load(Shot("calibration.png"));
            Assert.True(IsPink(calibration.Average(130, 795)), $"offer button {calibration.Average(130, 795)}");

            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SavedPrefs.PathIn(data)))!;
            Assert.Equal("Q", (string?)json["string"]!["KeyLeft"]);
            Assert.Null(json["string"]!["KeyMiddle"]);
            var offset = (int?)json["int"]!["AudioOffsetMs"];
            Assert.NotNull(offset);
            Assert.InRange(offset!.Value, -250, 250);
            Assert.Equal(0, (int?)json["int"]!["Fullscreen"]);
            Assert.Equal(540, (int?)json["int"]!["WindowWidth"]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool IsPink((double r, double g, double b) c) => c.r > 200 && c.g < 150 && c.b > 200;

    private static bool HasRed(PngImage image, int y)
    {
        for (int x = 180; x < 360; x += 2)
        {
            var (r, g, b) = image.Average(x, y, 0);
            if (r > 180 && g < 120 && b < 150) return true;
        }
        return false;
    }
}
