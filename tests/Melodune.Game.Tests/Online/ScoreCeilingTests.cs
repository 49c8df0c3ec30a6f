using System.Text.Json;
using Melodune.Contracts;
using Melodune.Game.Automation;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Tests.Automation;

namespace Melodune.Game.Tests.Online;

/// <summary>
/// The score service refuses a score above the ceiling of the song's chart: no run the game can play may reach
/// past it, or a player's own best would be refused.
/// </summary>
public sealed class ScoreCeilingTests
{
    public static TheoryData<int, PlayMode> ShippedRuns()
    {
        var runs = new TheoryData<int, PlayMode>();
        for (var record = 0; record < Records().Count; record++)
        {
            runs.Add(record, PlayMode.Rockstar);
            runs.Add(record, PlayMode.Legend);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(ShippedRuns))]
    public void A_perfect_run_of_a_shipped_song_scores_within_its_ceiling(int record, PlayMode mode)
    {
        var run = Simulation.Run(ToolRuns.Options(record, mode), new SimulationInput(autoplay: true, null, revive: false));
        Assert.True(run["completed"]!.GetValue<bool>());
        var score = run["score"]!.GetValue<int>();
        var ceiling = LeaderBoard.Ceiling(Records()[record], mode == PlayMode.Legend ? ScoreModes.Legend : ScoreModes.Rockstar);
        Assert.NotNull(ceiling);
        Assert.InRange(score, 1, ceiling.Value);
    }

    // presses k = 1, 2, ... after the start tile earn at most 30 + 5(k - 1), and each row 10 more when held
    [Theory]
    [InlineData("Legend", false, "40000", 30 + 35 + 10)] // one row (the last line only ends it) and one bonus tile in its 0.7 s gap
    [InlineData("Rockstar", false, "1999", 30 + 35 + 40 + 10)] // the layout stops after the whole second: one row, two bonus tiles
    [InlineData("Rockstar", true, "1999", 30 + 35 + 20)] // the merged layout has no cut-off: two rows, gaps too short for bonus tiles
    public void The_ceiling_counts_every_tile_the_modes_layout_can_hold(string mode, bool combine, string introLength, long expected)
    {
        var lines = mode == "Legend" ? new[] { "0:01.00", "0:01.70" } : combine ? ["0:01.00", "0:01.20", "0:01.30"] : ["0:01.00", "0:02.10", "0:02.30"];
        Assert.Equal(expected, ScoreCeiling.Of(lines, introLength, combine, mode));
        Assert.Null(ScoreCeiling.Of([.. lines, "soon"], introLength, combine, mode));
    }

    private static List<ReadData.Song>? _records;

    private static List<ReadData.Song> Records() => _records ??= Load();

    private static List<ReadData.Song> Load()
    {
        using var chart = JsonDocument.Parse(File.ReadAllText(Path.Combine(Catalogue.ContentRoot.Path, "Data", "MyData.json")));
        return chart.RootElement.EnumerateArray().Select(r => new ReadData.Song
        {
            track = r.GetProperty("track").GetString()!,
            introLength = r.GetProperty("introLength").GetString()!,
            combine = r.GetProperty("combine").GetString()!,
            lyrics = r.GetProperty("lyrics").EnumerateArray().Select(l => new ReadData.Element { t = l.GetProperty("t").GetString()! }).ToList(),
        }).ToList();
    }
}
