/*
 * Converts float colour channels to raylib's bytes, rounded then clamped: 0.5 gives 128, 1.2 gives
 * 255.
 */
namespace Melodune.Platform.Raylib;

internal static class Colors
{
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public static RColor ToRaylib(this Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public static RColor ToRaylib(this Color c, float alpha) => new(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
}
