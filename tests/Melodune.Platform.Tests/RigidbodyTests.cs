/*
 * Checks how bodies fall, land, jump and stop at solid boxes. Solid places box colliders as
 * floors, walls and zones, and Body adds a Rigidbody to a unit cube. Tests then set velocities,
 * step frames of a sixtieth of a second and compare the resulting position, velocity and
 * isGrounded.
 */
namespace Melodune.Platform.Tests;

public class RigidbodyTests
{
    private static GameObject Solid(TestGame g, string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var go = g.Object(name);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The position is the centre of a unit cube, so a body standing on a surface at height 0 rests
    /// at 0.5.
    /// </summary>
    private static Rigidbody Body(TestGame g, Vector3 at)
    {
        var go = Solid(g, "body", at, Vector3.One);
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The floor is 1 thick with its centre at -0.5, so its top lies at 0. The fall of 2.5 units
    /// takes about 0.71 seconds, or 43 frames of the 120.
    /// </summary>
    [Fact]
    public void A_falling_body_lands_on_a_floor_and_a_jump_from_it_comes_back_down()
    {
        using var g = new TestGame();
        Solid(g, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var body = Body(g, new Vector3(0, 3, 0));
        g.Step(120);

        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.True(body.isGrounded);
        Assert.Equal(0f, body.velocity.Y);

        body.velocity = new Vector3(0, 6, 0);
        float peak = 0;
        // Without this flag, a body that never jumped would pass the last two checks, as it would
        // still be resting on the floor.
        bool leftGround = false;
        for (int i = 0; i < 150; i++)
        {
            g.Step();
            peak = Math.Max(peak, body.transform.position.Y);
            leftGround |= !body.isGrounded;
        }
        Assert.True(leftGround);
        // v²/2g above the rest height, less what fixed steps lose.
        Assert.InRange(peak - 0.5f, 1.6f, 6 * 6 / (2 * 9.81f) + 0.01f);
        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.True(body.isGrounded);
    }

    [Fact]
    public void A_wall_stops_a_body_but_a_trigger_zone_and_its_own_object_do_not()
    {
        using var g = new TestGame();
        Solid(g, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Solid(g, "zone", new Vector3(2, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        Solid(g, "wall", new Vector3(5, 1, 0), new Vector3(1, 2, 4));
        var body = Body(g, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 120; i++)
        {
            // Contact with the wall sets the X speed to 0, so it is pushed anew before each step.
            // Only X is replaced, because overwriting Y would undo gravity. Unhindered, 120 frames
            // at 6 units per second would carry the body 12 units, through the zone and far past
            // the wall.
            body.velocity = body.velocity with { X = 6 };
            g.Step();
        }

        // The wall's near face is at 4.5: the body's right face rests against it.
        Assert.Equal(4f, body.transform.position.X, 2);
        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.Equal(0f, body.velocity.X);
    }

    /// <summary>
    /// There is no floor, so gravity would show at once as lost height. The kinematic body must
    /// also ignore its velocity and stay exactly in place, while the floating one covers 3 units in
    /// 60 frames.
    /// </summary>
    [Fact]
    public void Kinematic_and_gravity_free_bodies_keep_their_height()
    {
        using var g = new TestGame();
        var kinematic = Body(g, new Vector3(0, 2, 0));
        kinematic.isKinematic = true;
        kinematic.velocity = new Vector3(1, 0, 0);
        var floating = Body(g, new Vector3(10, 2, 0));
        floating.useGravity = false;
        floating.velocity = new Vector3(0, 0, 3);
        g.Step(60);

        Assert.Equal(new Vector3(0, 2, 0), kinematic.transform.position);
        Assert.Equal(2f, floating.transform.position.Y);
        Assert.Equal(3f, floating.transform.position.Z, 2);
    }
}
