/*
 * Checks the JSON report of a laid-out field against positions worked out by hand from small
 * charts. Layout builds a chart from line times in seconds and reports on record 0; depths follow
 * from 3 units per second. Other tests check that unreadable charts and records out of range raise
 * exceptions with a clear message.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation;

namespace Melodune.Game.Tests.Automation;

public sealed class LayoutReportTests
{
    private static JsonObject Layout(PlayMode mode, params double[] lines) =>
        LayoutReport.Run(ToolRuns.Options(0, mode, ToolRuns.Chart(lines)));

    [Fact]
    public void A_late_first_line_moves_bar_and_song_and_counts_down_from_five()
    {
        var r = Layout(PlayMode.Rockstar, 12, 14, 16);
        Assert.Equal(5f, r["countdown"]!.GetValue<float>());
        // The first line at 12 s lies at 36 units, and the 5-second countdown takes 15 off, which
        // gives -2 + 21 = 19. The song starts at 12 - 5 = 7 s, and the start row shifts by the
        // same 21 units.
        Assert.Equal(-2f + 36 - 15, r["barDepth"]!.GetValue<float>(), 3);
        Assert.Equal(7f, r["songStart"]!.GetValue<float>(), 3);
        var start = r["rows"]![0]!;
        Assert.Equal("start", start["kind"]!.GetValue<string>());
        Assert.Equal(-1.93f + 21, start["depth"]!.GetValue<float>(), 3);
    }

    [Fact]
    public void Rows_are_listed_in_writing_order_with_their_order_numbers_and_texts()
    {
        var r = Layout(PlayMode.Legend, 1, 2, 6, 7);
        var rows = r["rows"]!.AsArray();
        // Four lines give three lyric rows; the last line, at 7 s, gets none of its own. Their
        // depths are 3 times 1, 2 and 6 seconds. The first line comes too early for a countdown,
        // so that is null.
        Assert.Equal(3, r["tileCount"]!.GetValue<int>());
        Assert.Null(r["countdown"]);
        var lyrics = rows.Where(x => x!["kind"]!.GetValue<string>() == "lyric").ToList();
        Assert.Equal(new[] { 0, 1, 2 }, lyrics.Select(x => x!["order"]!.GetValue<int>()));
        Assert.Equal(new[] { "line 0", "line 1", "line 2" }, lyrics.Select(x => x!["text"]!.GetValue<string>()));
        Assert.Equal(new[] { 3f, 6f, 18f }, lyrics.Select(x => x!["depth"]!.GetValue<float>()));
        // The 4 s gap after line 1 fills with bonus tiles at 2, 3, … units after it.
        Assert.Contains(rows, x => x!["kind"]!.GetValue<string>() == "bonus" && x["order"]!.GetValue<int>() == -1);
        Assert.All(rows, x => Assert.InRange(x!["lane"]!.GetValue<int>(), 0, 2));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"track\":\"x\"}")]
    public void A_chart_that_cannot_be_read_is_said_to_be_so(string chart)
    {
        var e = Assert.Throws<FormatException>(() => LayoutReport.Run(ToolRuns.Options(0, PlayMode.Legend, chart)));
        Assert.Contains("the chart could not be read", e.Message);
    }

    [Fact]
    public void The_merged_layout_shows_close_lines_on_one_row()
    {
        var r = Layout(PlayMode.Merged, 10.0, 10.1, 10.2, 11.2, 12.2, 13.2);
        var first = r["rows"]!.AsArray().First(x => x!["kind"]!.GetValue<string>() == "lyric")!;
        Assert.Equal("line 0\nline 1\nline 2", first["text"]!.GetValue<string>());
        Assert.Equal(30.3f, first["depth"]!.GetValue<float>(), 3);
    }

    [Fact]
    public void A_record_outside_the_chart_is_refused()
    {
        // 37 is the first index past the end of a chart with records 0 to 36, so this pins the
        // edge of the range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LayoutReport.Run(ToolRuns.Options(37, PlayMode.Rockstar)));
        Assert.Contains("record 37 is outside the chart (0 to 36)", e.Message);
    }
}
