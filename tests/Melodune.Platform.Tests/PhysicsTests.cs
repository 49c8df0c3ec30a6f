/*
 * Runs small scenes through the physics step and checks trigger messages, ray hits, the main
 * camera lookup and collider bounds. A test builds its scene with Box, moves transforms or changes
 * colliders, calls g.Step so overlaps are worked out, then reads the probes' triggers lists.
 * Entries there read "enter" or "exit" plus the tag of the other object, so tags must be set
 * before the step that reports them. Ray tests need no step: queries see colliders as they stand
 * at the call.
 */
namespace Melodune.Platform.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Builds a tagged object with one box collider and a probe that records its trigger messages.
    /// The box keeps its default shape, a unit cube around the object's position, and the distances
    /// in these tests count on that: two boxes at the same x and y meet when their z differs by 1
    /// or less. The position is local, so with a parent it is an offset from that parent.
    /// </summary>
    private static (GameObject go, Probe probe) Box(TestGame g, string name, string tag, Vector3 at, bool trigger, GameObject? parent = null)
    {
        var go = g.Object(name, parent);
        go.tag = tag;
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        return (go, g.Probe(go));
    }

    /// <summary>
    /// The zone travels from z 0 to 9.95. It meets the near tile from about 2 to 4 and the far one
    /// from about 5 to 7, so it is clear of both in between and its own list must alternate enter
    /// and exit. The other lane is 2 units aside, which leaves a gap of 1 between the faces.
    /// </summary>
    [Fact]
    public void A_zone_passing_tiles_reports_one_enter_and_one_exit_per_overlap_to_both_sides_with_tags()
    {
        using var g = new TestGame();
        var bar = g.Object("bar");
        var (perfect, zone) = Box(g, "perfect zone", "perfect", Vector3.Zero, trigger: true, parent: bar);
        var (_, near) = Box(g, "near", "tile", new Vector3(0, 0, 3), trigger: false);
        var (_, far) = Box(g, "far", "tile", new Vector3(0, 0, 6), trigger: false);
        var (_, otherLane) = Box(g, "other lane", "tile", new Vector3(2, 0, 3), trigger: false);

        // The bar moves 0.05 a step, as at 3 units per second: a unit box overlaps a unit box for 2 units of travel.
        for (int i = 0; i < 200; i++)
        {
            bar.transform.localPosition = new Vector3(0, 0, i * 0.05f);
            g.Step();
        }

        Assert.Equal(new[] { "enter perfect", "exit perfect" }, near.triggers);
        Assert.Equal(new[] { "enter perfect", "exit perfect" }, far.triggers);
        Assert.Empty(otherLane.triggers);
        Assert.Equal(new[] { "enter tile", "exit tile", "enter tile", "exit tile" }, zone.triggers);
        Assert.Equal("perfect", perfect.tag);
    }

    [Fact]
    public void A_crowd_of_boxes_at_one_depth_meets_each_zone_once_and_in_depth_order()
    {
        using var g = new TestGame();
        var bar = g.Object("bar");
        var (_, front) = Box(g, "front", "perfect", new Vector3(0, 0, 0.5f), trigger: true, parent: bar);
        var (_, back) = Box(g, "back", "end", new Vector3(0, 0, -1.5f), trigger: false, parent: bar);
        var order = new List<string>();
        // Tiles come in tens that alternate between depth 4 and 4.01: tiles 0 to 9 lie at 4, tiles
        // 10 to 19 at 4.01, and so on. Creation order therefore differs from depth order, and a
        // result in creation order would fail the checks below. One tile in ten also gets an
        // EnterOrder, which gives 300 recorders.
        var crowd = Enumerable.Range(0, 3000).Select(i =>
        {
            var (go, p) = Box(g, $"tile {i}", "tile", new Vector3(0, 0, 4 + (i / 10 % 2) * 0.01f), trigger: false);
            if (i % 10 == 7) go.AddComponent<EnterOrder>().order = order;
            return p;
        }).ToList();

        for (int i = 0; i < 200; i++)
        {
            bar.transform.localPosition = new Vector3(0, 0, i * 0.05f);
            g.Step();
        }

        Assert.All(crowd, p => Assert.Equal(new[] { "enter perfect", "exit perfect" }, p.triggers));
        Assert.Equal(3000, front.triggers.Count(t => t == "enter tile"));
        // The back box is solid like the tiles, so although it passes through them all it must
        // hear nothing.
        Assert.Empty(back.triggers);
        // Boxes a little nearer come first.
        Assert.Equal(300, order.Count);
        // name[5..] cuts off "tile " and leaves the index. For "tile 27", 27 / 10 % 2 is 0, a tile
        // at depth 4; "tile 17" gives 1, a tile at 4.01. Half of the 300 recorders fall in each
        // group.
        Assert.All(order.Take(150), name => Assert.Equal(0, int.Parse(name[5..]) / 10 % 2));
        Assert.All(order.Skip(150), name => Assert.Equal(1, int.Parse(name[5..]) / 10 % 2));
    }

    /// <summary>
    /// The boxes overlap by half their depth from the start, so only the lack of a trigger among
    /// them keeps the lists empty.
    /// </summary>
    [Fact]
    public void Overlaps_between_two_solid_boxes_are_not_reported()
    {
        using var g = new TestGame();
        var (_, a) = Box(g, "a", "tile", Vector3.Zero, trigger: false);
        var (_, b) = Box(g, "b", "tile", new Vector3(0, 0, 0.5f), trigger: false);

        g.Step(3);

        Assert.Empty(a.triggers);
        Assert.Empty(b.triggers);
    }

    [Fact]
    public void A_trigger_is_found_in_every_fixed_step_of_a_frame()
    {
        using var g = new TestGame();
        var (_, zone) = Box(g, "zone", "end", Vector3.Zero, trigger: true);
        var (_, tile) = Box(g, "tile", "tile", new Vector3(0, 0, 1.5f), trigger: false);
        var moved = new List<float>();
        // The move happens inside the fixed step, so the zone's position differs between steps of
        // one frame. Moving it once per frame would not show whether the steps in between are
        // checked.
        zone.onFixedUpdate = self =>
        {
            self.transform.localPosition += new Vector3(0, 0, 0.25f);
            moved.Add(self.transform.localPosition.Z);
        };
        // Frames keep their length while game time runs three times as fast, so one frame holds
        // three fixed steps and four frames hold twelve.
        g.engine.Time.timeScale = 3;

        g.Step(4);

        // 12 steps carry the zone from 0.25 to 3: it enters at 0.5 and leaves past 2.5, all within four frames.
        Assert.Equal(12, moved.Count);
        Assert.Equal(new[] { "enter end", "exit end" }, tile.triggers);
        Assert.Equal(new[] { "enter tile", "exit tile" }, zone.triggers);
    }

    /// <summary>
    /// Destroying an object in answer to its own exit changes the set of colliders while the zone
    /// is still meeting other tiles, which must neither repeat nor lose a message.
    /// </summary>
    [Fact]
    public void A_tile_destroyed_as_it_leaves_a_zone_gets_its_exit_and_no_more()
    {
        using var g = new TestGame();
        var bar = g.Object("bar");
        Box(g, "end zone", "end", Vector3.Zero, trigger: true, parent: bar);
        // The x positions cycle through -1, 0 and 1. Tiles at -1 and 1 only touch the side faces
        // of the zone at 0.5, yet they are expected to enter too, so touching counts as overlap.
        // Depths run from 3 to 22, and the bar reaches 29.95, past the last tile.
        var tiles = Enumerable.Range(0, 20).Select(i => Box(g, $"tile {i}", "tile", new Vector3(i % 3 - 1, 0, 3 + i), trigger: false)).ToList();
        foreach (var (go, probe) in tiles)
            probe.onFixedUpdate = self =>
            {
                // The probe looks for the exit in its next fixed update, so the tile dies only
                // after the message has been delivered.
                if (self.triggers.Contains("exit end")) EngineObject.Destroy(self.gameObject);
            };

        for (int i = 0; i < 600; i++)
        {
            bar.transform.localPosition = new Vector3(0, 0, i * 0.05f);
            g.Step();
        }

        Assert.All(tiles, t => Assert.Equal(new[] { "enter end", "exit end" }, t.probe.triggers));
        Assert.All(tiles, t => Assert.True(t.go.destroyed));
        // Only the end zone's collider is left; a higher count would mean destroyed tiles still
        // take part in physics.
        Assert.Equal(1, g.engine.Physics.colliderCount);
    }

    /// <summary>
    /// Hiding an object drops its overlaps without a message, so code that pairs enters with exits
    /// must expect two enters in a row. The three hidden steps give a late exit time to show up.
    /// </summary>
    [Fact]
    public void A_hidden_tile_gets_no_exit_and_enters_again_when_shown_inside_the_zone()
    {
        using var g = new TestGame();
        Box(g, "zone", "perfect", Vector3.Zero, trigger: true);
        var (tileObject, tile) = Box(g, "tile", "tile", new Vector3(0, 0, 0.5f), trigger: false);
        g.Step();

        tileObject.SetActive(false);
        g.Step(3);
        tileObject.SetActive(true);
        g.Step();

        Assert.Equal(new[] { "enter perfect", "enter perfect" }, tile.triggers);
    }

    /// <summary>
    /// Besides the near box, the scene holds a trigger in front of it, a box behind the ray's
    /// start, one off to the side and a farther one created earlier. A hit must come from the
    /// smallest distance along the ray, not from creation order.
    /// </summary>
    [Fact]
    public void A_ray_hits_the_nearest_solid_box_and_passes_through_triggers()
    {
        using var g = new TestGame();
        Box(g, "zone", "perfect", new Vector3(0, 0, 2), trigger: true);
        Box(g, "far", "tile", new Vector3(0, 0, 9), trigger: false);
        var (near, _) = Box(g, "near", "tile", new Vector3(0, 0, 5), trigger: false);
        Box(g, "behind", "tile", new Vector3(0, 0, -4), trigger: false);
        Box(g, "aside", "tile", new Vector3(3, 0, 1), trigger: false);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider.gameObject);
        // The distance runs to the face, not the centre: a unit box at 5 begins at 4.5. The limit
        // of 4 below therefore falls short of it.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);

        Assert.False(Physics.Raycast(ray, out _, maxDistance: 4f));

        // With triggers included, the zone's face at 1.5 is nearer than the tile's at 4.5, so the
        // same ray now stops at the zone.
        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("zone", hit.collider.gameObject.name);
    }

    /// <summary>
    /// The two boxes in front are taken out in different ways, and no step runs before the ray, so
    /// both removals must reach the ray query at once.
    /// </summary>
    [Fact]
    public void A_ray_skips_hidden_and_destroyed_boxes()
    {
        using var g = new TestGame();
        var (hidden, _) = Box(g, "hidden", "tile", new Vector3(0, 0, 2), trigger: false);
        var (gone, _) = Box(g, "gone", "tile", new Vector3(0, 0, 4), trigger: false);
        Box(g, "last", "tile", new Vector3(0, 0, 6), trigger: false);
        hidden.SetActive(false);
        EngineObject.DestroyImmediate(gone);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("last", hit.collider.gameObject.name);
    }

    /// <summary>
    /// Goes from world to screen and back: the tile's centre is projected to a pixel, and a ray
    /// through that pixel must meet the tile. The camera is raised and tilted and the tile stands
    /// to one side, so an error in the rotation or in either screen axis would send the ray
    /// elsewhere.
    /// </summary>
    [Fact]
    public void A_screen_point_ray_from_the_main_camera_hits_the_box_drawn_there()
    {
        using var g = new TestGame();
        var cam = g.Object("camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 4, -6);
        cam.transform.localRotation = MathUtil.Euler(25, 0, 0);
        cam.AddComponent<Camera>();
        var (tile, _) = Box(g, "tile", "tile", new Vector3(1, 0, 4), trigger: false);

        var screen = Camera.main!.WorldToScreenPoint(tile.transform.position);
        Assert.True(Physics.Raycast(Camera.main.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));

        Assert.Same(tile, hit.collider.gameObject);
    }
    /// <summary>
    /// Camera.main has to reflect the tag, the enabled flag and the object's active state at the
    /// time of the call. The side camera is created first but has no tag, so it is passed over
    /// until the end, when the other two are hidden or destroyed and it receives the tag.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_first_enabled_active_camera_tagged_for_it()
    {
        using var g = new TestGame();
        Assert.Null(Camera.main);
        var untagged = g.Object("side camera").AddComponent<Camera>();
        var first = g.Object("first");
        first.tag = "MainCamera";
        var firstCam = first.AddComponent<Camera>();
        var second = g.Object("second");
        second.tag = "MainCamera";
        var secondCam = second.AddComponent<Camera>();
        Assert.Same(firstCam, Camera.main);

        firstCam.enabled = false;
        Assert.Same(secondCam, Camera.main);
        firstCam.enabled = true;
        first.SetActive(false);
        Assert.Same(secondCam, Camera.main);
        Component.DestroyImmediate(second);
        Assert.Null(Camera.main);
        untagged.gameObject.tag = "MainCamera";
        Assert.Same(untagged, Camera.main);
    }

    [Fact]
    public void A_box_follows_its_parent_however_often_the_parent_moves_between_steps()
    {
        using var g = new TestGame();
        Box(g, "zone", "perfect", new Vector3(0, 0, 10), trigger: true);
        var row = g.Object("row");
        var (lane, probe) = Box(g, "lane", "tile", Vector3.Zero, trigger: false, parent: row);
        g.Step();

        row.transform.localPosition = new Vector3(0, 0, 5);
        // Reading the position between two moves matters: a transform or collider that refreshed
        // itself here must still notice the next move.
        Assert.Equal(5, lane.transform.position.Z, 5);
        row.transform.localPosition = new Vector3(0, 0, 10);
        // The ray starts at 7, past where the box stood after the first move (4.5 to 5.5). It can
        // only hit if the collider already stands at 10, though no step has run since. The zone at
        // 10 is a trigger and is passed through.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 7), Vector3.UnitZ), out var hit));
        Assert.Same(lane, hit.collider.gameObject);
        g.Step();
        Assert.Equal(new[] { "enter perfect" }, probe.triggers);

        row.transform.localPosition = new Vector3(0, 0, 15);
        row.transform.localPosition = new Vector3(0, 0, 20);
        g.Step();
        Assert.Equal(new[] { "enter perfect", "exit perfect" }, probe.triggers);
        // The box is centred on 20 now, so its near corner lies half a unit lower on each axis.
        // The collider kept from the ray hit is the live one and shows the new place.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 19.5f), hit.collider.bounds.min);
    }

    /// <summary>
    /// In the size and center cases the zone starts as a trigger 3 units from the tile and is then
    /// made to reach it: a depth of 6 extends to z 3, and a centre of 3 lies right on the tile. In
    /// the trigger case the boxes overlap from the start but are both solid, so only the change of
    /// kind can cause the message.
    /// </summary>
    [Theory]
    [InlineData("size")]
    [InlineData("center")]
    [InlineData("trigger")]
    public void A_change_of_shape_or_kind_takes_effect_at_the_next_step(string change)
    {
        using var g = new TestGame();
        var (zoneObject, zone) = Box(g, "zone", "perfect", Vector3.Zero, trigger: change != "trigger");
        var (_, tile) = Box(g, "tile", "tile", new Vector3(0, 0, change == "trigger" ? 0 : 3), trigger: false);
        g.Step();
        Assert.Empty(tile.triggers);

        var box = zoneObject.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "size": box.size = new Vector3(1, 1, 6); break;
            case "center": box.center = new Vector3(0, 0, 3); break;
            case "trigger": box.isTrigger = true; break;
        }
        g.Step();

        Assert.Equal(new[] { "enter tile" }, zone.triggers);
        Assert.Equal(new[] { "enter perfect" }, tile.triggers);
    }

    /// <summary>
    /// With the tile at z 0 its boxes lie at 0, -4 and -8. The middle one is removed, so any list
    /// of an object's colliders has to keep both the entry before it and the one after it.
    /// </summary>
    [Fact]
    public void Each_collider_on_an_object_follows_it_and_removing_one_keeps_the_others()
    {
        using var g = new TestGame();
        var (_, zone) = Box(g, "zone", "perfect", new Vector3(0, 0, 10), trigger: true);
        var tile = g.Object("tile");
        tile.tag = "tile";
        var front = tile.AddComponent<BoxCollider>();
        var back = tile.AddComponent<BoxCollider>();
        back.center = new Vector3(0, 0, -4);
        var third = tile.AddComponent<BoxCollider>();
        third.center = new Vector3(0, 0, -8);
        g.Step();

        EngineObject.DestroyImmediate(back);
        tile.transform.localPosition = new Vector3(0, 0, 18);
        g.Step();
        // In this one step the third box leaves the zone (10 to 2) and the front box arrives (18
        // to 10). Overlaps are counted per collider, not per object, so the zone gets an exit and
        // an enter, the exit first.
        tile.transform.localPosition = new Vector3(0, 0, 10);
        g.Step();

        // Only the third box reaches the zone at 18 (its centre at 10); both boxes left meet it at 10.
        Assert.Equal(new[] { "enter tile", "exit tile", "enter tile" }, zone.triggers);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 9.5f), front.bounds.min);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 1.5f), third.bounds.min);
        Assert.Equal(3, g.engine.Physics.colliderCount);
    }

    /// <summary>
    /// Writes its object's name to a list shared by many instances, which gives one overall order
    /// of enter messages; the separate lists of the probes could not show it. The test swaps in the
    /// shared list right after adding the component, before any step.
    /// </summary>
    private sealed class EnterOrder : Component
    {
        public List<string> order = new();

        protected override void OnTriggerEnter(Collider other) => order.Add(gameObject.name);
    }
}
