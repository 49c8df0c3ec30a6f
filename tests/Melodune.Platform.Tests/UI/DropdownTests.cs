/*
 * Checks a dropdown worked by pointer: opening its list, choosing, closing without a choice,
 * scrolling and hiding. Picker lays a button where the list opens and records its clicks and the
 * dropdown's change events. An empty click record therefore shows that the open list kept presses
 * from what lies beneath, and a filled one that it is really gone.
 */
namespace Melodune.Platform.Tests.UI;

public class DropdownTests
{
    private sealed class Picker : IDisposable
    {
        public readonly UiScene ui = new();
        public readonly Dropdown dropdown;
        public readonly List<int> changes = new();
        public readonly List<string> clicks = new();

        public Picker(int optionCount = 3)
        {
            // A button right under the dropdown, where its list opens.
            UIBuilder.Button(ui.root, "Under", "Under", new Vector2(600, 300), new Vector2(0, -200), onClick: () => clicks.Add("Under"));
            var options = new[] { "Easy", "Normal", "Hard", "Expert", "Master", "Insane", "Mad", "Gone" }.Take(optionCount);
            dropdown = UIBuilder.Dropdown(ui.root, "Difficulty", options, new Vector2(600, 100), onValueChanged: changes.Add);
            ui.Step();
        }

        /// <summary>
        /// Works only while the list is open, as there is no list otherwise. The children of its
        /// content stand in option order.
        /// </summary>
        public Button Item(int i) => dropdown.list!.content!.GetChild(i).gameObject.GetComponent<Button>()!;
        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_and_caption_and_closes_the_list()
    {
        using var p = new Picker();
        Assert.Equal("Easy", p.dropdown.captionText!.text);
        p.ui.Click(p.dropdown);
        Assert.True(p.dropdown.isExpanded);
        var list = p.dropdown.list!;
        Assert.Equal(3, list.content!.childCount);
        // The list opens under the dropdown, on top of the button there.
        var own = p.dropdown.GetComponent<RectTransform>()!.canvasRect;
        // Canvas y grows upwards, so the dropdown's lower edge is where the list's upper edge
        // belongs.
        Assert.Equal(own.yMin, list.GetComponent<RectTransform>()!.canvasRect.yMax, 2);

        p.ui.Click(p.Item(2));
        Assert.Equal(2, p.dropdown.value);
        Assert.Equal("Hard", p.dropdown.captionText.text);
        Assert.Equal(new[] { 2 }, p.changes);
        Assert.Empty(p.clicks);
        Assert.False(p.dropdown.isExpanded);
        // The dropdown counts as closed right after the click; the step gives the list's objects a
        // frame to disappear.
        p.ui.Step();
        Assert.Null(p.ui.host.engine.Find("Dropdown List"));
        Assert.Null(p.ui.host.engine.Find("Dropdown Blocker"));

        // With the list gone the button under it answers again.
        p.ui.Tap(p.ui.Screen(new Vector2(540, 960 - 250)));
        Assert.Equal(new[] { "Under" }, p.clicks);
    }

    [Fact]
    public void A_click_outside_or_on_the_dropdown_closes_without_a_change()
    {
        using var p = new Picker();
        // A point far from both widgets, so the press can only mean "close".
        p.ui.Click(p.dropdown).Tap(p.ui.Screen(new Vector2(100, 1800)));
        Assert.False(p.dropdown.isExpanded);
        // The second click must close the list, not close it and open it again.
        p.ui.Click(p.dropdown).Click(p.dropdown);
        Assert.False(p.dropdown.isExpanded);
        Assert.Empty(p.changes);
        Assert.Empty(p.clicks);
        Assert.Equal(0, p.dropdown.value);
    }

    [Fact]
    public void A_long_list_scrolls_and_values_are_clamped()
    {
        using var p = new Picker(optionCount: 8);
        // Setting the value from code reports a change too; this is the single 7 expected at the
        // end.
        p.dropdown.value = 7;
        p.ui.Click(p.dropdown);
        var list = p.dropdown.list!;
        Assert.Equal(8, list.content!.childCount);
        Assert.True(list.scrollRange.Y > 0);
        // Opened at the chosen option, which is the last one.
        Assert.Equal(0, list.verticalNormalizedPosition, 3);
        p.ui.Click(p.Item(7));
        Assert.Equal(7, p.dropdown.value);

        p.dropdown.value = 99;
        Assert.Equal(7, p.dropdown.value);
        p.dropdown.SetValueWithoutNotify(-1);
        Assert.Equal(0, p.dropdown.value);
        // Choosing the option already set and clamping 99 to 7 leave the value as it was and
        // report nothing. The last call changes it to 0 but is silent by design.
        Assert.Equal(new[] { 7 }, p.changes);
    }

    [Fact]
    public void Hiding_the_dropdown_closes_its_list()
    {
        using var p = new Picker();
        p.ui.Click(p.dropdown);
        // A list left behind by its hidden dropdown would go on covering the button.
        p.dropdown.gameObject.SetActive(false);
        p.ui.Step();
        Assert.Null(p.ui.host.engine.Find("Dropdown List"));
        p.ui.Tap(p.ui.Screen(new Vector2(540, 960 - 250)));
        // The tap was at y 710, inside the button, which reaches from 610 to 910.
        Assert.Equal(new[] { "Under" }, p.clicks);
    }
}
