/*
 * Checks how `DeviceEdges` turns successive readings of held keys and mouse into timed presses and
 * releases. A test calls `Read` with rising tick counts, then `Take` to move the collected changes
 * into an `InputFrame`; the conversion passed returns ticks unchanged, so expected times are plain
 * midpoints.
 */
namespace Melodune.Platform.Raylib.Tests;

/// <summary>The window library's events have no times: a change is placed between the reading that saw it and the one before.</summary>
public sealed class DeviceEdgesTests
{
    private static readonly HashSet<KeyCode> None = new();

    [Fact]
    public void A_change_is_stamped_midway_between_the_reading_that_saw_it_and_the_one_before_and_handed_over_once()
    {
        var edges = new DeviceEdges();
        // Sets the earlier reading that the next one is compared with.
        edges.Read(1000, None, mouse: false);
        edges.Read(1010, new HashSet<KeyCode> { KeyCode.D }, mouse: true);
        edges.Read(1030, None, mouse: true);

        var frame = new InputFrame();
        edges.Take(frame, ticks => ticks);
        // Midpoints: (1000 + 1010) / 2 = 1005 and (1010 + 1030) / 2 = 1020.
        Assert.Equal(1005, frame.keyDownTimes[KeyCode.D]);
        Assert.Equal(1020, frame.keyUpTimes[KeyCode.D]);
        Assert.Contains(KeyCode.D, frame.keysTapped);
        Assert.Equal(1005, frame.mouseDownTime);
        Assert.Null(frame.mouseUpTime);

        var next = new InputFrame();
        // Nothing changes here, so an empty frame shows the first `Take` emptied the store.
        edges.Read(1040, None, mouse: true);
        edges.Take(next, ticks => ticks);
        Assert.Empty(next.keyDownTimes);
        Assert.Null(next.mouseDownTime);
    }

    [Fact]
    public void A_key_pressed_and_let_go_within_one_poll_is_a_tap_known_only_from_the_queue_of_presses()
    {
        var edges = new DeviceEdges();
        edges.Read(100, None, mouse: false);
        edges.Read(120, None, mouse: false, pressedBetween: new[] { KeyCode.K });
        var frame = new InputFrame();
        edges.Take(frame, ticks => ticks);
        // Neither reading holds K, so press and release share the midpoint of 100 and 120.
        Assert.Equal((110.0, 110.0), (frame.keyDownTimes[KeyCode.K], frame.keyUpTimes[KeyCode.K]));
        Assert.Contains(KeyCode.K, frame.keysTapped);
        Assert.DoesNotContain(KeyCode.K, edges.held);
    }
}
