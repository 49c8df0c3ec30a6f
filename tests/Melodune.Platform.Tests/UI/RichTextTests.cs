/*
 * Checks that RichText.Parse splits markup into runs with their own bold and colour, and that
 * Strip leaves just the text a reader sees. Show turns the parsed runs into one string, so that a
 * whole result can be compared at once.
 */
namespace Melodune.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Runs are joined by "|". A bold run starts with "B:" and a coloured one with its red, green,
    /// blue and alpha as two hex digits each, so opaque red reads FF0000FF.
    /// </summary>
    private static string Show(string markup) => string.Join("|", RichText.Parse(markup).Select(r =>
        (r.bold ? "B:" : "") + (r.color is { } c ? $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(int)MathF.Round(c.a * 255):X2}:" : "") + r.text));

    /// <summary>
    /// Without alpha digits a colour is opaque, and a short one doubles each digit. Closing an
    /// inner colour returns to the outer one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> word", "a |B:bold| word")]
    [InlineData("<color=#FF0000>red</color> rest", "FF0000FF:red| rest")]
    [InlineData("<color=#00FF0080>half</color>", "00FF0080:half")]
    [InlineData("<color=#0F0>short</color>", "00FF00FF:short")]
    [InlineData("<color=yellow>y</color>", "FFEB04FF:y")]
    [InlineData("<color=\"#0000FF\">q</color>", "0000FFFF:q")]
    [InlineData("<b><color=#FF0000>both</color> bold</b>", "B:FF0000FF:both|B: bold")]
    [InlineData("<color=#FF0000>r<color=#0000FF>b</color>r</color>", "FF0000FF:r|0000FFFF:b|FF0000FF:r")]
    [InlineData("<B>upper</B>", "B:upper")]
    // Tolerated: unknown, malformed and stray tags stay as text; an open tag runs to the end.
    [InlineData("<i>not ours</i>", "<i>not ours</i>")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("a <b unclosed", "a <b unclosed")]
    [InlineData("stray </b> and </color>", "stray </b> and </color>")]
    [InlineData("<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>")]
    [InlineData("<color=>none</color>", "<color=>none</color>")]
    [InlineData("<b>open to the end", "B:open to the end")]
    [InlineData("x <<b>y</b>", "x <|B:y")]
    [InlineData("", "")]
    public void Parses_runs_and_keeps_what_it_does_not_understand(string markup, string expected) =>
        Assert.Equal(expected, Show(markup));

    /// <summary>
    /// Strip removes only tags that Parse understands, so the italic tag stays.
    /// </summary>
    [Theory]
    [InlineData("<b>Score</b>: <color=#FFD700>120</color>", "Score: 120")]
    [InlineData("a < b <i>c</i>", "a < b <i>c</i>")]
    [InlineData("no tags", "no tags")]
    public void Strip_leaves_the_visible_text(string markup, string expected) => Assert.Equal(expected, RichText.Strip(markup));
}
