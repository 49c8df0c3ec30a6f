
namespace Melodune.Platform.Raylib;

/// <summary>
/// The engine's world is left-handed (z forward) and raylib's is right-handed: mirroring z on every point and
/// direction, the camera included, gives the same picture, so drawing and the engine's picking agree.
/// </summary>
public static class WorldSpace
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>The raylib camera that sees what the engine camera sees.</summary>
    public static Raylib_cs.Camera3D CameraOf(Camera cam, Vector3 shake = default)
    {
        var t = cam.transform;
        var pos = t.position + shake;
        return new Raylib_cs.Camera3D
        {
            Position = ToRaylib(pos),
            Target = ToRaylib(pos + t.forward),
            Up = ToRaylib(t.up),
            FovY = cam.fieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Window pixel (origin top left) where raylib puts a world point, computed the way raylib's own
    /// look-at and perspective matrices do; null behind the camera.
    /// </summary>
    public static Vector2? ProjectToWindow(Raylib_cs.Camera3D c, Vector3 engineWorld, int width, int height, float near = 0.01f, float far = 1000f)
    {
        var view = Matrix4x4.CreateLookAt(c.Position, c.Target, c.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(c.FovY * MathF.PI / 180f, (float)width / height, near, far);
        var clip = Vector4.Transform(new Vector4(ToRaylib(engineWorld), 1), view * proj);
        if (clip.W <= 0) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x + 1) * 0.5f * width, (1 - y) * 0.5f * height);
    }
}
