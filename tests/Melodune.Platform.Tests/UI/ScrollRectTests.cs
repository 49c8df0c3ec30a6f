/*
 * Drives a ScrollRect in a headless scene by wheel, keys, drags, taps and direct position writes,
 * then checks how far its content has moved. All tests but the sideways one build the nested List,
 * send input through its UiScene and read offset, the distance in canvas units that the content's
 * top has moved above the view's top. Wheel and pointer moves sent to the backend need a Step
 * before the result is read, while Drag, Tap and Keys step by themselves.
 */
namespace Melodune.Platform.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 1000×600 list at the canvas centre holding ten rows of 150 (content 1500, range 900).</summary>
    private sealed class List : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the canvas already exists when
        /// the list is parented to it.
        /// </summary>
        public readonly UiScene ui = new();
        public readonly ScrollRect scroll;
        /// <summary>
        /// Holds the values passed to onValueChanged, in order; an empty list means that no scroll
        /// was reported.
        /// </summary>
        public readonly List<Vector2> changes = new();
        public readonly List<string> clicks = new();

        public List()
        {
            scroll = UIBuilder.ScrollList(ui.root, "List", new Vector2(1000, 600), spacing: 0);
            for (int i = 0; i < 10; i++)
            {
                // Declared inside the loop so that each click handler captures its own name;
                // capturing i would give all rows its final value.
                var name = $"Row {i}";
                UIBuilder.Button(scroll.content!, name, name, new Vector2(0, 150), onClick: () => clicks.Add(name));
            }
            // Added before the first Step, so a change raised by the initial layout would show up
            // in changes too.
            scroll.onValueChanged.AddListener(changes.Add);
            ui.Step();
        }

        /// <summary>
        /// Canvas y grows upwards, so scrolling down lifts the content and makes this positive: 0
        /// at the top, 900 at the bottom.
        /// </summary>
        public float offset => scroll.content!.canvasRect.yMax - scroll.GetComponent<RectTransform>()!.canvasRect.yMax;
        public Vector2 centre => ui.Screen(new Vector2(540, 960));
        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void Starts_at_the_top_with_the_range_beyond_the_viewport()
    {
        using var l = new List();
        Assert.Equal(new Vector2(0, 900), l.scroll.scrollRange);
        Assert.Equal(1, l.scroll.verticalNormalizedPosition);
        Assert.Equal(0, l.offset, 3);
    }

    /// <summary>
    /// One notch moves 80 units, so -5 gives 400. -30 would give 2400 and stops at 900, and
    /// scrolling up from the top stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80)]
    [InlineData(-5f, 400)]
    [InlineData(-30f, 900)]
    [InlineData(2f, 0)]
    public void The_wheel_scrolls_by_the_sensitivity_within_the_range(float notches, float expectedOffset)
    {
        using var l = new List();
        l.ui.backend.MouseMove(l.centre);
        l.ui.backend.Scroll(new Vector2(0, notches));
        l.ui.Step();
        Assert.Equal(expectedOffset, l.offset, 2);
        Assert.Equal(1 - expectedOffset / 900, l.scroll.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// A page is 540 units, nine tenths of the 600 view. Two pages down stop at 900, not 1080, so
    /// one page up lands on 360.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.PageDown }, 540)]
    [InlineData(new[] { KeyCode.PageDown, KeyCode.PageDown, KeyCode.PageUp }, 360)]
    [InlineData(new[] { KeyCode.End }, 900)]
    [InlineData(new[] { KeyCode.End, KeyCode.Home }, 0)]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.DownArrow }, 160)]
    [InlineData(new[] { KeyCode.End, KeyCode.UpArrow }, 820)]
    public void Keys_scroll_the_list_even_with_the_pointer_elsewhere(KeyCode[] keys, float expectedOffset)
    {
        using var l = new List();
        l.ui.backend.MouseMove(l.ui.Screen(new Vector2(540, 1800)));
        // One call per key, because Keys holds all the keys of a single call down together.
        foreach (var k in keys) l.ui.Keys(k);
        Assert.Equal(expectedOffset, l.offset, 2);
    }

    [Fact]
    public void The_wheel_outside_the_view_does_nothing()
    {
        using var l = new List();
        // The view covers canvas y 660 to 1260, so 1800 lies above it.
        l.ui.backend.MouseMove(l.ui.Screen(new Vector2(540, 1800)));
        l.ui.backend.Scroll(new Vector2(0, -3));
        l.ui.Step();
        Assert.Equal(0, l.offset, 3);
        Assert.Empty(l.changes);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_does_not_click_the_row_it_started_on()
    {
        using var l = new List();
        // 150 screen pixels up on a half-size window are 300 canvas units.
        l.ui.Drag(l.centre, l.centre + new Vector2(0, 150));
        Assert.Equal(300, l.offset, 2);
        Assert.Empty(l.clicks);
        Assert.False(l.scroll.isDragging);
        Assert.NotEmpty(l.changes);

        // Past the end it stops at the edge.
        l.ui.Drag(l.centre, l.centre + new Vector2(0, 400));
        // 300 + 800 would be 1100, and the next drag goes back 1400 units, so both ends of the
        // range are hit.
        Assert.Equal(900, l.offset, 2);
        l.ui.Drag(l.centre, l.centre - new Vector2(0, 700));
        Assert.Equal(0, l.offset, 2);

        // A tap still clicks the row under it.
        l.ui.Tap(l.centre + new Vector2(0, 100));
        Assert.Equal(new[] { "Row 0" }, l.clicks);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 450)]
    [InlineData(0f, 0f, 900)]
    [InlineData(1.5f, 1f, 0)]
    [InlineData(-2f, 0f, 900)]
    public void Normalized_position_is_clamped(float set, float expected, float expectedOffset)
    {
        using var l = new List();
        l.scroll.verticalNormalizedPosition = set;
        Assert.Equal(expected, l.scroll.verticalNormalizedPosition, 3);
        // Read without a Step: setting the position moves the content at once.
        Assert.Equal(expectedOffset, l.offset, 2);
        Assert.Equal(0, l.scroll.normalizedPosition.X);
    }

    [Fact]
    public void The_view_stays_inside_content_that_shrinks()
    {
        using var l = new List();
        l.scroll.verticalNormalizedPosition = 0;
        for (int i = 9; i >= 5; i--) l.scroll.content!.GetChild(i).gameObject.SetActive(false);
        l.ui.Step();
        // Five rows: 750 content, 150 range, at the bottom.
        Assert.Equal(150, l.offset, 2);
        Assert.Equal(0, l.scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clicks_on_rows_scrolled_out_of_the_mask_do_not_land()
    {
        using var l = new List();
        var below = UIBuilder.Button(l.ui.root, "Below", "Below", new Vector2(1000, 200), new Vector2(0, -400), onClick: () => l.clicks.Add("Below"));
        // Puts the button beneath the list in drawing order, so an unmasked row would take the tap
        // first.
        below.transform.SetAsFirstSibling();
        l.ui.Step();
        // Row 4 overhangs the view's bottom edge there, but the mask hides it.
        l.ui.Tap(l.ui.Screen(new Vector2(540, 960 - 380)));
        Assert.Equal(new[] { "Below" }, l.clicks);
    }

    [Fact]
    public void A_sideways_view_scrolls_with_the_ordinary_wheel_and_drag()
    {
        using var ui = new UiScene();
        var go = new GameObject("Strip", ui.root, ui: true);
        go.rectTransform.Place(Vector2.Zero, new Vector2(600, 200));
        go.AddComponent<Image>();
        var content = new GameObject("Content", go.transform, ui: true).rectTransform;
        content.Place(Vector2.Zero, new Vector2(1600, 200), new Vector2(0, 0.5f));
        var s = go.AddComponent<ScrollRect>();
        s.content = content;
        // With vertical scrolling off, the wheel's y movement has to drive the horizontal
        // position.
        s.vertical = false;
        ui.Step();
        ui.backend.MouseMove(ui.Screen(new Vector2(540, 960)));
        ui.backend.Scroll(new Vector2(0, -2));
        ui.Step();
        // The range is 1600 - 600 = 1000, and two notches move 160. Dragging 200 units left then
        // adds up to 360.
        Assert.Equal(160f / 1000, s.horizontalNormalizedPosition, 3);
        ui.Drag(ui.Screen(new Vector2(540, 960)), ui.Screen(new Vector2(340, 960)));
        Assert.Equal(360f / 1000, s.horizontalNormalizedPosition, 3);
    }
}
