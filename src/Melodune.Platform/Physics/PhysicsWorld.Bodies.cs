/*
 * Moves the non-kinematic bodies during a step, before the world refreshes stale boxes and
 * searches for trigger pairs. MoveBodies joins a body's solid colliders into one box, lets Sweep
 * shorten the move on each axis, then writes back velocity, grounded state and position. Sweep
 * reads the collider slots and cached boxes that the rest of the class maintains.
 */
namespace Melodune.Platform;

public sealed partial class PhysicsWorld
{
    // Few bodies move (none in play): each is swept against the solid boxes, axis by axis.
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Gap kept in front of an obstacle, so rounding does not leave the boxes overlapping, which
    /// Sweep would then ignore.
    /// </summary>
    private const float Contact = 1e-4f;

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    private void AddBody(Component c)
    {
        if (c is Rigidbody b) _bodies.Add(b);
    }

    private void RemoveBody(Component c)
    {
        if (c is Rigidbody b) _bodies.Remove(b);
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic || !b.isActiveAndEnabled) continue;
            var v = b.velocity;
            if (b.useGravity) v += gravity * dt;
            // Null without a solid collider; the body then moves unobstructed.
            var box = SolidBoundsOf(b.gameObject);
            var total = Vector3.Zero;
            bool grounded = false;
            // Vertical first, so a body standing on a floor slides along it instead of catching its edge.
            foreach (int axis in (ReadOnlySpan<int>)[1, 0, 2])
            {
                float d = Get(v, axis) * dt;
                if (d == 0) continue;
                if (box is { } own)
                {
                    float allowed = Sweep(b.gameObject, own, axis, d);
                    if (allowed != d)
                    {
                        // Only a blocked downward move grounds a body, so one with no vertical
                        // motion this step reports false.
                        if (axis == 1 && d < 0) grounded = true;
                        v = Set(v, axis, 0);
                        d = allowed;
                    }
                    // The next axis starts from the position this one reached.
                    box = Shift(own, axis, d);
                }
                total = Set(total, axis, d);
            }
            b.velocity = v;
            b.isGrounded = grounded;
            if (total != Vector3.Zero) b.transform.position += total;
        }
    }

    // How far the box may move along the axis before it meets a solid box of another object.
    private float Sweep(GameObject self, Bounds own, int axis, float d)
    {
        var moved = Shift(own, axis, d);
        for (int i = 0; i < _orderCount; i++)
        {
            int s = _order[i];
            var c = _colliders[s].item;
            if (c is null || c.world != this || c.isTrigger || !c.isActiveAndEnabled || c.gameObject == self) continue;
            var other = BoundsOf(c);
            // Already overlapping at the start: no push-out, or a body could be flung through a wall.
            if (!Overlaps(moved, other) || Overlaps(own, other)) continue;
            // Moving by 2 with own max at 1 and the obstacle's min at 1.5 leaves 0.4999. If the
            // gap is already below Contact the limit changes sign, and the clamp to 0 stops the
            // body from being pushed backwards.
            float limit = d > 0 ? Get(other.min, axis) - Get(own.max, axis) - Contact : Get(other.max, axis) - Get(own.min, axis) + Contact;
            d = d > 0 ? Math.Max(0, Math.Min(d, limit)) : Math.Min(0, Math.Max(d, limit));
            // Later boxes are tested against the shortened move, so the nearest obstacle wins
            // whatever the order.
            moved = Shift(own, axis, d);
        }
        return d;
    }

    private Bounds? SolidBoundsOf(GameObject go)
    {
        Bounds? all = null;
        int n = go.componentCount;
        for (int i = 1; i < n; i++)
        {
            // Only the collider's own switch is checked here, since MoveBodies has already skipped
            // inactive bodies.
            if (go.ComponentAt(i) is not Collider { isTrigger: false, world: not null } c || !c.enabled) continue;
            var b = BoundsOf(c);
            all = all is { } a ? new Bounds(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)) : b;
        }
        return all;
    }

    /// <summary>
    /// Strict comparisons: touching faces do not overlap, unlike in Bounds.Intersects.
    /// </summary>
    private static bool Overlaps(in Bounds a, in Bounds b) =>
        a.min.X < b.max.X && a.max.X > b.min.X && a.min.Y < b.max.Y && a.max.Y > b.min.Y && a.min.Z < b.max.Z && a.max.Z > b.min.Z;

    private static Bounds Shift(in Bounds b, int axis, float d)
    {
        var delta = Set(Vector3.Zero, axis, d);
        return new Bounds(b.min + delta, b.max + delta);
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
