/*
 * Geometry for the physics world: world boxes, rays and ray hits. The world turns a collider's
 * local box into a world box with FromBox, and a ray cast runs IntersectRay on candidate boxes to
 * keep the nearest distance. Constructing a Bounds directly does not sort its corners, and the
 * tests expect min not above max.
 */
namespace Melodune.Platform;

public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;

    /// <summary>
    /// Boxes that only share a face count as intersecting.
    /// </summary>
    public bool Intersects(in Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X &&
        min.Y <= o.max.Y && max.Y >= o.min.Y &&
        min.Z <= o.max.Z && max.Z >= o.min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>World box around a local box under a transform.</summary>
    public static Bounds FromBox(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var c = Vector3.Transform(center, m);
        var h = size * 0.5f;
        // Extent of a transformed box: sum of the absolute axis contributions.
        var ex = new Vector3(
            MathF.Abs(m.M11 * h.X) + MathF.Abs(m.M21 * h.Y) + MathF.Abs(m.M31 * h.Z),
            MathF.Abs(m.M12 * h.X) + MathF.Abs(m.M22 * h.Y) + MathF.Abs(m.M32 * h.Z),
            MathF.Abs(m.M13 * h.X) + MathF.Abs(m.M23 * h.Y) + MathF.Abs(m.M33 * h.Z));
        // The absolute values keep min at or below max even for a negative size or a mirroring
        // transform.
        return new Bounds(c - ex, c + ex);
    }

    /// <summary>Distance along the ray to the box, or null when it misses.</summary>
    public float? IntersectRay(in Ray ray)
    {
        // Starting at 0 rejects boxes behind the origin and gives 0 when the origin is inside.
        float tmin = 0, tmax = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? ray.origin.X : a == 1 ? ray.origin.Y : ray.origin.Z;
            float d = a == 0 ? ray.direction.X : a == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            // With lo 2, hi 4, origin 10 and direction -2 this gives 4 and 3, swapped to 3 and 4.
            // Distances count direction lengths.
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Collider collider;
    public float distance;
    public Vector3 point;
    public readonly Transform transform => collider.transform;
}
