namespace Melodune.Platform;

/// <summary>Perspective camera. Screen positions are in pixels with the origin at the bottom left.</summary>
public sealed class Camera : Component
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.05f, 0.05f, 0.1f);

    /// <summary>The first enabled camera tagged "MainCamera"; only the engine's cameras are looked at, not every object.</summary>
    public static Camera? main
    {
        get
        {
            var cameras = Engine.Current.cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.destroyed || !cam.enabled || !cam.gameObject.activeInHierarchy || cam.gameObject.tag != "MainCamera") continue;
                return cam;
            }
            return null;
        }
    }

    private static float Aspect(ScreenState s) => s.height == 0 ? 1 : (float)s.width / s.height;

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Engine.Current.Screen;
        float ndcX = s.width == 0 ? 0 : screen.X / s.width * 2 - 1;
        float ndcY = s.height == 0 ? 0 : screen.Y / s.height * 2 - 1;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(ndcX * tan * Aspect(s), ndcY * tan, 1));
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen pixel of a world point; z is the depth in front of the camera (negative: behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine.Current.Screen;
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float ndcX = local.X / (local.Z * tan * Aspect(s));
        float ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1) * 0.5f * s.width, (ndcY + 1) * 0.5f * s.height, local.Z);
    }
}
