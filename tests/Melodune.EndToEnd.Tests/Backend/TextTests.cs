/*
 * Checks how tagged text becomes styled runs, how those runs are broken into lines, and how font
 * files are picked from a folder. The layout tests feed the output of RichText.Parse into
 * TextLayout.Layout, so a parser change can fail them too. They measure text with Mono, which
 * keeps real fonts out of the expected numbers.
 */
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune.EndToEnd.Tests.Backend;

public sealed class TextTests
{
    private static readonly Color Base = Color.white;

    [Fact]
    public void Rich_text_tags_nest_and_close()
    {
        // The space before each tag stays with the run before it, and closing the colour inside
        // the bold restores the base colour for what follows.
        var runs = RichText.Parse("a <b>b <color=#FF0000>c</color></b> d", Base, false, rich: true);
        Assert.Equal(
            new[] { ("a ", Base, false), ("b ", Base, true), ("c", Color.red, true), (" d", Base, false) },
            runs.Select(r => (r.text, r.color, r.bold)).ToArray());
    }

    [Theory]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<b>open", "open")]
    public void Text_that_is_not_a_known_tag_stays_visible(string input, string shown)
    {
        // Runs are joined first, so a refused tag may be split over several runs. An unclosed
        // known tag is still consumed: "<b>open" shows "open".
        Assert.Equal(shown, string.Concat(RichText.Parse(input, Base, false, rich: true).Select(r => r.text)));
    }

    [Fact]
    public void Without_rich_text_tags_are_drawn_as_written()
    {
        var runs = RichText.Parse("<b>x</b>", Base, false, rich: false);
        Assert.Equal("<b>x</b>", Assert.Single(runs).text);
    }

    // Every character one unit wide makes the expected breaks easy to read.
    private static float Mono(string s, bool bold) => s.Length;

    /// <summary>
    /// At width 8 "sand and" fits exactly, and the space at the break is dropped. At width 3 the
    /// four-wide "sand" stays whole and overflows.
    /// </summary>
    [Theory]
    [InlineData("sand and silver", 100, new[] { "sand and silver" })]
    [InlineData("sand and silver", 8, new[] { "sand and", "silver" })]
    [InlineData("sand and silver", 3, new[] { "sand", "and", "silver" })]
    [InlineData("a\nlow moon", 100, new[] { "a", "low moon" })]
    [InlineData("two  spaces", 100, new[] { "two  spaces" })]
    public void Lines_break_at_newlines_and_between_words_that_do_not_fit(string text, float width, string[] expected)
    {
        var lines = TextLayout.Layout(RichText.Parse(text, Base, false, true), width, Mono);
        Assert.Equal(expected, lines.Select(l => string.Concat(l.runs.Select(r => r.run.text))).ToArray());
        Assert.All(lines, l => Assert.Equal(string.Concat(l.runs.Select(r => r.run.text)).Length, l.width));
    }

    [Fact]
    public void Styled_runs_keep_their_places_on_a_line()
    {
        var lines = TextLayout.Layout(RichText.Parse("ab <b>cd</b> ef", Base, false, true), 100, Mono);
        var runs = Assert.Single(lines).runs;
        // Each x is the summed width of the runs before it: 0, then 3, then 3 + 2 = 5.
        Assert.Equal(new[] { ("ab ", 0f), ("cd", 3f), (" ef", 5f) }, runs.Select(r => (r.run.text, r.x)).ToArray());
    }

    [Fact]
    public void Fonts_come_from_the_game_folder_by_name()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        // The files are empty, so only their names can tell them apart.
        foreach (var f in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "FreeSerif.ttf", "LICENSE.txt" })
            File.WriteAllText(Path.Combine(dir, f), "");
        var found = FontFiles.Find(dir);
        Assert.Equal(Path.Combine(dir, "DejaVuSans.ttf"), found.regular);
        Assert.Equal(Path.Combine(dir, "DejaVuSans-Bold.ttf"), found.bold);
        Assert.Equal(Path.Combine(dir, "FreeSerif.ttf"), found.music);
    }
}
