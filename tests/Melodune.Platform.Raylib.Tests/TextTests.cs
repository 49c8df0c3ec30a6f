/*
 * Checks how marked-up text becomes styled runs, how runs are broken into lines and shrunk to fit
 * a box, and how font files are picked from a folder. The tests pass in their own width functions
 * in place of a real font, so the expected breaks follow from arithmetic. TextRuns.Of turns a
 * string into runs, and TextLayout.Layout places them at one size while TextLayout.Fit looks for
 * the size as well. LabelText reaches its lines from words measured at size 1, and is held to the
 * same breaks, widths and sizes as TextLayout.
 */
namespace Melodune.Platform.Raylib.Tests;

public sealed class TextTests
{
    private static readonly Color Base = Color.white;

    [Fact]
    public void Markup_runs_take_the_label_colour_and_style_where_they_set_none()
    {
        var label = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // The colour tag gives only red, green and blue, so the label's alpha of 0.5 has to carry
        // over to the red run. That run lies inside the bold tag and stays bold, while the text
        // after both closing tags goes back to the label's own style.
        var runs = TextRuns.Of("a <b>b <color=#FF0000>c</color></b> d", label, false, rich: true);
        Assert.Equal(
            new[] { ("a ", label, false), ("b ", label, true), ("c", Color.red.WithAlpha(0.5f), true), (" d", label, false) },
            runs.Select(r => (r.text, r.color, r.bold)).ToArray());
        // Text without tags takes its weight from the third argument, and Single also shows that
        // it stays one run.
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

    /// <summary>
    /// The width limit is inclusive: "sand and" is 8 wide and stays whole at 8. At 3 the word
    /// "sand" is 4 wide and still gets a line to itself, because layout does not split words.
    /// </summary>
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
        // The space at a break belongs to neither line, so it must not add its 1 to the width:
        // "sand and" measures 8, not 9.
        Assert.All(lines, l => Assert.Equal(string.Concat(l.runs.Select(r => r.run.text)).Length, l.width));
    }

    // Width of a string at a font size: every character is as wide as the size.
    private static float MonoAt(string s, bool bold, float size) => s.Length * size;

    /// <summary>
    /// The expected size is the box width divided by the longest line in characters. "silver" has 6
    /// letters, so 40 / 6 = 6.67. In the last case three characters to a line give 10 / 3.33 and
    /// the lines "a b", "c d" and "e f", where size 10 would need six lines.
    /// </summary>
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
        // The search may stop a little short of the exact limit: for 6.67 anything from about 5.40
        // to 6.67 passes, but nothing above it.
        Assert.InRange(fitted, maxExpected * 0.81f, maxExpected);
        Assert.Equal(lines, laid.Count);
        // At the floor size of 2 the text may overflow, so the box is checked only above it.
        // "silver" at size 2 is 12 wide in a box of 4.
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
        // A run starts where the widths before it add up to: "ab " takes 3, then "cd" takes 2, so
        // the last run is at 5. Spaces stay in the run they were written in.
        Assert.Equal(new[] { ("ab ", 0f), ("cd", 3f), (" ef", 5f) }, runs.Select(r => (r.run.text, r.x)).ToArray());
    }

    // Letters of differing widths, bold ones wider: a fit that scales widths wrongly breaks elsewhere.
    private static float Proportional(string s, bool bold, float size) =>
        s.Sum(c => c == 'i' || c == 'l' ? 0.3f : c == 'm' || c == 'w' ? 0.9f : c == ' ' ? 0.25f : 0.55f) * size * (bold ? 1.1f : 1f);

    /// <summary>
    /// The columns are text, box width, box height and starting size. In the fourth case the colour
    /// changes in the middle of "lamplight", so one unbroken word spans two runs.
    /// </summary>
    public static TheoryData<string, float, float, float> LabelCases => new()
    {
        { "sand and silver", 100, 100, 10 },
        { "sand and silver", 30, 40, 12 },
        { "williwaw", 12, 50, 14 },
        { "a <b>bold</b> <color=#FF8000>lamp</color>light", 22, 30, 9 },
        { "two  spaces\nand a line", 40, 60, 11 },
        { "m m m m m m m m m m", 9, 8, 10 },
    };

    [Theory]
    [MemberData(nameof(LabelCases))]
    public void A_label_wrapped_from_its_measured_words_breaks_and_fits_as_the_text_layout_does(string text, float width, float height, float size)
    {
        var runs = TextRuns.Of(text, Base, false, true);
        // The label only ever gets widths at size 1 and has to scale them itself, while the layout
        // it is compared with measures at the real size.
        var words = new LabelText(text, false, true, (s, b) => Proportional(s, b, 1));
        string Joined(IEnumerable<TextLine> ls) => string.Join("|", ls.Select(l => string.Concat(l.runs.Select(r => r.run.text)).TrimEnd()));
        // A line is a range into placed, with end exclusive, and each placed entry holds the index
        // of its word in words.
        string Placed() => string.Join("|", words.lines.Select(l =>
            string.Concat(Enumerable.Range(l.start, l.end - l.start).Select(p => words.words[words.placed[p].word].text))));

        words.Wrap(width, size);
        var expected = TextLayout.Layout(runs, width, (s, b) => Proportional(s, b, size));
        Assert.Equal(Joined(expected), Placed());
        Assert.Equal(expected.Select(l => l.width), words.lines.Select(l => l.width), (a, b) => MathF.Abs(a - b) < 1e-3f);

        var (fitted, fittedLines) = TextLayout.Fit(runs, width, height, size, 2, Proportional);
        // Agreement to four decimals means that both searches settle on the same size, not just on
        // two sizes that fit. Fit also replaces the lines left by Wrap, so Placed now reads the
        // new ones.
        Assert.Equal(fitted, words.Fit(width, height, size, 2), 4);
        Assert.Equal(Joined(fittedLines), Placed());
        // Each word sits where the layout put its run.
        var starts = fittedLines.SelectMany(l => l.runs).Select(r => r.x).ToHashSet();
        // The check takes the first word of each line and looks for its x among the starts of all
        // runs.
        Assert.All(words.lines, l => Assert.Contains(starts, x => MathF.Abs(x - words.placed[l.start].x) < 1e-3f));
    }

    [Fact]
    public void A_label_word_takes_its_markup_colour_faded_with_the_label_and_the_label_colour_otherwise()
    {
        var words = new LabelText("a <color=#FF0000>b</color> <b>c</b>", false, true, (s, b) => s.Length);
        var label = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var drawn = words.words.Where(w => !w.space).Select(w => (w.text, LabelText.ColorOf(w, label), w.bold)).ToArray();
        Assert.Equal(new[] { ("a", label, false), ("b", Color.red.WithAlpha(0.5f), false), ("c", label, true) }, drawn);
        // A label answers for the text, weight and rich flag it was built with, and a change of
        // weight alone ends the match. The label colour is not part of it, since ColorOf is given
        // that colour separately.
        Assert.True(words.Matches("a <color=#FF0000>b</color> <b>c</b>", false, true));
        Assert.False(words.Matches("a <color=#FF0000>b</color> <b>c</b>", true, true));
    }

    [Fact]
    public void Fonts_come_from_the_game_folder_by_name()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        foreach (var f in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "FreeSerif.ttf", "LICENSE.txt" })
            File.WriteAllText(Path.Combine(dir, f), "");
        // The files are empty, so the choice can rest on their names alone, and the licence text
        // has to be passed over.
        var found = FontFiles.Find(dir);
        Assert.Equal(Path.Combine(dir, "DejaVuSans.ttf"), found.regular);
        Assert.Equal(Path.Combine(dir, "DejaVuSans-Bold.ttf"), found.bold);
        Assert.Equal(Path.Combine(dir, "FreeSerif.ttf"), found.music);
    }
}
