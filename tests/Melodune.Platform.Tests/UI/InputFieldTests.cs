/*
 * Drives InputField through simulated keys, clicks and clipboard access, and checks its text,
 * caret, focus and events. Each test builds a fresh Form, which places two fields in a headless
 * scene and logs the name field's events, then clicks a field, since keys reach a field only while
 * it has focus. The scene's helpers chain, so input arrives in the order written. Text is read
 * from the field's own value, and in some tests also from the text component that draws it, which
 * differs for a password.
 */
namespace Melodune.Platform.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Only the name field has listeners, so the log says nothing of what happens to the password
    /// field. Disposing the form disposes the scene, which is why each test holds it in a using.
    /// </summary>
    private sealed class Form : IDisposable
    {
        public readonly UiScene ui = new();
        public readonly InputField name, password;
        public readonly List<string> log = new();

        public Form()
        {
            name = UIBuilder.InputField(ui.root, "Name", "Your name", new Vector2(800, 120), new Vector2(0, 200));
            password = UIBuilder.InputField(ui.root, "Password", "Password", new Vector2(800, 120), new Vector2(0, -200),
                InputField.ContentType.Password);
            name.onValueChanged.AddListener(t => log.Add("changed " + t));
            name.onSubmit.AddListener(t => log.Add("submit " + t));
            name.onEndEdit.AddListener(t => log.Add("end " + t));
            ui.Step();
        }

        public void Dispose() => ui.Dispose();
    }

    /// <summary>
    /// Each row gives a label, the keys, the expected text and the expected caret, counted as
    /// characters to its left. In the second row "helo" leaves the caret at 4, one left arrow makes
    /// it 3, and the typed "l" gives "hello" with the caret at 4.
    /// </summary>
    public static TheoryData<string, Action<UiScene>, string, int> Editing => new()
    {
        { "typed in order", u => u.Type("hello"), "hello", 5 },
        { "left twice then type", u => u.Type("helo").Keys(KeyCode.LeftArrow).Type("l"), "hello", 4 },
        { "home then type", u => u.Type("world").Keys(KeyCode.Home).Type("a "), "a world", 2 },
        { "backspace", u => u.Type("abcd").Keys(KeyCode.Backspace), "abc", 3 },
        { "delete after home", u => u.Type("abcd").Keys(KeyCode.Home).Keys(KeyCode.Delete), "bcd", 0 },
        { "shift-left selection replaced", u => u.Type("abcd").Keys(KeyCode.LeftShift, KeyCode.LeftArrow).Keys(KeyCode.LeftShift, KeyCode.LeftArrow).Type("X"), "abX", 3 },
        { "shift-home selection deleted", u => u.Type("abcd").Keys(KeyCode.LeftArrow).Keys(KeyCode.LeftShift, KeyCode.Home).Keys(KeyCode.Backspace), "d", 0 },
        { "select all replaced", u => u.Type("abcd").Keys(KeyCode.LeftControl, KeyCode.A).Type("z"), "z", 1 },
        { "arrow collapses a selection to its edge", u => u.Type("abcd").Keys(KeyCode.LeftControl, KeyCode.A).Keys(KeyCode.RightArrow).Type("!"), "abcd!", 5 },
        { "backspace at start does nothing", u => u.Type("ab").Keys(KeyCode.Home).Keys(KeyCode.Backspace), "ab", 0 },
        { "control characters are not text", u => u.Type("a\tb\u0008\n"), "ab", 2 },
    };

    [Theory]
    [MemberData(nameof(Editing))]
    public void Keys_edit_the_text_and_move_the_caret(string name, Action<UiScene> keys, string expected, int caret)
    {
        // The label only identifies the row in the test report.
        _ = name;
        using var f = new Form();
        f.ui.Click(f.name);
        keys(f.ui);
        Assert.Equal(expected, f.name.text);
        Assert.Equal(caret, f.name.caretPosition);
        // An unmasked field draws exactly its value.
        Assert.Equal(expected, f.name.textComponent!.text);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        using var f = new Form();
        f.ui.Click(f.name).Type("abcdefghij");
        f.ui.backend.KeyDown(KeyCode.Backspace);
        f.ui.Step();
        // The first deletion comes with the press itself, taking ten characters to nine.
        Assert.Equal("abcdefghi", f.name.text);
        f.ui.host.StepSeconds(0.3);
        // After 0.3 s of holding nothing more has gone, so the pause before repeating is longer
        // than that.
        Assert.Equal("abcdefghi", f.name.text);
        f.ui.host.StepSeconds(0.3);
        f.ui.backend.KeyUp(KeyCode.Backspace);
        f.ui.Step();
        // By about 0.6 s repeating has begun. Nine characters were left after the press, so a
        // length of 3 to 8 allows one to six repeats without fixing the exact rate.
        Assert.InRange(f.name.text.Length, 3, 8);
    }

    [Fact]
    public void Clicks_focus_and_place_the_caret_and_enter_submits_then_ends()
    {
        using var f = new Form();
        var ui = f.ui;
        Assert.False(f.name.isFocused);
        // Without focus the typed text is dropped, so the field stays empty and its placeholder
        // stays visible.
        ui.Type("ignored");
        Assert.Equal("", f.name.text);
        Assert.True(f.name.placeholder!.gameObject.activeSelf);

        ui.Click(f.name).Type("abcdef");
        Assert.True(f.name.isFocused);
        Assert.False(f.name.placeholder.gameObject.activeSelf);
        Assert.Same(f.name, ui.events.currentSelected);

        // A press between "ab" and "cd" (22 units a character at the builder's font size 54 → 29.7) puts the caret there.
        var text = f.name.textComponent!.rectTransform.canvasRect;
        // Measuring the width keeps the tap on target if the font size changes.
        float charW = TextMetrics.Measure("a", f.name.textComponent.fontSize).X;
        // Three units past the second character's right edge is much nearer to gap 2 than to gap
        // 3, so the caret must land at 2.
        ui.Tap(ui.Screen(new Vector2(text.x + 2 * charW + 3, text.center.Y)));
        Assert.Equal(2, f.name.caretPosition);

        ui.Keys(KeyCode.Return);
        Assert.False(f.name.isFocused);
        Assert.Null(ui.events.currentSelected);
        // Order matters here: the submit event comes before the end event, and both carry the full
        // text.
        Assert.Equal(new[] { "submit abcdef", "end abcdef" }, f.log.Where(l => !l.StartsWith("changed")));
        // One frame's typing is one change.
        Assert.Equal(new[] { "changed abcdef" }, f.log.Where(l => l.StartsWith("changed")));
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_tab_moves_focus_with_everything_selected()
    {
        using var f = new Form();
        var ui = f.ui;
        ui.Click(f.name).Type("ann");
        ui.Keys(KeyCode.Tab);
        Assert.True(f.password.isFocused);
        Assert.False(f.name.isFocused);
        // Moving on with Tab ends the edit just as Enter does, but focus passes to the next field.
        Assert.Contains("end ann", f.log);
        ui.Type("pw").Keys(KeyCode.LeftShift, KeyCode.Tab);
        Assert.True(f.name.isFocused);
        // Arriving by Shift+Tab selects the whole value, so the anchor is at 0 and the moving end
        // at 3, the length of "ann".
        Assert.Equal(0, f.name.selectionAnchorPosition);
        Assert.Equal(3, f.name.selectionFocusPosition);
        Assert.True(f.name.selectionHighlight!.gameObject.activeSelf);

        // The name field spans y 1100 to 1220 and the password field lies below it, so a tap at y
        // 1700 hits neither.
        ui.Tap(ui.Screen(new Vector2(540, 1700)));
        Assert.False(f.name.isFocused);
        Assert.False(f.name.selectionHighlight.gameObject.activeSelf);
        // One end event came from the Tab and one from the tap outside; the second edit counts
        // although nothing was typed in it.
        Assert.Equal(2, f.log.Count(l => l == "end ann"));
    }

    [Fact]
    public void A_password_is_masked_and_never_reaches_the_clipboard()
    {
        using var f = new Form();
        var ui = f.ui;
        // A known value on the clipboard makes any leak from the password visible.
        ui.backend.SetClipboard("before");
        ui.Click(f.password).Type("s3cret");
        Assert.Equal("s3cret", f.password.text);
        Assert.Equal("******", f.password.textComponent!.text);
        Assert.Equal("******", f.password.displayText);

        ui.Keys(KeyCode.LeftControl, KeyCode.A).Keys(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("before", ui.backend.GetClipboard());
        // Cut must neither copy nor delete: the clipboard and the password both stay as they were.
        ui.Keys(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("before", ui.backend.GetClipboard());
        Assert.Equal("s3cret", f.password.text);

        // Pasting into a password works.
        ui.Keys(KeyCode.LeftControl, KeyCode.V);
        // The selection from Ctrl+A is still there after the refused copy and cut, so the paste
        // replaces all six characters instead of adding to them.
        Assert.Equal("before", f.password.text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        using var f = new Form();
        var ui = f.ui;
        ui.Click(f.name).Type("hello world");
        ui.Keys(KeyCode.Home);
        // Six steps from the start cover the five letters of "hello" and the space after it.
        for (int i = 0; i < 6; i++) ui.Keys(KeyCode.LeftShift, KeyCode.RightArrow);
        Assert.Equal("hello ", f.name.selectedText);
        ui.Keys(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("hello ", ui.backend.GetClipboard());
        ui.Keys(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("world", f.name.text);
        // End moves the caret behind "world", so the cut text comes back after it.
        ui.Keys(KeyCode.End).Keys(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("worldhello ", f.name.text);

        // A pasted line break is not kept in a one-line field.
        ui.backend.SetClipboard("a\r\nb");
        ui.Keys(KeyCode.LeftControl, KeyCode.V);
        // Both the carriage return and the line feed are dropped, leaving "ab" to go in at the
        // caret.
        Assert.Equal("worldhello ab", f.name.text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, "ab cdef", "ab c")]
    [InlineData(InputField.ContentType.Email, "a b@c.de", "ab@c")]
    public void The_limit_and_content_type_bound_typed_and_pasted_text(InputField.ContentType type, string input, string expected)
    {
        using var f = new Form();
        f.name.contentType = type;
        f.name.characterLimit = 4;
        f.ui.Click(f.name).Type(input);
        Assert.Equal(expected, f.name.text);
        f.ui.backend.SetClipboard("zz");
        f.ui.Keys(KeyCode.LeftControl, KeyCode.V);
        // The field is full, so the paste adds nothing.
        Assert.Equal(expected, f.name.text);
        // Replacing a selection may use the room it frees.
        f.ui.Keys(KeyCode.LeftShift, KeyCode.LeftArrow).Keys(KeyCode.LeftControl, KeyCode.V);
        // Selecting the last character frees one place, so only the first "z" fits: "ab c" becomes
        // "ab z".
        Assert.Equal(expected[..3] + "z", f.name.text);

        // Text assigned from code is cut to the limit as well.
        f.name.text = "much too long";
        Assert.Equal("much", f.name.text);
    }

    [Fact]
    public void A_long_text_slides_left_to_keep_the_caret_in_view()
    {
        using var f = new Form();
        var ui = f.ui;
        ui.Click(f.name).Type(new string('m', 40));
        // The text component's parent is the window that the text slides behind.
        var area = f.name.textComponent!.transform.parent!.GetComponent<RectTransform>()!.canvasRect;
        var caret = f.name.caret!.rectTransform;
        // A very long blink period keeps the caret from being in its hidden phase when it is
        // checked.
        f.name.caretBlinkPeriod = 1000;
        ui.Keys(KeyCode.End);
        Assert.True(caret.gameObject.activeSelf);
        Assert.InRange(caret.canvasRect.center.X, area.xMin, area.xMax);
        // The caret sits within 10 units of the right edge, so the text slides only as far as it
        // must.
        Assert.InRange(caret.canvasRect.center.X, area.xMax - 10, area.xMax);
        ui.Keys(KeyCode.Home);
        Assert.Equal(area.xMin, caret.canvasRect.center.X, 0);
        // With the caret back at the start, the text's left edge lines up with the window again.
        Assert.Equal(area.xMin, f.name.textComponent.rectTransform.canvasRect.xMin, 2);
    }

    [Fact]
    public void A_non_interactable_or_hidden_field_takes_no_keys()
    {
        using var f = new Form();
        var ui = f.ui;
        f.name.interactable = false;
        // The click gives no focus, so the typed "x" has nowhere to go.
        ui.Click(f.name).Type("x");
        Assert.Equal("", f.name.text);
        Assert.False(f.name.isFocused);

        f.name.interactable = true;
        ui.Click(f.name).Type("y");
        // Hiding a field during an edit ends it: the end event carries "y", the selection is
        // cleared and the later "z" is dropped.
        f.name.gameObject.SetActive(false);
        ui.Type("z");
        Assert.Equal("y", f.name.text);
        Assert.Null(ui.events.currentSelected);
        Assert.Contains("end y", f.log);
    }
}
