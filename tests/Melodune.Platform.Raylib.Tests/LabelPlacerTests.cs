namespace Melodune.Platform.Raylib.Tests;

/// <summary>
/// Lyric labels on tile faces: readable from afar though their faces are small there, and never over one another.
/// Letters here are 0.6 of the size wide, so the breaks are easy to follow.
/// </summary>
public sealed class LabelPlacerTests
{
    private static LabelText Words(string text) => new(text, false, false, (s, _) => s.Length * 0.6f);

    private static float Height(LabelText words, float size) => words.lines.Count * size * TextLayout.LineHeight;

    // A face far up the field: 72 px wide and 26 px tall; at full size the text would be 16 px.
    private static readonly LabelPlacer.Face Far = new(new Vector2(270, 400), 72, 26);

    [Theory]
    // nearness, readable px, expected size: fitted into the face, spilling at the readable size, or in between.
    [InlineData(0, 16, 0)]
    [InlineData(1, 16, 16)]
    [InlineData(1, 14, 14)]
    [InlineData(0.5, 16, -1)]
    public void Near_enough_a_label_keeps_its_readable_size_though_its_face_is_small(float nearness, float readable, float expected)
    {
        var placer = new LabelPlacer();
        var words = Words("Beneath the bedroom floor");
        float fitted = Words("Beneath the bedroom floor").Fit(Far.width * 0.88f, MathF.Max(Far.height * 0.9f, 16 * TextLayout.LineHeight), 16, 5);
        var (centre, size) = placer.Place(words, Far, 16, readable, nearness, keepClear: true, 540)!.Value;
        if (expected == 0) Assert.Equal(fitted, size, 0.01f);
        else if (expected < 0) Assert.InRange(size, fitted + 0.1f, readable - 0.1f);
        else Assert.Equal(expected, size, 0.01f);
        Assert.Equal(Far.centre, centre);
        Assert.InRange(words.lines.Count, 1, LabelPlacer.MaxSpillingLines);
        if (expected > 0) Assert.True(Height(words, size) > Far.height, "at its readable size the text spills past its small face");
    }

    [Fact]
    public void A_near_face_large_enough_keeps_its_text_fitted_inside_it()
    {
        var near = new LabelPlacer.Face(new Vector2(270, 680), 200, 90);
        var words = Words("I kept a box of yesterdays");
        var (_, size) = new LabelPlacer().Place(words, near, 29, 16, 1, keepClear: true, 540)!.Value;
        Assert.True(size >= 16);
        Assert.True(Height(words, size) <= near.height * 0.9f + 0.01f);
        Assert.All(words.lines, l => Assert.True(l.width <= near.width * 0.88f + 0.01f));
    }

    [Fact]
    public void A_label_kept_clear_moves_along_its_face_or_shrinks_and_never_covers_one_placed_before_it()
    {
        var placer = new LabelPlacer();
        // The nearer word first, then one whose face lies just beyond it in the same lane.
        var nearer = placer.Place(Words("Tick"), Far with { centre = new Vector2(270, 414) }, 16, 16, 1, keepClear: true, 540)!.Value;
        var farther = placer.Place(Words("tick"), Far, 16, 16, 1, keepClear: true, 540)!.Value;
        Assert.Equal(16, nearer.size, 0.01f);
        Assert.True(farther.centre.Y < Far.centre.Y, "the farther word moves up its face, away from the nearer one");
        Assert.Equal(2, placer.taken.Count);
        Assert.False(placer.taken[0].Overlaps(placer.taken[1]));

        // A third on the very same spot, with no room on a flat face: smaller, or left out, but never over the others.
        var third = placer.Place(Words("tock"), Far with { centre = new Vector2(270, 414), height = 2 }, 16, 16, 1, keepClear: true, 540);
        if (third is { } t) Assert.True(t.size < 16);
        for (int i = 0; i < placer.taken.Count; i++)
            for (int j = i + 1; j < placer.taken.Count; j++)
                Assert.False(placer.taken[i].Overlaps(placer.taken[j]));
    }

    [Fact]
    public void A_note_is_placed_where_it_stands_and_takes_no_room_from_the_lyrics()
    {
        var placer = new LabelPlacer();
        placer.Place(Words("Rain or shine again"), Far, 16, 16, 1, keepClear: true, 540);
        var note = placer.Place(Words("x"), Far, 30, 0, 0, keepClear: false, 540)!.Value;
        Assert.Equal(Far.centre, note.centre);
        Assert.Single(placer.taken);
    }

    [Fact]
    public void A_wide_label_stays_inside_the_window()
    {
        var edge = new LabelPlacer.Face(new Vector2(20, 400), 72, 26);
        var words = Words("The baker brings his biggest cake, the mayor wears a hat");
        var (centre, size) = new LabelPlacer().Place(words, edge, 16, 16, 1, keepClear: true, 540)!.Value;
        float widest = words.lines.Max(l => l.width);
        Assert.InRange(centre.X - widest / 2, -0.01f, 540);
        Assert.Equal(16, size, 0.01f);
    }
}
