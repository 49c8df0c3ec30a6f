/*
 * Feeds mouse, touch and key events to the backend of a test game and checks what the static Input
 * class reports in the frames that follow. A test makes its TestGame, queues events on
 * g.host.backend, then calls g.Step to run frames. Input is read either by a probe's onUpdate,
 * which records what that frame sees, or directly after the step. Events queued between two steps
 * show up in the next frame, so the order of backend calls and steps decides the expected lists.
 */
namespace Melodune.Platform.Tests;

public class InputTests
{
    /// <summary>
    /// Gives "id:phase" for each touch in index order, joined by commas; a frame without touches
    /// gives an empty string, which still counts as an entry in the expected list.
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
        // No event precedes this step, so the held finger turns from Began to Stationary.
        g.Step();
        b.MouseMove(new Vector2(110, 200));
        g.Step();
        b.MouseUp();
        g.Step();
        // Ended lasts one frame: the fifth step must record no touch at all.
        g.Step();

        Assert.Equal(new[] { "0:Began", "0:Stationary", "0:Moved", "0:Ended", "" }, seen);
        // The pointer position outlives the touch and stays where the last move put it.
        Assert.Equal(new Vector2(110, 200), Input.mousePosition);
    }

    [Fact]
    public void Touch_points_of_a_touch_screen_replace_the_mouse_for_their_frame()
    {
        using var g = new TestGame();
        var b = g.host.backend;
        // The mouse is pressed and not released, so it has something to report once the touch
        // points are gone.
        b.MouseDown(new Vector2(5, 5));
        b.AddTouch(new Touch { fingerId = 3, phase = TouchPhase.Began, position = new Vector2(50, 60) });
        b.AddTouch(new Touch { fingerId = 4, phase = TouchPhase.Began, position = new Vector2(70, 80) });

        g.Step();
        Assert.Equal("3:Began,4:Began", Touches());
        Assert.Equal(new Vector2(70, 80), Input.GetTouch(1).position);

        // No touch points were added for this frame, so the mouse is back. Its Began fell in the
        // frame the touch points took over, hence Stationary.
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

        // The key counts as held in its first frame but no longer in its release frame, which is
        // why the third entry reads "- up".
        Assert.Equal(new[] { "down held", "held", "- up", "-" }, seen);
    }

    /// <summary>
    /// D adds 1 and the left arrow takes 1 away; A and D together cancel out to 0, the same as no
    /// key.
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
        g.Step();
        Assert.False(Input.GetButtonDown("Submit"));
        Assert.True(Input.GetButton("Submit"));
    }
}

public class InputTimestampTests
{
    [Fact]
    public void Presses_carry_the_moment_they_happened_between_frames_and_one_without_a_moment_is_at_its_frame()
    {
        using var g = new TestGame();
        var b = g.host.backend;
        var seen = new List<string>();
        g.Probe("reader").onUpdate = _ =>
        {
            if (Input.GetKeyDown(KeyCode.D)) seen.Add($"D down {Input.GetKeyDownTime(KeyCode.D) * 1000:0.0}");
            if (Input.GetKeyUp(KeyCode.D)) seen.Add($"D up {Input.GetKeyUpTime(KeyCode.D) * 1000:0.0}");
            if (Input.GetKeyDown(KeyCode.K)) seen.Add($"K down {Input.GetKeyDownTime(KeyCode.K) * 1000:0.0}");
            foreach (var t in Input.touches)
                if (t.phase is TouchPhase.Began or TouchPhase.Ended) seen.Add($"touch {t.phase} {t.time * 1000:0.0}");
        };
        g.Step(6); // 100 ms

        b.KeyDown(KeyCode.D, at: 0.105);
        b.MouseDown(new Vector2(10, 10), at: 0.110);
        g.Step();
        b.KeyUp(KeyCode.D, at: 0.120);
        b.MouseUp(at: 0.125);
        // Given no moment, this press takes the time of the frame that reads it, the eighth: 8/60
        // s = 133.3 ms.
        b.KeyDown(KeyCode.K);
        g.Step();

        // The order is that of the probe's checks, keys before touches, not that of time: K at
        // 133.3 comes before the touch that ended at 125.0.
        Assert.Equal(new[] { "D down 105.0", "touch Began 110.0", "D up 120.0", "K down 133.3", "touch Ended 125.0" }, seen);
    }

    [Theory]
    [InlineData(0.050, 50.0)] // read a frame late, it keeps its moment
    [InlineData(0.200, 116.7)] // after the frame that reads it: it happened by then
    public void A_moment_after_the_frame_that_reads_it_is_brought_back_to_it(double at, double expectedMs)
    {
        using var g = new TestGame();
        // Starting from NaN makes the test fail if the probe does not see the press.
        double seen = double.NaN;
        g.Probe("reader").onUpdate = _ => { if (Input.GetKeyDown(KeyCode.D)) seen = Input.GetKeyDownTime(KeyCode.D); };
        g.Step(6);
        g.host.backend.KeyDown(KeyCode.D, at);
        // This seventh frame stands at 7/60 s = 116.7 ms, so a moment of 200 ms is cut to that
        // while 50 ms passes unchanged.
        g.Step();
        Assert.Equal(expectedMs, seen * 1000, 1);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_down_and_up_in_the_next()
    {
        using var g = new TestGame();
        var b = g.host.backend;
        var seen = new List<string>();
        g.Probe("reader").onUpdate = _ =>
            seen.Add($"{(Input.GetKeyDown(KeyCode.D) ? "down " : "")}{(Input.GetKey(KeyCode.D) ? "held" : "-")}{(Input.GetKeyUp(KeyCode.D) ? " up" : "")}");
        // The first frame ends up at 16.7 ms and the next at 33.3 ms, so 20 and 25 ms both lie
        // between them.
        g.Step();
        b.KeyDown(KeyCode.D, at: 0.020);
        b.KeyUp(KeyCode.D, at: 0.025);
        g.Step(2);
        // Both edges are reported in one frame, while GetKey gives the final state, which is
        // released.
        Assert.Equal(new[] { "-", "down - up", "-" }, seen);
    }
}
