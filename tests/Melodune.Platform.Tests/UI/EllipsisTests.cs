namespace Melodune.Platform.Tests.UI;

public class EllipsisTests
{
    // Ten units a character, the ellipsis as one.
    private static float Width(string s) => s.Length * 10;

    [Theory]
    [InlineData("Kite String", 110, "Kite String")]
    [InlineData("Kite String", 200, "Kite String")]
    [InlineData("Echoes Under the Bridge", 100, "Echoes Un\u2026")]
    // A cut that ends on a space drops it before the ellipsis.
    [InlineData("Echoes Under the Bridge", 80, "Echoes\u2026")]
    [InlineData("Echoes", 5, "\u2026")]
    [InlineData("", 0, "")]
    public void A_line_that_fits_stays_whole_and_a_longer_one_keeps_what_fits_before_an_ellipsis(string text, float width, string shown)
    {
        var cut = TextMetrics.Ellipsize(text, width, Width);
        Assert.Equal(shown, cut);
        if (cut.Length > 1) Assert.True(Width(cut) <= width);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_never_cut_in_half()
    {
        var cut = TextMetrics.Ellipsize("ab\U0001D11Ecd", 40, Width);
        Assert.Equal("ab\u2026", cut);
    }
}
