using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>The "More settings" panel and the calibration screen in the real window, used as a player would.</summary>
[Collection(ScreenCollection.Name)]
public sealed class ComfortSettingsTests(VirtualScreen screen)
{
    [Fact, LongRun(30)]
    public async Task Keys_are_rebound_a_taken_key_is_refused_and_a_calibration_offers_its_offset_which_is_kept()
    {
        using var run = new WindowSession(screen, "comfort", WindowSession.TutorialShown);
        // Window pixels of a 540×960 window: the calendar's claim and close, the settings button, "More
        // settings", the left and middle key rows, "Calibrate timing", then the offer of the calibration.
        var lines = new List<string>
        {
            "at 3 click 270 645", "at 3.6 click 270 807", "at 4.5 click 490 55",
            $"at 5 capture {run.Shot("settings.png")}",
            "at 5.5 click 270 590", "at 6.5 click 270 555", "at 7 key Q", "at 7.3 click 270 602", "at 7.6 key Q",
            $"at 8 capture {run.Shot("more-settings.png")}",
            "at 8.5 click 270 345",
        };
        // A steady player: a press every beat (0.6 s) once the beat has begun.
        for (int i = 0; i < 22; i++) lines.Add(FormattableString.Invariant($"at {10.1 + i * 0.6:0.00} key Space"));
        lines.Add($"at 11.4 capture {run.Shot("calibration-pulse.png")}");
        lines.Add($"at 24.5 capture {run.Shot("calibration.png")}");
        lines.Add("at 25 click 270 795");
        await run.Play(lines, 25.5);
        var shots = run.Keep("comfort-", "settings.png", "more-settings.png", "calibration-pulse.png", "calibration.png");

        var settings = shots[0];
        Assert.True(PngImage.IsPink(settings.Average(105, 590)), $"more settings button {settings.Average(105, 590)}");
        // The refusal is written in red under the key rows; the calibration's offer button is pink.
        Assert.True(HasRed(shots[1], 795), "refusal message");
        var calibration = shots[3];
        Assert.True(PngImage.IsPink(calibration.Average(130, 795)), $"offer button {calibration.Average(130, 795)}");

        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SavedPrefs.PathIn(run.data)))!;
        Assert.Equal("Q", (string?)json["string"]!["KeyLeft"]);
        Assert.Null(json["string"]!["KeyMiddle"]);
        var offset = (int?)json["int"]!["AudioOffsetMs"];
        Assert.NotNull(offset);
        Assert.InRange(offset!.Value, -250, 250);
        Assert.Equal(0, (int?)json["int"]!["Fullscreen"]);
        Assert.Equal(540, (int?)json["int"]!["WindowWidth"]);
    }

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
