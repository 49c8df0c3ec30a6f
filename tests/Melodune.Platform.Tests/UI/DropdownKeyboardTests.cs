/*
 * Checks that a dropdown can be worked from the keyboard: reached with Tab, searched by typing,
 * moved through with the arrows and confirmed with Enter. Form sets up a text field and a dropdown
 * and steps once before a test uses them. Typed letters go to whichever of the two is selected,
 * and both tests read the dropdown's value as an index into Countries.
 */
namespace Melodune.Platform.Tests.UI;

public class DropdownKeyboardTests
{
    /// <summary>
    /// The order matters, since the first match wins: "g" finds Germany before Georgia and Ghana.
    /// Index 0 is the empty option, which stays chosen when nothing matches.
    /// </summary>
    private static readonly string[] Countries = ["", "United States", "United Kingdom", "Canada", "France", "Germany", "Georgia", "Ghana", "Sweden", "Switzerland"];

    private sealed class Form : IDisposable
    {
        public readonly UiScene ui = new();
        public readonly InputField name;
        public readonly Dropdown country;

        public Form()
        {
            name = UIBuilder.InputField(ui.root, "Name", "Name", new Vector2(800, 100), new Vector2(0, 300));
            country = UIBuilder.Dropdown(ui.root, "Country", Countries, new Vector2(800, 100), new Vector2(0, 100));
            ui.Step();
        }

        public void Dispose() => ui.Dispose();
    }

    [Theory]
    [InlineData("g", "Germany")]
    [InlineData("gh", "Ghana")]
    [InlineData("SWI", "Switzerland")]
    [InlineData("united k", "United Kingdom")]
    [InlineData("x", "")]
    public void Typing_into_a_focused_dropdown_jumps_to_the_first_option_that_starts_so(string typed, string chosen)
    {
        using var f = new Form();
        f.ui.Click(f.name).Keys(KeyCode.Tab);
        Assert.Same(f.country, f.ui.events.currentSelected);
        // Sent one letter at a time, so the dropdown has to join them itself: "g" first lands on
        // Germany, and the "h" after it moves on to Ghana.
        foreach (var c in typed) f.ui.Type(c.ToString());
        Assert.Equal(chosen, Countries[f.country.value]);
        Assert.Equal(chosen, f.country.captionText!.text);
    }

    [Fact]
    public void A_pause_starts_a_new_search_and_arrows_and_enter_work_the_list()
    {
        using var f = new Form();
        f.ui.Click(f.country);
        Assert.True(f.country.isExpanded);
        f.ui.Type("s");
        Assert.Equal("Sweden", Countries[f.country.value]);
        Assert.True(f.country.isExpanded, "the open list follows the jump");
        // After the pause "c" is a search of its own; joined to the earlier letter it would be
        // "sc", which no option starts with.
        f.ui.Step(90).Type("c");
        Assert.Equal("Canada", Countries[f.country.value]);
        f.ui.Keys(KeyCode.DownArrow);
        Assert.Equal("France", Countries[f.country.value]);
        int submitted = -1;
        f.country.onSubmit.AddListener(v => submitted = v);
        f.ui.Keys(KeyCode.Return);
        Assert.False(f.country.isExpanded);
        // Enter on an open list only closes it. The next one, on the closed dropdown, submits
        // index 4, France.
        Assert.Equal(-1, submitted);
        f.ui.Keys(KeyCode.Return);
        Assert.Equal(4, submitted);
        f.ui.Keys(KeyCode.LeftShift, KeyCode.Tab);
        Assert.Same(f.name, f.ui.events.currentSelected);
        f.ui.Type("a");
        // The letter went to the text field, so the dropdown keeps its choice.
        Assert.Equal("France", Countries[f.country.value]);
        Assert.Equal("a", f.name.text);
    }
}
