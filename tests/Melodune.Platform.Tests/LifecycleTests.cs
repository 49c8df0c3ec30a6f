/*
 * Checks the order in which component hooks run, and how hiding, disabling, reparenting and
 * failing hooks change it. Probes log "name.Hook" to a shared list, and g.Take returns and clears
 * it, so each assertion covers only what happened since the last Take. Awake and OnEnable run as
 * soon as an object is made and active, while Start waits for a frame and comes before the
 * component's first Update. Prefab builders hold Awake back until the whole object is built. One
 * test uses two HeadlessHost engines to show that State is kept per engine.
 */
namespace Melodune.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void First_frame_runs_the_hooks_in_engine_order_and_later_frames_skip_the_one_time_hooks()
    {
        using var g = new TestGame();
        g.Probe("a");
        // Both hooks are logged before any step has run.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, g.Take());

        g.Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, g.Take());

        g.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, g.Take());
    }

    [Fact]
    public void Awake_waits_for_the_builder_so_fields_set_after_AddComponent_are_seen()
    {
        using var g = new TestGame();
        string? seen = null;
        var template = new Prefab("tile", parent =>
        {
            var go = new GameObject("tile", parent);
            var p = g.Probe(go);
            p.onAwake = self => seen = self.gameObject.name;
            // The name changes after the probe was added, so an Awake run from inside AddComponent
            // would have seen "tile".
            go.name = "renamed by the builder";
            return go;
        });

        var made = template.Instantiate(new Vector3(0, 0, 9), Quaternion.Identity);

        Assert.Equal("renamed by the builder", seen);
        Assert.Equal(new[] { "renamed by the builder.Awake", "renamed by the builder.OnEnable" }, g.Take());
        Assert.Equal(9, made.transform.position.Z, 5);
    }

    [Fact]
    public void Awake_of_a_template_instance_sees_the_position_it_was_created_at()
    {
        using var g = new TestGame();
        float zInAwake = float.NaN;
        var template = new Prefab("row", parent =>
        {
            var go = new GameObject("row", parent);
            g.Probe(go).onAwake = self => zInAwake = self.transform.position.Z;
            return go;
        });

        // The builder does not touch the position, so Instantiate has to apply it after the
        // builder returns and before Awake runs. In the other order Awake would not read 42.
        template.Instantiate(new Vector3(0, 0, 42), Quaternion.Identity);

        Assert.Equal(42, zInAwake, 5);
    }

    [Fact]
    public void An_object_made_inside_Awake_wakes_before_the_call_that_made_it_returns()
    {
        using var g = new TestGame();
        var child = new Prefab("child", parent => { var go = new GameObject("child", parent); g.Probe(go); return go; });
        var outer = new Prefab("outer", parent =>
        {
            var go = new GameObject("outer", parent);
            g.Probe(go).onAwake = self =>
            {
                child.Instantiate(self.transform);
                self.calls.Add("outer made child");
            };
            return go;
        });

        outer.Instantiate();

        // The child's hooks come before "outer made child", so an Awake already in progress does
        // not hold back objects made inside it. The outer OnEnable follows only when its own Awake
        // is done.
        Assert.Equal(new[] { "outer.Awake", "child.Awake", "child.OnEnable", "outer made child", "outer.OnEnable" }, g.Take());
    }

    [Fact]
    public void Start_runs_once_before_the_first_Update_even_after_disable_and_enable()
    {
        using var g = new TestGame();
        var p = g.Probe("a");
        g.Step();
        p.enabled = false;
        g.Step(2);
        p.enabled = true;
        g.Step();

        Assert.Equal(1, p.starts);
        // One update comes before the disabling and one after the enabling; the two steps in
        // between add none.
        Assert.Equal(2, p.updates);
    }

    [Fact]
    public void A_component_created_during_Update_starts_next_frame_before_its_first_fixed_step_and_Update()
    {
        using var g = new TestGame();
        var spawner = g.Probe("spawner");
        bool spawned = false;
        spawner.onUpdate = _ =>
        {
            // Without this guard the spawner would make another probe on each frame.
            if (spawned) return;
            spawned = true;
            g.Probe("late");
        };
        g.Step();
        // Drops the Awake and OnEnable that late logged in the frame that made it, so what follows
        // belongs to the next frame alone.
        g.Take();

        g.Step();

        var late = g.Take().Where(c => c.StartsWith("late.")).ToArray();
        Assert.Equal(new[] { "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, late);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_when_enabled()
    {
        using var g = new TestGame();
        var go = g.Object("a");
        // The flag is off before the component is added. Awake still runs, since it depends on the
        // object being active, but OnEnable and Start wait for the flag.
        var p = go.AddComponent(new Probe { calls = g.calls, enabled = false });
        g.Step(3);
        Assert.Equal(0, p.starts);
        Assert.Equal(new[] { "a.Awake" }, g.Take());

        p.enabled = true;
        g.Step();

        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, g.Take());
    }

    /// <summary>
    /// Each string selects both how the component is blocked and how it is released. "object shown"
    /// and "shown in a fixed step" block it alike, by hiding the object itself.
    /// </summary>
    public static TheoryData<string> WaysOutOfParking => new() { "parent shown", "object shown", "enabled", "shown in a fixed step" };

    [Theory, MemberData(nameof(WaysOutOfParking))]
    public void A_component_kept_from_starting_for_many_frames_starts_as_soon_as_it_can(string way)
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        var go = g.Object("a", parent);
        var p = g.Probe(go);
        if (way == "parent shown") parent.SetActive(false);
        else if (way == "enabled") p.enabled = false;
        else go.SetActive(false);
        // Several frames pass while it is blocked, so a pending Start must not be dropped after
        // the first frame that could not run it.
        g.Step(5);
        Assert.Equal(0, p.starts);

        if (way == "shown in a fixed step")
        {
            bool shown = false;
            // The trigger releases the object in the middle of a frame, when that frame's fixed
            // step is already under way. This is why the expected order for this case has no
            // FixedUpdate.
            g.Probe("trigger").onFixedUpdate = _ => { if (!shown) { shown = true; go.SetActive(true); } };
        }
        else if (way == "parent shown") parent.SetActive(true);
        else if (way == "enabled") p.enabled = true;
        else go.SetActive(true);
        // The direct ways have already logged OnEnable by now, and it is dropped here. The
        // fixed-step way raises it during the step below, so only its expected list contains it.
        g.Take();
        g.Step();

        // Shown inside the frame's fixed step, it starts before that frame's Update rather than a frame later.
        string[] expected = way == "shown in a fixed step"
            ? ["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"]
            : ["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"];
        Assert.Equal(expected, g.Take().Where(c => c.StartsWith("a.", StringComparison.Ordinal)));
        Assert.Equal(1, p.starts);
    }

    private sealed class Tally { public int n; }

    [Fact]
    public void State_is_one_object_per_engine_and_a_newer_engine_leaves_the_older_ones_own()
    {
        using var first = new HeadlessHost();
        var a = first.engine.State<Tally>();
        a.n = 5;
        Assert.Same(a, first.engine.State<Tally>());

        // Made while the first engine is still alive. State kept once per type would hand back the
        // same Tally, with n at 5.
        using var second = new HeadlessHost();
        var b = second.engine.State<Tally>();
        Assert.NotSame(a, b);
        Assert.Equal(0, b.n);
        Assert.Same(a, first.engine.State<Tally>());
        Assert.Same(b, second.engine.State<Tally>());
    }

    [Fact]
    public void Hiding_a_parent_disables_its_subtree_stops_updates_and_routines_and_showing_it_enables_them_again()
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        var pp = g.Probe(parent);
        var child = g.Object("child", parent);
        var cp = g.Probe(child);
        int ticks = 0;
        cp.StartCoroutine(Count());
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        g.Step(2);
        g.Take();
        // Counted while the routine is alive, so that any later tick shows as a difference.
        int ticksBefore = ticks;

        parent.SetActive(false);
        // The parent's hook comes before the child's, both when hiding and when showing.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, g.Take());
        Assert.False(child.activeInHierarchy);
        // Hiding a parent leaves the child's own flag alone, which is how showing the parent can
        // bring the child back.
        Assert.True(child.activeSelf);
        g.Step(3);
        Assert.Empty(g.Take());
        Assert.Equal(ticksBefore, ticks);

        parent.SetActive(true);
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable" }, g.Take());
        g.Step();
        Assert.Contains("child.Update", g.Take());
        // A hidden object's routines have ended; showing it again does not revive them.
        Assert.Equal(ticksBefore, ticks);
        Assert.Equal(1, pp.starts);
        Assert.Equal(1, cp.starts);
    }

    [Fact]
    public void A_child_hidden_by_itself_stays_hidden_when_its_parent_is_shown()
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        var child = g.Object("child", parent);
        g.Probe(child);
        child.SetActive(false);
        parent.SetActive(false);
        g.Take();

        // The child's own flag is still off, so showing the parent wakes nothing below it.
        parent.SetActive(true);

        Assert.False(child.activeInHierarchy);
        Assert.Empty(g.Take());
    }

    [Fact]
    public void A_component_added_under_a_hidden_parent_wakes_and_starts_only_when_shown()
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        parent.SetActive(false);
        // Under a hidden parent not even Awake runs, unlike a disabled component on an active
        // object, which does wake.
        var p = g.Probe(g.Object("child", parent));
        g.Step(2);
        Assert.Empty(g.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, g.Take());
        g.Step();
        Assert.Equal(1, p.starts);
    }

    [Fact]
    public void An_object_made_deep_under_a_hidden_object_is_hidden_until_it_is_shown()
    {
        using var g = new TestGame();
        var top = g.Object("top");
        var middle = g.Object("middle", top);
        top.SetActive(false);
        // The direct parent was never hidden itself, so the new object has to learn its state from
        // further up the tree.
        var deep = g.Object("deep", middle);
        var p = g.Probe(deep);
        g.Step();

        Assert.False(deep.activeInHierarchy);
        Assert.True(deep.activeSelf);
        Assert.Empty(g.Take());
        top.SetActive(true);
        Assert.True(deep.activeInHierarchy);
        Assert.Equal(new[] { "deep.Awake", "deep.OnEnable" }, g.Take());
        g.Step();
        Assert.Equal(1, p.updates);
    }

    [Fact]
    public void Moving_an_object_under_a_hidden_parent_hides_it()
    {
        using var g = new TestGame();
        var hidden = g.Object("hidden");
        hidden.SetActive(false);
        var p = g.Probe("mover");
        g.Take();

        p.transform.SetParent(hidden.transform, false);

        // The probe woke when it was made, so the move logs only OnDisable. It has not had a frame
        // yet, and its update count stays at 0.
        Assert.Equal(new[] { "mover.OnDisable" }, g.Take());
        g.Step();
        Assert.Equal(0, p.updates);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_components_still_update()
    {
        using var g = new TestGame();
        g.Probe("bad").onUpdate = _ => throw new InvalidOperationException("boom");
        var good = g.Probe("good");

        g.Step(2);

        Assert.Equal(2, good.updates);
        // One error for each step: a component whose hook throws is not switched off but called
        // again on the next frame.
        Assert.Equal(2, g.Errors.Count(e => e.Contains("boom")));
    }
}
