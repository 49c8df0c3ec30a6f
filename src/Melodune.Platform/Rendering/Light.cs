/*
 * Holds a light's settings as plain values; by default a white point light, range 3.
 */
namespace Melodune.Platform;

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 3f;
}
