/*
 * Converts between degrees and quaternions in the shared z, x, y order, and offers clamped
 * interpolation and rounding for game code.
 */
namespace Melodune.Platform;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler angles in degrees, applied z, then x, then y (the usual game-engine order).</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>
    /// Undoes FromEuler, giving degrees as (x, y, z). Rounding can push sinp just past 1, where
    /// Asin returns NaN, so pitch is then pinned to 90 degrees with the sign of sinp.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var sinp = 2 * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * Rad2Deg;
    }

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
