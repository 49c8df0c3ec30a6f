using Melodune.Game.Automation;
using Melodune.Game.Models;
using Melodune.Game.Play;

namespace Melodune.Game.Tests.Automation;

/// <summary>The field the ratings are computed from is the field the play field lays out, song by song.</summary>
public sealed class FieldPlanTests
{
    public static TheoryData<int, PlayMode> SongsAndLayouts()
    {
        var data = new TheoryData<int, PlayMode>();
        for (int i = 0; i < Models.Catalogue.SongCount; i++)
            foreach (var mode in new[] { PlayMode.Rockstar, PlayMode.Merged, PlayMode.Legend }) data.Add(i, mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(SongsAndLayouts))]
    public void The_planned_rows_are_the_rows_the_layout_writes(int record, PlayMode mode)
    {
        var layout = LayoutReport.Run(ToolRuns.Options(record, mode));
        ChartRecord song;
        using (ToolSession.Open(ToolRuns.Options(record, mode))) song = ReadData.instance.Record(record);
        var plan = FieldPlan.Lay(song, mode switch { PlayMode.Legend => FieldLayout.Legend, PlayMode.Merged => FieldLayout.Merged, _ => FieldLayout.Rockstar });
        float end = (mode == PlayMode.Legend ? song.songDurationms : song.introLength) is > 0 and var ms ? ms / 1000f : float.MaxValue;
        var written = layout["rows"]!.AsArray()
            .Select(r => (kind: r!["kind"]!.GetValue<string>(), time: r["depth"]!.GetValue<float>() / 3))
            .Where(r => r.kind != "start" && r.time <= end).ToList();

        string Rows(IEnumerable<(string kind, float time)> rows) => string.Join(" ", rows.Where(r => r.kind != "bonus").Select(r => FormattableString.Invariant($"{r.kind}@{r.time:0.00}")));
        Assert.Equal(Rows(written), Rows(plan.Select(t => (t.kind == TileKind.Long ? "long" : t.kind == TileKind.Lyric ? "lyric" : "bonus", t.time))));
        // Where the fills place their tiles is drawn at random, how many they place is not, but in the gap the run's
        // end cuts, which a Rockstar fill leaves at the first tile it draws past the end.
        float lastRow = plan.Where(t => t.kind != TileKind.Bonus).Select(t => t.time).DefaultIfEmpty(0).Max();
        Assert.Equal(written.Count(r => r.kind == "bonus" && r.time < lastRow), plan.Count(t => t.kind == TileKind.Bonus && t.time < lastRow));
    }
}
