namespace Melodune.Platform.Raylib.Tests;

/// <summary>
/// The window draws through raylib's right-handed camera; the game picks with the engine's left-handed one.
/// A world point must land on the same pixel in both, or taps would miss the tiles they hit.
/// </summary>
public sealed class ProjectionTests
{
    public static TheoryData<Vector3, float, float, float, Vector3> Cases => new()
    {
        // camera position, pitch°, yaw°, field of view, world point
        { new Vector3(0, 4.2f, -4.5f), 28, 0, 60, new Vector3(-1, 0.1f, 6) },
        { new Vector3(0, 4.2f, -4.5f), 28, 0, 60, new Vector3(1, 0, 1.2f) },
        { new Vector3(2, 1, -3), 10, -20, 45, new Vector3(0.5f, 0.3f, 4) },
        { new Vector3(0, 0, 0), 0, 35, 75, new Vector3(3, -1, 5) },
        { new Vector3(0, 6, 2), 60, 180, 50, new Vector3(0.2f, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_world_point_is_drawn_where_the_engine_camera_sees_it(Vector3 camPos, float pitch, float yaw, float fov, Vector3 point)
    {
        using var host = new HeadlessHost(new EngineOptions { screenWidth = 540, screenHeight = 960 });
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = camPos;
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;

        var engineScreen = cam.WorldToScreenPoint(point);
        var drawn = WorldSpace.ProjectToWindow(WorldSpace.CameraOf(cam), point, 540, 960);

        Assert.NotNull(drawn);
        Assert.Equal(engineScreen.X, drawn.Value.X, 0.05f);
        Assert.Equal(960 - engineScreen.Y, drawn.Value.Y, 0.05f);

        // And the ray the game casts through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(engineScreen.X, engineScreen.Y));
        var toPoint = Vector3.Normalize(point - ray.origin);
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.99999f);
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_drawn()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        Assert.Null(WorldSpace.ProjectToWindow(WorldSpace.CameraOf(cam), new Vector3(0, 0, -2), 540, 960));
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]
    [InlineData(540, 1200, 0.5f, 0, 120)]
    public void The_canvas_fits_the_window_centred_with_one_scale(int w, int h, float scale, float offX, float offY)
    {
        var map = CanvasMapping.Fit(new Vector2(1080, 1920), w, h);
        Assert.Equal(scale, map.scale, 0.0001f);
        Assert.Equal(new Vector2(offX, offY), map.CanvasToScreen(Vector2.Zero));
        var p = new Vector2(123, 1700);
        var back = map.ScreenToCanvas(map.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 0.001f);
        Assert.Equal(p.Y, back.Y, 0.001f);
        // The top of the canvas is the top of its window rectangle (raylib's y grows downward).
        var top = map.ToWindow(new Rect(0, 1820, 1080, 100));
        Assert.Equal(offY, top.Y, 0.001f);
    }
}
