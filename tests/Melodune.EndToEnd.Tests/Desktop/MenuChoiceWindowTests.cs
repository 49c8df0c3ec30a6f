using System.Globalization;
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>Choosing a song in the real window: ratings on the rows, the mode panel's facts, My Music's orders, the arrow keys, the preview.</summary>
[Collection(ScreenCollection.Name)]
public sealed class MenuChoiceWindowTests(VirtualScreen screen, VirtualSoundCard sound)
{
    // Window pixels of a 540×960 window: the calendar's claim and close buttons, which a fresh day opens with.
    private static readonly string[] PastTheCalendar = ["at 3 click 270 645", "at 3.6 click 270 807"];
    private const string MyMusic = "147 914", DifficultyOrder = "270 181", FourthHomeRow = "270 524";

    private static readonly Dictionary<string, int> TutorialDone = new() { ["TutorialShown"] = 1, ["TutorialRewardGranted"] = 1 };

    private static double Rating(JsonNode row) => (double)row["difficulty"]!;

    [Fact]
    public async Task Rows_show_ratings_the_mode_panel_its_facts_and_my_music_its_chosen_order_which_the_next_start_keeps()
    {
        using var s = new WindowSession(screen, "menu-choice", TutorialDone);
        await s.Play([.. PastTheCalendar,
            $"at 4.5 capture {s.Shot("rows.png")}",
            "at 5 click " + FourthHomeRow, $"at 6 capture {s.Shot("mode-panel.png")}",
            "at 6.5 key Escape", "at 7 click " + MyMusic, "at 7.8 click " + DifficultyOrder,
            $"at 8.6 capture {s.Shot("sorted.png")}",
            "at 9 key DownArrow", "at 9.2 key DownArrow", $"at 9.6 capture {s.Shot("focused.png")}",
            "at 10 key Return", $"at 11 capture {s.Shot("opened.png")}"], quitAt: 11.5);
        var shots = s.Keep("menus-choice-", "rows.png", "mode-panel.png", "sorted.png", "focused.png", "opened.png");
        var (rows, mode, sorted, focused, opened) = (shots[0], shots[1], shots[2], shots[3], shots[4]);

        // The first home row's rating pill stands on its picture's top edge; the mode panel's two rating pills.
        Assert.True(rows.Average(47, 208).g + rows.Average(47, 208).b > 150, $"row rating pill {rows.Average(47, 208)}");
        Assert.True(mode.MeanDifference(rows) > 12, "the mode panel did not open");
        Assert.True(PngImage.IsPink(sorted.Average(236, 181)), $"chosen order chip {sorted.Average(236, 181)}");
        Assert.True(focused.MeanDifference(sorted) > 0.5, "no focus ring was drawn");
        Assert.True(PngImage.IsPink(opened.Average(110, 640)), $"Rockstar button of the opened song {opened.Average(110, 640)}");

        // The next start: My Music is in the chosen order, each part by rating.
        var state = await s.State();
        var playable = state["lists"]!["myMusicContent"]!.AsArray().Where(r => r!["heading"] is null && (int)r["price"]! == 0 && !(bool)r["isAd"]!).ToList();
        var ratings = playable.Select(r => Rating(r!)).ToList();
        Assert.Equal(ratings.OrderBy(r => r), ratings);
        Assert.All(state["lists"]!["homeContent"]!.AsArray(), r => Assert.InRange(Rating(r!), 0.1, 15));
        Assert.Empty(s.Log().Errors);
    }

    [Fact]
    public async Task The_preview_of_a_picked_song_is_heard_in_the_window_and_stops_with_its_panel()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-preview-").FullName;
        try
        {
            SavedPrefs.Write(data, TutorialDone);
            var perf = Path.Combine(data, "perf.jsonl");
            var script = GameProcess.Script(data, [.. PastTheCalendar, "at 5 click " + FourthHomeRow, "at 7 key Escape", "at 8 quit"]);
            var result = await GameProcess.RunAsync(["--script", script, "--perf-log", perf], new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen.display,
                ["WAYLAND_DISPLAY"] = null,
                ["ALSA_CONFIG_PATH"] = GameProcess.AudioConfig("alsa-null.conf"),
                ["PULSE_SERVER"] = sound.server,
            }, data, GameProcess.LimitFor(8));
            Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
            var log = GameLog.Read(data);
            var heard = log.lines.Single(l => l.message.StartsWith("Song preview heard ", StringComparison.Ordinal));
            int ms = int.Parse(heard.message.Split(' ')[3], CultureInfo.InvariantCulture);
            // Reported, not held to a time: the machine running the tests may be busy.
            Console.WriteLine($"preview heard {ms} ms after the pick; perf log {perf}");
            Assert.InRange(heard.clock, 5, 7);
            // Escape closes the mode panel at 7 s, and the preview with it.
            var stopped = log.lines.Single(l => l.message.StartsWith("Song preview of ", StringComparison.Ordinal) && l.message.EndsWith(" stopped", StringComparison.Ordinal));
            Assert.InRange(stopped.clock, 7, 8);
            Assert.Empty(log.Errors);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
