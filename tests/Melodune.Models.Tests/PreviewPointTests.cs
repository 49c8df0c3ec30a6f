using Melodune.Game.Models;

namespace Melodune.Models.Tests;

public class PreviewPointTests
{
    /// <summary>Notes one beat (0.5 s at 120) apart from <paramref name="start"/> s, pitches as given.</summary>
    private static IEnumerable<MelodyNote> Notes(double start, params int[] pitches) =>
        pitches.Select((p, i) => new MelodyNote(start + i * 0.5, 0.4, p));

    [Fact]
    public void The_preview_starts_where_the_longest_repeated_run_of_the_melody_first_starts()
    {
        // verse (10 s), chorus (20 s), other verse, the chorus a tone higher (same steps), a short motif twice.
        var melody = Notes(10, 60, 62, 60, 59).Concat(Notes(20, 67, 69, 71, 72, 71, 69))
            .Concat(Notes(40, 55, 57, 64, 50)).Concat(Notes(60, 69, 71, 73, 74, 73, 71)).ToList();
        Assert.Equal(20, PreviewPoint.LongestRepeat(melody, 120));
        Assert.Equal(20, PreviewPoint.Of(null, melody, 120, 120));
    }

    [Theory]
    // no repeat of three notes: one third in
    [InlineData(null, 90.0, 30.0)]
    // the record's own point wins
    [InlineData(42000, 90.0, 42.0)]
    // a point too late for a whole preview is moved back to leave one
    [InlineData(85000, 90.0, 75.0)]
    // a song shorter than a preview plays from where it may
    [InlineData(5000, 10.0, 5.0)]
    public void Without_a_repeat_one_third_in_and_a_whole_preview_fits(int? recordMs, double songSeconds, double expected)
    {
        var melody = Notes(2, 60, 64, 67, 72, 71).ToList();
        Assert.Null(PreviewPoint.LongestRepeat(melody, 120));
        Assert.Equal(expected, PreviewPoint.Of(recordMs, melody, 120, songSeconds), 3);
    }

    [Fact]
    public void A_song_without_a_melody_previews_from_one_third_in() =>
        Assert.Equal(40, PreviewPoint.Of(null, null, 100, 120), 3);
}
