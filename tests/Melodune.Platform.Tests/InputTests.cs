/*
 * Checks how raw mouse, touch and key events become the per-frame state that Input reports. Events
 * are given to the backend between steps, the next g.Step takes them in, and Input is then read
 * through its static members, either inside a probe's onUpdate or after the step. One-frame states
 * such as Began or GetKeyDown have to be gone one step later, so most tests step again with no new
 * event.
 */
namespace Melodune.Platform.Tests;

public class InputTests
{
    /// <summary>
    /// Gives "finger:phase" for each touch, joined by commas, and an empty string when there is
    /// none.
    /// </summary>
    private static string Touches() => string.Join(",", Enumerable.Range(0, Input.touchCount).Select(i => $"{Input.GetTouch(i).fingerId}:{Input.GetTouch(i).phase}"));

    [Fact]
    public void The_mouse_is_finger_zero_through_its_phases()
    {
        using var g = new TestGame();
        var b = g.host.backend;
        var seen = new List<string>();
        g.Probe("reader").onUpdate = _ => seen.Add(Touches());

        b.MouseDown(new Vector2(100, 200));
        g.Step();
        g.Step();
        b.MouseMove(new Vector2(110, 200));
        g.Step();
        b.MouseUp();
        g.Step();
        g.Step();

        // The second step has no event and so reads Stationary. Ended lasts one frame, after which
        // the touch list is empty.
        Assert.Equal(new[] { "0:Began", "0:Stationary", "0:Moved", "0:Ended", "" }, seen);
        Assert.Equal(new Vector2(110, 200), Input.mousePosition);
    }

    [Fact]
    public void Touch_points_of_a_touch_screen_replace_the_mouse_for_their_frame()
    {
        using var g = new TestGame();
        var b = g.host.backend;
        b.MouseDown(new Vector2(5, 5));
        b.AddTouch(new Touch { fingerId = 3, phase = TouchPhase.Began, position = new Vector2(50, 60) });
        b.AddTouch(new Touch { fingerId = 4, phase = TouchPhase.Began, position = new Vector2(70, 80) });

        g.Step();
        Assert.Equal("3:Began,4:Began", Touches());
        Assert.Equal(new Vector2(70, 80), Input.GetTouch(1).position);

        // The touch points last for one step, while the mouse has been down all along. It comes
        // back as Stationary and not as Began, so its press counted as begun while the touches hid
        // it.
        g.Step();
        Assert.Equal("0:Stationary", Touches());
    }

    [Fact]
    public void A_key_is_down_on_its_first_frame_held_while_pressed_and_up_on_the_frame_it_is_released()
    {
        using var g = new TestGame();
        var b = g.host.backend;
        var seen = new List<string>();
        g.Probe("reader").onUpdate = _ => seen.Add(
            $"{(Input.GetKeyDown(KeyCode.D) ? "down " : "")}{(Input.GetKey(KeyCode.D) ? "held" : "-")}{(Input.GetKeyUp(KeyCode.D) ? " up" : "")}");

        b.KeyDown(KeyCode.D);
        g.Step(2);
        b.KeyUp(KeyCode.D);
        g.Step(2);

        // On the frame of the release GetKey is already false while GetKeyUp is true, hence "-
        // up".
        Assert.Equal(new[] { "down held", "held", "- up", "-" }, seen);
    }

    /// <summary>
    /// Left keys count -1 and right keys +1, so A and D held together cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f)]
    [InlineData(new KeyCode[0], 0f)]
    public void The_horizontal_axis_sums_its_held_keys(KeyCode[] held, float expected)
    {
        using var g = new TestGame();
        foreach (var k in held) g.host.backend.KeyDown(k);

        g.Step();

        Assert.Equal(expected, Input.GetAxis("Horizontal"));
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, Input.GetAxis("no such axis"));
    }

    [Fact]
    public void Named_buttons_report_their_first_frame()
    {
        using var g = new TestGame();
        g.host.backend.KeyDown(KeyCode.KeypadEnter);
        g.Step();
        Assert.True(Input.GetButtonDown("Submit"));
        // With the key still held, a second step ends GetButtonDown but not GetButton.
        g.Step();
        Assert.False(Input.GetButtonDown("Submit"));
        Assert.True(Input.GetButton("Submit"));
    }
}
