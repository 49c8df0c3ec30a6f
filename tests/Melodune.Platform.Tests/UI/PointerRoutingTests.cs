/*
 * Tests which UI control receives a pointer press and what buttons, toggles and sliders make of
 * it. Each test builds a small scene on a headless engine, feeds it mouse input and steps frames
 * so that the event system sees each change. The routing tests share the Overlap fixture, whose
 * click log names the button that won. Input is given in screen pixels, so points in canvas units
 * go through the scene's Screen method first.
 */
namespace Melodune.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Two buttons over the same spot; the log says which one got the click.</summary>
    public sealed class Overlap : IDisposable
    {
        public readonly UiScene ui = new();
        public readonly List<string> clicks = new();
        /// <summary>
        /// Lower is created first, so upper is the later sibling and is drawn over it until a case
        /// rearranges them.
        /// </summary>
        public readonly Button lower, upper;

        public Overlap()
        {
            // Both buttons are 400 wide around a canvas centre at x 540. Lower spans 340 to 740,
            // and upper, moved right by 100, spans 440 to 840.
            lower = UIBuilder.Button(ui.root, "Lower", "Lower", new Vector2(400, 200), onClick: () => clicks.Add("Lower"));
            upper = UIBuilder.Button(ui.root, "Upper", "Upper", new Vector2(400, 200), new Vector2(100, 0), onClick: () => clicks.Add("Upper"));
            ui.Step();
        }

        /// <summary>
        /// The buttons share x 440 to 740, and 590 is the middle of that strip, so a press here is
        /// inside both rectangles.
        /// </summary>
        public Vector2 both => ui.Screen(new Vector2(540 + 50, 960));

        public void Dispose() => ui.Dispose();
    }

    /// <summary>
    /// Each row holds a label, a change made to the fresh scene, and the expected click log. An
    /// empty string means that neither button was clicked.
    /// </summary>
    public static TheoryData<string, Action<Overlap>, string> Cases => new()
    {
        { "later sibling is on top", _ => { }, "Upper" },
        { "sibling order changed", o => o.upper.transform.SetAsFirstSibling(), "Lower" },
        { "upper hidden", o => o.upper.gameObject.SetActive(false), "Lower" },
        { "upper's parent hidden", o => { var p = new GameObject("P", o.ui.root, ui: true); o.upper.transform.SetParent(p.transform, false); p.SetActive(false); }, "Lower" },
        { "upper's image takes no pointer events", o => { o.upper.image!.raycastTarget = false; o.upper.GetComponentInChildren<Text>()!.raycastTarget = false; }, "Lower" },
        { "upper's image disabled", o => o.upper.image!.enabled = false, "Lower" },
        // A disabled control still covers what lies under it.
        { "upper not interactable", o => o.upper.interactable = false, "" },
        { "upper's component disabled", o => o.upper.enabled = false, "" },
        {
            "upper clipped by a mask beside the spot", o =>
            {
                // The mask is centred 400 to the right and 200 wide, so it shows x 840 to 1040.
                // Inside it, upper sits 300 to the left, at 640, and spans 440 to 840 as before.
                // The tapped x of 590 is therefore within upper's rectangle but outside the mask,
                // and the press must fall through to lower.
                var mask = new GameObject("Mask", o.ui.root, ui: true);
                mask.rectTransform.Place(new Vector2(400, 0), new Vector2(200, 200));
                mask.AddComponent<RectMask>();
                o.upper.transform.SetParent(mask.transform, false);
                o.upper.GetComponent<RectTransform>()!.Place(new Vector2(-300, 0), new Vector2(400, 200));
            }, "Lower"
        },
        {
            "lower on a higher canvas made earlier", o =>
            {
                // Lower moves to a canvas with sorting order 5, which has to outrank the sibling
                // order that otherwise favours upper.
                var top = UIBuilder.Canvas("Top", sortingOrder: 5);
                o.lower.transform.SetParent(top.transform, false);
            }, "Lower"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_topmost_eligible_target_gets_the_click(string name, Action<Overlap> arrange, string expected)
    {
        // The name just labels the case in the test results; the discard marks it as used.
        _ = name;
        using var o = new Overlap();
        arrange(o);
        // The extra step lets the rearranged scene go through a frame before the tap is aimed at
        // it.
        o.ui.Step().Tap(o.both);
        Assert.Equal(expected, string.Join(",", o.clicks));
    }

    /// <summary>
    /// With the image's raycasts off and the label's on, the label is the one part of upper that
    /// can be hit. The click counts only if the hit is passed up from the label to the button above
    /// it in the hierarchy.
    /// </summary>
    [Fact]
    public void The_label_child_of_a_button_routes_its_hit_to_the_button()
    {
        using var o = new Overlap();
        var label = o.upper.GetComponentInChildren<Text>()!;
        label.raycastTarget = true;
        o.upper.image!.raycastTarget = false;
        o.ui.Tap(o.both);
        Assert.Equal(new[] { "Upper" }, o.clicks);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_pressed_control_without_a_drag()
    {
        using var o = new Overlap();
        var ui = o.ui;
        // At x 360 the point is inside lower, which starts at 340, and left of upper, which starts
        // at 440.
        var lowerOnly = ui.Screen(new Vector2(540 - 180, 960));

        // Released over the other button: neither clicks.
        ui.backend.MouseDown(o.both); ui.Step();
        ui.backend.MouseMove(lowerOnly); ui.Step();
        ui.backend.MouseUp(); ui.Step();
        Assert.Empty(o.clicks);

        // Moved past the threshold and back: a drag, not a click.
        ui.Drag(o.both, o.both + new Vector2(0, 30), steps: 1);
        // The pointer ends exactly where it was pressed, so comparing the press and release points
        // would call this a click. The press has to stay a drag once it has passed the threshold.
        ui.backend.MouseDown(o.both); ui.Step();
        ui.backend.MouseMove(o.both + new Vector2(0, 30)); ui.Step();
        ui.backend.MouseMove(o.both); ui.Step();
        ui.backend.MouseUp(); ui.Step();
        Assert.Empty(o.clicks);

        // A small wobble under the threshold still clicks.
        ui.Drag(o.both, o.both + new Vector2(4, 3), steps: 2);
        // A move of (4, 3) is 5 pixels long, against 30 for the drags above. The log was still
        // empty before it, so the single entry comes from this press.
        Assert.Equal(new[] { "Upper" }, o.clicks);
    }

    [Fact]
    public void Pointer_over_UI_is_reported_and_touches_still_reach_the_game()
    {
        using var o = new Overlap();
        var ui = o.ui;
        // Canvas point (100, 100) lies left of both buttons, which begin at x 340.
        var empty = ui.Screen(new Vector2(100, 100));
        ui.backend.MouseDown(o.both); ui.Step();
        Assert.True(ui.events.IsPointerOverUI());
        // The pressed mouse counts as one touch even though a button lies under it; the UI does
        // not swallow it from game code.
        Assert.Equal(1, Input.touchCount);
        ui.backend.MouseUp(); ui.Step();
        ui.backend.MouseDown(empty); ui.Step();
        Assert.False(ui.events.IsPointerOverUI());
        ui.backend.MouseUp(); ui.Step();
    }

    [Fact]
    public void A_headless_run_hovers_nothing_until_a_mouse_is_on_the_screen()
    {
        using var ui = new UiScene();
        // The button is far larger than the canvas, so it lies under every screen position, the
        // origin included. A normal tint can then only mean that no pointer is being tracked.
        var cover = UIBuilder.Button(ui.root, "Cover", "Cover", new Vector2(4000, 4000));
        ui.Step(3);
        // The mouse position reads as the origin, but no pointer is there yet.
        Assert.Equal(cover.colors.normalColor, cover.image!.tint);
        ui.backend.MouseMove(Vector2.Zero); ui.Step();
        Assert.Equal(cover.colors.highlightedColor, cover.image.tint);
    }

    [Fact]
    public void Button_tint_follows_hover_press_and_interactable()
    {
        using var o = new Overlap();
        var ui = o.ui;
        var img = o.upper.image!;
        var colors = o.upper.colors;
        // The image's own colour is set apart from white so that the test can tell it from the
        // tint, which the button controls.
        img.color = new Color(0.5f, 1, 1);
        Assert.Equal(colors.normalColor, img.tint);

        ui.backend.MouseMove(o.both); ui.Step();
        Assert.Equal(colors.highlightedColor, img.tint);
        ui.backend.MouseDown(o.both); ui.Step();
        Assert.Equal(colors.pressedColor, img.tint);
        // The drawn colour is the image colour times the tint, channel by channel: red is 0.5 *
        // 0.78 = 0.39, while green and blue are 1 * 0.78.
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f), img.drawColor);
        ui.backend.MouseUp(); ui.Step();
        // The pointer has not left the button, so a release goes back to the highlight rather than
        // to the normal tint.
        Assert.Equal(colors.highlightedColor, img.tint);

        o.upper.interactable = false;
        // No frame is stepped in between: setting interactable has to update the tint at once.
        Assert.Equal(colors.disabledColor, img.tint);
        Assert.Equal(new Color(0.5f, 1, 1), img.color);
    }

    [Fact]
    public void Toggle_flips_on_click_and_respects_silent_sets()
    {
        using var ui = new UiScene();
        var changes = new List<bool>();
        var t = UIBuilder.Toggle(ui.root, "Sound", "Sound", isOn: true, new Vector2(500, 100), onValueChanged: changes.Add);
        ui.Step();
        Assert.True(t.checkmark!.activeSelf);

        ui.Click(t);
        Assert.False(t.isOn);
        Assert.False(t.checkmark.activeSelf);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.checkmark.activeSelf);
        ui.Click(t).Click(t);
        // The first click logs false, the silent set back to true logs nothing, and the last two
        // clicks log false and then true.
        Assert.Equal(new[] { false, false, true }, changes);

        t.interactable = false;
        ui.Click(t);
        Assert.True(t.isOn);
    }

    [Fact]
    public void Slider_takes_the_pressed_point_and_follows_a_drag_inside_a_scroll_view()
    {
        using var ui = new UiScene();
        // Six rows of 200 and a slider of 100 overflow the 400 high view, so the list could scroll
        // and would compete for the drag. The slider is moved to the front to be in view from the
        // start.
        var list = UIBuilder.ScrollList(ui.root, "List", new Vector2(1000, 400));
        for (int i = 0; i < 6; i++) UIBuilder.Image(list.content!, $"Row {i}", Color.gray, new Vector2(0, 200));
        var values = new List<float>();
        var s = UIBuilder.Slider(list.content!, "Volume", 0, 10, 5, new Vector2(0, 100), onValueChanged: values.Add);
        s.transform.SetAsFirstSibling();
        ui.Step();
        var r = s.GetComponent<RectTransform>()!.canvasRect;
        Assert.Equal(0.5f, s.normalizedValue, 3);

        // A press at a fifth of the width on a range of 0 to 10 gives 2, and the fill's right
        // anchor follows at 0.2.
        ui.Tap(ui.Screen(new Vector2(r.x + r.width * 0.2f, r.center.Y)));
        Assert.Equal(2, s.value, 2);
        Assert.Equal(0.2f, s.fillRect!.anchorMax.X, 3);

        // Dragging a slider moves the slider, not the list.
        ui.Drag(ui.Screen(new Vector2(r.x + r.width * 0.2f, r.center.Y)), ui.Screen(new Vector2(r.xMax + 100, r.center.Y + 60)));
        Assert.Equal(10, s.value, 2);
        // The drag also moved 60 units vertically, yet the list is still at 1, the position it
        // started from. The value stopped at 10 although the pointer went 100 past the right edge.
        Assert.Equal(1, list.verticalNormalizedPosition, 3);
        Assert.Equal(10, values[^1], 2);

        // Values set from code are clamped to the range as well, so -3 becomes 0; with whole
        // numbers on, 6.6 is rounded to 7.
        s.value = -3;
        Assert.Equal(0, s.value);
        s.wholeNumbers = true;
        s.value = 6.6f;
        Assert.Equal(7, s.value);
    }
}
