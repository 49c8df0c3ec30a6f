/*
 * Checks the mapping between a canvas of fixed size and a window of any shape, both as plain
 * arithmetic and through real presses. The canvas is scaled by the smaller of the two size ratios
 * and centred, which leaves bars on two sides when the shapes differ. Points are mapped to the
 * screen and back again, and the last test shows that a press in a bar reaches no button.
 */
namespace Melodune.Platform.Tests.UI;

public class CanvasMappingTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    [Theory]
    // Exact half size: no bars.
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 1080, 1920, 540, 960)]
    [InlineData(540, 960, 540, 960, 270, 480)]
    // Square window: the height limits the scale (1000/1920), bars left and right of 218.75 px.
    [InlineData(1000, 1000, 0, 0, 218.75, 0)]
    [InlineData(1000, 1000, 1080, 1920, 781.25, 1000)]
    [InlineData(1000, 1000, 540, 960, 500, 500)]
    // Very tall window: the width limits the scale (0.5), bars above and below.
    [InlineData(540, 1200, 0, 0, 0, 120)]
    [InlineData(540, 1200, 1080, 1920, 540, 1080)]
    public void Canvas_points_land_on_the_letterboxed_screen_and_back(int w, int h, float cx, float cy, float sx, float sy)
    {
        var screen = new Vector2(w, h);
        var s = CanvasScaler.CanvasToScreen(new Vector2(cx, cy), screen, Reference);
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        var back = CanvasScaler.ScreenToCanvas(s, screen, Reference);
        // Compared less strictly than the screen point, because dividing by a scale below 1
        // enlarges its rounding error.
        Assert.Equal(cx, back.X, 2);
        Assert.Equal(cy, back.Y, 2);
    }

    [Fact]
    public void A_canvas_rectangle_maps_to_a_scaled_screen_rectangle_and_the_area_is_centred()
    {
        var screen = new Vector2(1000, 1000);
        var r = CanvasScaler.CanvasToScreen(new Rect(108, 192, 216, 384), screen, Reference);
        // The height ratio is the smaller one here, so only x gets an offset: 218.75 + 108 * s =
        // 275.
        float s = 1000f / 1920f;
        Assert.Equal(218.75f + 108 * s, r.x, 3);
        Assert.Equal(192 * s, r.y, 3);
        Assert.Equal(216 * s, r.width, 3);
        Assert.Equal(384 * s, r.height, 3);
        RectTransformTests.AssertRect(new Rect(218.75f, 0, 562.5f, 1000), CanvasScaler.CanvasArea(screen, Reference));
    }

    [Fact]
    public void A_press_in_the_side_bar_of_a_square_window_misses_a_full_width_button()
    {
        using var ui = new UiScene(1000, 1000);
        int clicks = 0;
        var b = UIBuilder.Button(ui.root, "Wide", "Wide", new Vector2(1080, 200), onClick: () => clicks++);
        ui.Step();
        // The canvas covers x from 218.75 to 781.25, so 100 and 900 lie in the bars, while 230 and
        // 770 are just inside.
        ui.Tap(new Vector2(100, 500)).Tap(new Vector2(900, 500));
        Assert.Equal(0, clicks);
        ui.Tap(new Vector2(230, 500)).Tap(new Vector2(770, 500));
        Assert.Equal(2, clicks);
        Assert.Equal(new Vector2(500, 500), ui.ScreenOf(b));
    }
}
