/*
 * Checks when destroyed objects and components go, which hooks they get and what is left behind.
 * Most tests build a TestGame, add Probe components that record their calls, step some frames, and
 * compare the recorded calls and the object lists. Destroy takes effect at the end of a frame or
 * after a delay, DestroyImmediate before it returns; that is why most tests step once first, so
 * that the objects are running, and step again to let a Destroy happen.
 */
namespace Melodune.Platform.Tests;

public class DestroyTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        using var g = new TestGame();
        var victim = g.Probe("victim");
        var killer = g.Probe("killer");
        bool aliveAfterCall = false;
        killer.onUpdate = self =>
        {
            // The first frame only gets both probes running; the destroy is asked for in the
            // second.
            if (self.updates != 2) return;
            EngineObject.Destroy(victim.gameObject);
            aliveAfterCall = !victim.gameObject.destroyed && victim.gameObject.GetComponent<Probe>() == victim;
        };
        g.Step();
        // Drops what the first frame recorded, so the check below sees the second frame alone.
        g.Take();

        g.Step();

        Assert.True(aliveAfterCall);
        Assert.True(victim.gameObject.destroyed);
        // The victim still gets the rest of its frame, then goes.
        Assert.Equal(new[] { "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy" },
            g.Take().Where(c => c.StartsWith("victim.")).Skip(2).ToArray());
        Assert.DoesNotContain(victim.gameObject, g.engine.objects);
        g.Step();
        Assert.Equal(2, victim.updates);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(600)]
    public void The_object_list_holds_the_live_objects_in_creation_order_after_destroys_over_many_frames(int count)
    {
        using var g = new TestGame();
        var made = Enumerable.Range(0, count).Select(i => new GameObject("o" + i)).ToList();
        g.Step();
        // Every other one goes, one per frame, with objects made in between.
        for (int i = 0; i < count; i += 2)
        {
            EngineObject.Destroy(made[i]);
            if (i % 10 == 0) made.Add(new GameObject("late" + i));
            g.Step();
        }
        var live = made.Where(o => !o.destroyed).ToList();
        // New objects are appended to made, so it stays in creation order and gives the expected
        // order. The filter leaves out objects the test did not make.
        Assert.Equal(live, g.engine.objects.Where(o => made.Contains(o)).ToList());
        Assert.DoesNotContain(g.engine.objects, o => o.destroyed);
    }

    [Fact]
    public void DestroyImmediate_destroys_before_it_returns()
    {
        using var g = new TestGame();
        var p = g.Probe("gone");
        g.Step();
        g.Take();

        EngineObject.DestroyImmediate(p.gameObject);

        Assert.True(p.gameObject.destroyed);
        Assert.Equal(new[] { "gone.OnDisable", "gone.OnDestroy" }, g.Take());
        // A further frame must not run the hooks again for an object already gone.
        g.Step();
        Assert.Empty(g.Take());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_detaches_it()
    {
        using var g = new TestGame();
        var root = g.Object("root");
        var row = g.Object("row", root);
        var lane = g.Probe("lane", row);
        g.Step();

        // The lane is a child of row, so it goes without being named, while root stays and drops
        // from one child to none.
        EngineObject.Destroy(row);
        g.Step();

        Assert.True(lane.gameObject.destroyed);
        Assert.Contains("lane.OnDestroy", g.calls);
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var g = new TestGame();
        var p = g.Probe("host");
        g.Step();

        EngineObject.Destroy(p);
        g.Step();

        Assert.True(p.destroyed);
        Assert.False(p.gameObject.destroyed);
        Assert.Null(p.gameObject.GetComponent<Probe>());
    }

    [Fact]
    public void Destroy_asked_for_again_destroys_once_and_an_object_kept_alive_can_be_destroyed_later()
    {
        using var g = new TestGame();
        var twice = g.Probe("twice");
        var later = g.Probe("later");
        g.Step();
        g.Take();

        EngineObject.Destroy(twice.gameObject);
        EngineObject.Destroy(twice.gameObject);
        // The third request names a component of an object already due to go; it must not bring a
        // second pair of hooks.
        EngineObject.Destroy(twice);
        g.Step();
        Assert.Equal(new[] { "twice.OnDisable", "twice.OnDestroy" }, g.Take().Where(c => c.EndsWith("OnDisable") || c.EndsWith("OnDestroy")).ToArray());

        EngineObject.Destroy(later.gameObject);
        // The deferred request is still pending when the object goes at once, so the next step
        // meets an object already destroyed and must leave it alone.
        EngineObject.DestroyImmediate(later.gameObject);
        g.Step();
        Assert.Single(g.calls, "later.OnDestroy");
    }

    [Fact]
    public void Hooks_that_destroy_and_add_while_an_object_is_destroyed_see_each_component_go_once()
    {
        using var g = new TestGame();
        var first = g.Probe("first");
        var second = g.Probe("second");
        var host = first.gameObject;
        var sibling = host.AddComponent(new Breaker { victim = second.gameObject });
        var extra = host.AddComponent(new Probe { calls = g.calls });
        // Set after both are added, because extra has to come behind the breaker: it is then
        // destroyed from a hook while its turn in the host's own teardown is still to come.
        sibling.alsoFrom = extra;
        g.Step();
        g.Take();

        EngineObject.DestroyImmediate(host);

        // The breaker's OnDestroy removes the next component of its own object and destroys another object.
        Assert.Equal(new[] { "first.OnDisable", "first.OnDestroy", "second.OnDisable", "second.OnDestroy", "first.OnDisable", "first.OnDestroy" },
            g.Take());
        Assert.True(sibling.destroyed && extra.destroyed && second.gameObject.destroyed);
        // The breaker records nothing, so the second pair of "first" calls belongs to extra, which
        // sits on the same object. One pair shows that the host's teardown did not destroy it
        // again.
        Assert.DoesNotContain(extra, host.components);
    }

    /// <summary>
    /// Destroys another object and another component from inside its own OnDestroy, so the lists
    /// change while a teardown is going through them.
    /// </summary>
    private sealed class Breaker : Component
    {
        public GameObject? victim;
        public Component? alsoFrom;

        protected override void OnDestroy()
        {
            DestroyImmediate(victim);
            DestroyImmediate(alsoFrom);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_object_lists_its_components_in_order_as_they_come_and_go(int removed)
    {
        using var g = new TestGame();
        var go = g.Object("host");
        // Taken before anything is added and read again at the end: the list must follow later
        // changes and not be a snapshot.
        var view = go.components;
        var added = new List<Component> { go.AddComponent<BoxCollider>(), go.AddComponent(new Probe { calls = g.calls }), go.AddComponent<BoxRenderer>() };
        Assert.Equal(new Component[] { go.transform }.Concat(added), view);

        // Removes from the front, middle or end of the added components, then adds a Light, which
        // must come last and not fill the gap.
        EngineObject.DestroyImmediate(added[removed]);
        added.RemoveAt(removed);
        added.Add(go.AddComponent<Light>());

        Assert.Equal(new Component[] { go.transform }.Concat(added), go.components);
        Assert.Equal(4, view.Count);
        Assert.Same(added[2], view[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[4]);
        Assert.Equal(removed == 1, go.GetComponent<Probe>() is null);
        // With removed 0 the collider is gone and the probe moves to the front; with 1 or 2 the
        // collider is still first. Either way the lookup must give added[0].
        Assert.Same(added[0], go.GetComponent<Collider>() ?? (Component?)go.GetComponent<Probe>());
        // The transform comes first in the list, so a search for the base type finds it.
        Assert.Same(go.transform, go.GetComponent<Component>());
    }

    /// <summary>
    /// Half a second at normal speed and one second at double speed both end around frame 30. At
    /// time scale 0 game time stands still, so the object is still there after 600 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 29, 31)]
    [InlineData(2f, 1f, 29, 31)]
    [InlineData(0f, 1f, 600, int.MaxValue)]
    public void Destroy_with_a_delay_counts_game_time(float timeScale, float delay, int aliveAfter, int goneAfter)
    {
        using var g = new TestGame();
        var p = g.Probe("later");
        g.Step();
        g.engine.Time.timeScale = timeScale;
        EngineObject.Destroy(p.gameObject, delay);

        g.Step(aliveAfter);
        Assert.False(p.gameObject.destroyed);
        // int.MaxValue marks the case in which the object is not expected to go.
        if (goneAfter == int.MaxValue) return;
        g.Step(goneAfter - aliveAfter);
        Assert.True(p.gameObject.destroyed);
    }

    [Fact]
    public void A_destroyed_object_ends_its_routines_and_delayed_calls()
    {
        using var g = new TestGame();
        var p = g.Probe("owner");
        int ticks = 0, calls = 0;
        p.StartCoroutine(Loop());
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        p.Invoke(() => calls++, 0.5f);
        g.Step();

        EngineObject.Destroy(p.gameObject);
        g.Step();
        // Counted after the destroying frame, since the routine may still run during it; from here
        // on the count must not move.
        int ticksAtDestroy = ticks;
        // Sixty frames pass the half second at which the delayed call was due, so a zero count
        // means it was cancelled and not merely waiting.
        g.Step(60);

        Assert.Equal(ticksAtDestroy, ticks);
        Assert.Equal(0, calls);
        Assert.Equal(0, g.engine.Routines.runningCount);
    }
}
