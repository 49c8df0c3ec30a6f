namespace Melodune.Platform.Raylib.Tests;

public sealed class TextTests
{
    private static readonly Color Base = Color.white;

    [Fact]
    public void Markup_runs_take_the_label_colour_and_style_where_they_set_none()
    {
        var label = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var runs = TextRuns.Of("a <b>b <color=#FF0000>c</color></b> d", label, false, rich: true);
        Assert.Equal(
            new[] { ("a ", label, false), ("b ", label, true), ("c", Color.red.WithAlpha(0.5f), true), (" d", label, false) },
            runs.Select(r => (r.text, r.color, r.bold)).ToArray());
        Assert.True(TextRuns.Of("plain", label, true, rich: true).Single().bold);
    }

    [Fact]
    public void Without_rich_text_tags_are_drawn_as_written()
    {
        var runs = TextRuns.Of("<b>x</b>", Base, false, rich: false);
        Assert.Equal("<b>x</b>", Assert.Single(runs).text);
    }

    // Every character one unit wide makes the expected breaks easy to read.
    private static float Mono(string s, bool bold) => s.Length;

    [Theory]
    [InlineData("sand and silver", 100, new[] { "sand and silver" })]
    [InlineData("sand and silver", 8, new[] { "sand and", "silver" })]
    [InlineData("sand and silver", 3, new[] { "sand", "and", "silver" })]
    [InlineData("a\nlow moon", 100, new[] { "a", "low moon" })]
    [InlineData("two  spaces", 100, new[] { "two  spaces" })]
    public void Lines_break_at_newlines_and_between_words_that_do_not_fit(string text, float width, string[] expected)
    {
        var lines = TextLayout.Layout(TextRuns.Of(text, Base, false, true), width, Mono);
        Assert.Equal(expected, lines.Select(l => string.Concat(l.runs.Select(r => r.run.text))).ToArray());
        Assert.All(lines, l => Assert.Equal(string.Concat(l.runs.Select(r => r.run.text)).Length, l.width));
    }

    // Width of a string at a font size: every character is as wide as the size.
    private static float MonoAt(string s, bool bold, float size) => s.Length * size;

    [Theory]
    [InlineData("sand and silver", 160, 100, 10, 10, 1)]   // fits on one line at full size
    [InlineData("sand and silver", 80, 100, 10, 10, 2)]    // wraps, still full size
    [InlineData("sand and silver", 40, 30, 10, 6.67, 3)]   // shrinks until the longest word fits its line
    [InlineData("lighthouse", 40, 100, 10, 4, 1)]          // one long word shrinks to the width
    [InlineData("sand and silver", 4, 4, 10, 2, 3)]        // nothing fits: the smallest size
    [InlineData("a b c d e f", 10, 12, 10, 3.33, 3)]       // too tall: fewer, smaller lines
    public void Fitted_text_takes_the_largest_size_at_which_its_wrapped_lines_fit(string text, float width, float height,
        float size, float maxExpected, int lines)
    {
        var (fitted, laid) = TextLayout.Fit(TextRuns.Of(text, Base, false, true), width, height, size, 2, MonoAt);
        Assert.InRange(fitted, maxExpected * 0.81f, maxExpected);
        Assert.Equal(lines, laid.Count);
        if (fitted > 2)
        {
            Assert.All(laid, l => Assert.True(l.width <= width + 0.01f));
            Assert.True(laid.Count * fitted * TextLayout.LineHeight <= height);
        }
    }

    [Fact]
    public void Styled_runs_keep_their_places_on_a_line()
    {
        var lines = TextLayout.Layout(TextRuns.Of("ab <b>cd</b> ef", Base, false, true), 100, Mono);
        var runs = Assert.Single(lines).runs;
        Assert.Equal(new[] { ("ab ", 0f), ("cd", 3f), (" ef", 5f) }, runs.Select(r => (r.run.text, r.x)).ToArray());
    }

    [Fact]
    public void Fonts_come_from_the_game_folder_by_name()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        foreach (var f in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "FreeSerif.ttf", "LICENSE.txt" })
            File.WriteAllText(Path.Combine(dir, f), "");
        var found = FontFiles.Find(dir);
        Assert.Equal(Path.Combine(dir, "DejaVuSans.ttf"), found.regular);
        Assert.Equal(Path.Combine(dir, "DejaVuSans-Bold.ttf"), found.bold);
        Assert.Equal(Path.Combine(dir, "FreeSerif.ttf"), found.music);
    }
}
