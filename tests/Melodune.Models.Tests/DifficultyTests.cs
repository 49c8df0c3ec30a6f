/*
 * Checks how hard a field of tiles is rated and how a song's lyric lines are laid out as such a
 * field. The rating tests build tiles by hand with Field and mostly compare two ratings, so the
 * formula may be retuned as long as the order holds. The layout tests build a ChartRecord with
 * Song and compare the row times that FieldPlan.Lay gives for each FieldLayout.
 */
using Melodune.Game.Models;

namespace Melodune.Models.Tests;

public class DifficultyTests
{
    /// <summary>Presses every <paramref name="gap"/> s for <paramref name="count"/> presses, lanes from the pattern.</summary>
    private static List<FieldTile> Field(int count, float gap, string lanes = "01", TileKind kind = TileKind.Lyric, float start = 2) =>
        Enumerable.Range(0, count).Select(i => new FieldTile(start + i * gap, lanes[i % lanes.Length] - '0', kind, 0)).ToList();

    /// <summary>
    /// The first field of each pair must rate above the second. The tight pair has 21 tiles on both
    /// sides, so only the 0.1 s gap differs; its extra tile is appended last, out of time order. In
    /// the long tile case the six presses fall from 1.5 to 3.5 s, inside the hold from 1 to 4 s.
    /// </summary>
    public static TheoryData<string, List<FieldTile>, List<FieldTile>> HarderThan => new()
    {
        { "denser", Field(40, 0.5f), Field(20, 1f) },
        { "a tight pair among slow rows", Field(20, 1f).Append(new FieldTile(2.1f, 1, TileKind.Lyric, 0)).ToList(), Field(21, 1f) },
        { "wider lane jumps", Field(30, 0.6f, "02"), Field(30, 0.6f, "01") },
        { "ordered rows rather than bonus tiles", Field(30, 0.4f), Field(30, 0.4f, kind: TileKind.Bonus) },
        { "presses while a long tile is held", [new(1, 0, TileKind.Long, 3), .. Field(6, 0.4f, "12", start: 1.5f)], [new(1, 0, TileKind.Lyric, 0), .. Field(6, 0.4f, "12", start: 1.5f)] },
    };

    [Theory]
    [MemberData(nameof(HarderThan))]
    public void A_field_that_asks_more_rates_higher(string why, List<FieldTile> harder, List<FieldTile> easier)
    {
        var h = Difficulty.Rate(harder);
        var e = Difficulty.Rate(easier);
        Assert.True(h.value > e.value, $"{why}: {h.value} is not above {e.value}");
    }

    [Fact]
    public void Half_speed_rates_as_the_field_with_every_time_doubled()
    {
        var field = Field(30, 0.5f, "012");
        var doubled = field.Select(t => t with { time = t.time * 2 }).ToList();
        // Exact equality is fair here, as scaling by two loses nothing in a float.
        Assert.Equal(Difficulty.Rate(doubled).value, Difficulty.Rate(field, speed: 0.5f).value);
        Assert.True(Difficulty.Rate(field, speed: 0.5f).value < Difficulty.Rate(field).value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Difficulty.Rate(field, speed: 0));
    }

    [Theory]
    [InlineData(0f, "0.0", DifficultyBand.Easy)]
    [InlineData(2.96f, "3.0", DifficultyBand.Easy)]
    [InlineData(3f, "3.0", DifficultyBand.Normal)]
    [InlineData(5.04f, "5.0", DifficultyBand.Hard)]
    [InlineData(7f, "7.0", DifficultyBand.Expert)]
    public void The_rating_reads_with_one_decimal_in_its_band(float value, string text, DifficultyBand band)
    {
        // The band comes from the raw value, not the text: 2.96 reads "3.0" yet is still Easy,
        // while 3 is Normal.
        var r = new DifficultyRating(value, default);
        Assert.Equal(text, r.text);
        Assert.Equal(band, r.band);
    }

    [Fact]
    public void An_empty_field_rates_zero_and_one_press_rates_only_what_it_has()
    {
        Assert.Equal(0, Difficulty.Rate([]).value);
        Assert.InRange(Difficulty.Rate([new(3, 1, TileKind.Lyric, 0)]).value, 0.1f, 1f);
    }

    /// <summary>
    /// The part lasts 20 s and the song 40 s, the limits that the line times are chosen around. A
    /// line may have no end.
    /// </summary>
    private static ChartRecord Song(string track, bool combine, params (float start, float? end)[] lines) => new()
    {
        track = track,
        combine = combine,
        introLength = 20000,
        songDurationms = 40000,
        lyrics = lines.Select((l, i) => new LyricLine(l.start, l.end, "line " + i)).ToList(),
    };

    [Fact]
    public void A_songs_fields_are_laid_out_alike_at_every_start_and_end_with_the_run()
    {
        // The line at 4 s has an end 1.5 s later and becomes a long tile. The one at 41 s is both
        // the last line and past the song's end.
        var song = Song("abc", false, (2, null), (4, 5.5f), (4.1f, null), (9, null), (21, null), (30, null), (41, null));
        Assert.Equal(FieldPlan.Lay(song, FieldLayout.Legend), FieldPlan.Lay(song, FieldLayout.Legend));
        // Rockstar rows stop with the part (20 s), Legend rows with the song (40 s), and the last line starts no row.
        Assert.Equal([2f, 4f, 4.1f, 9f], FieldPlan.Lay(song, FieldLayout.Rockstar).Where(t => t.kind != TileKind.Bonus).Select(t => t.time));
        Assert.Equal([2f, 4f, 4.1f, 9f, 21f, 30f], FieldPlan.Lay(song, FieldLayout.Legend).Where(t => t.kind != TileKind.Bonus).Select(t => t.time));
        Assert.Equal(TileKind.Long, FieldPlan.Lay(song, FieldLayout.Legend).Single(t => t.time == 4f).kind);
        // Merged: the two lines 0.1 s apart share one row at the second's time with the line after (three at a time),
        // and once three have merged the last three lines start no row.
        Assert.Equal([2f, 4.1f], FieldPlan.Lay(song, FieldLayout.Merged).Where(t => t.kind != TileKind.Bonus).Select(t => t.time));
        // The combine flag only selects the layout here; the Merged rows above were laid from a
        // song whose flag is false.
        Assert.Equal(FieldLayout.Merged, FieldPlan.RockstarLayoutOf(song with { combine = true }));
    }
}
