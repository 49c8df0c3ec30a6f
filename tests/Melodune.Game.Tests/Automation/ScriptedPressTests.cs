/*
 * Checks the text format for scripted presses: a time, a lane and an optional hold per line,
 * parted by spaces, a comma or a tab.
 */
using Melodune.Game.Automation;

namespace Melodune.Game.Tests.Automation;

public sealed class ScriptedPressTests
{
    [Fact]
    public void Presses_are_read_in_song_order_with_optional_holds()
    {
        // The press at 4.5 s is written first but comes out last, because the result is sorted by
        // time. Comments and blank lines are skipped, and a missing hold becomes 0.
        var presses = ScriptedPress.ParseAll("# a comment\n4.5 2 1.25\n\n1.5,0\n3\t1\n");
        Assert.Equal(new[] { new ScriptedPress(1.5f, 0, 0), new ScriptedPress(3, 1, 0), new ScriptedPress(4.5f, 2, 1.25f) }, presses);
    }

    [Theory]
    [InlineData("1.5", "line 1")]
    [InlineData("1.5 3", "line 1")]
    [InlineData("1.5 1\nsoon 1", "line 2")]
    [InlineData("1.5 1 -2", "line 1")]
    [InlineData("-1 0", "line 1")]
    [InlineData("NaN 0\n2 1", "line 1")]
    [InlineData("1 0\nInfinity 1", "line 2")]
    [InlineData("1 0 NaN", "line 1")]
    [InlineData("1 0\n2 1 Infinity", "line 2")]
    [InlineData("1e39 0", "line 1")]
    public void A_bad_line_is_named(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedPress.ParseAll(text));
        Assert.StartsWith(where + ":", e.Message);
    }
}
