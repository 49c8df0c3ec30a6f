/*
 * Checks the transform tree: sibling order, reparenting, paths, world poses and the version number
 * that tells of changes below. Tests build small trees with TestGame.Object, which puts each new
 * object last under its parent, and change them through the transform. Most results are read
 * straight away without stepping a frame, so the tree has to be up to date as soon as a call
 * returns. Order turns the children into text, which makes a whole arrangement one comparison.
 */
namespace Melodune.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// Reads the children by index, so the text shows the order GetChild gives, such as "c,a,b"; no
    /// children give an empty text.
    /// </summary>
    private static string Order(Transform parent) =>
        string.Join(",", Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).gameObject.name));

    /// <summary>
    /// The index is the place the child has after the move: "a" sent to 2 in a,b,c,d first leaves
    /// b,c,d and then goes in behind c, giving b,c,a,d. Values out of range are clamped, so with
    /// four children 99 means 3 and -5 means 0.
    /// </summary>
    [Theory]
    [InlineData("c", 0, "c,a,b,d")]
    [InlineData("a", 2, "b,c,a,d")]
    [InlineData("a", 3, "b,c,d,a")]
    [InlineData("b", 99, "a,c,d,b")]
    [InlineData("d", -5, "d,a,b,c")]
    [InlineData("b", 1, "a,b,c,d")]
    public void SetSiblingIndex_puts_the_child_at_that_index(string child, int index, string expected)
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        foreach (var n in new[] { "a", "b", "c", "d" }) g.Object(n, parent);

        parent.transform.Find(child)!.SetSiblingIndex(index);

        Assert.Equal(expected, Order(parent.transform));
        Assert.Equal(Math.Clamp(index, 0, 3), parent.transform.Find(child)!.GetSiblingIndex());
    }

    /// <summary>
    /// Only the set and order of children count, at any depth below the root. Moving or hiding an
    /// object changes neither, so code that caches a list of descendants can keep it.
    /// </summary>
    [Theory]
    [InlineData("child made under a grandchild", true)]
    [InlineData("grandchild destroyed", true)]
    [InlineData("grandchildren reordered", true)]
    [InlineData("grandchild moved to another branch", true)]
    [InlineData("grandchild moved out of the tree", true)]
    [InlineData("grandchild repositioned and hidden", false)]
    public void The_hierarchy_version_changes_with_any_change_of_children_below_and_only_then(string change, bool changes)
    {
        using var g = new TestGame();
        var root = g.Object("root");
        var left = g.Object("left", root);
        var right = g.Object("right", root);
        var a = g.Object("a", left);
        g.Object("b", left);
        // Read once the tree is complete, since making the children changes the number too.
        int before = root.transform.hierarchyVersion;

        switch (change)
        {
            case "child made under a grandchild": g.Object("new", a); break;
            // Immediate, because the version is compared without a step in which a delayed destroy
            // could happen.
            case "grandchild destroyed": Component.DestroyImmediate(a); break;
            case "grandchildren reordered": a.transform.SetAsLastSibling(); break;
            case "grandchild moved to another branch": a.transform.SetParent(right.transform); break;
            case "grandchild moved out of the tree": a.transform.SetParent(null); break;
            case "grandchild repositioned and hidden":
                a.transform.localPosition = new Vector3(1, 2, 3);
                a.SetActive(false);
                break;
        }

        Assert.Equal(changes, root.transform.hierarchyVersion != before);
    }

    [Fact]
    public void First_and_last_sibling_move_a_child_to_either_end()
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        foreach (var n in new[] { "a", "b", "c" }) g.Object(n, parent);

        parent.transform.Find("c")!.SetAsFirstSibling();
        Assert.Equal("c,a,b", Order(parent.transform));
        // From c,a,b this gives a,b,c, and sending "a" last then gives b,c,a.
        parent.transform.Find("c")!.SetAsLastSibling();
        parent.transform.Find("a")!.SetAsLastSibling();
        Assert.Equal("b,c,a", Order(parent.transform));
    }

    [Fact]
    public void Root_objects_keep_an_order_of_their_own()
    {
        using var g = new TestGame();
        var a = g.Object("a");
        var b = g.Object("b");
        var c = g.Object("c");
        var child = g.Object("child", a);

        // The roots are now c,a,b. The child under "a" takes no place among them.
        c.transform.SetAsFirstSibling();
        Assert.Equal(0, c.transform.GetSiblingIndex());
        Assert.Equal(1, a.transform.GetSiblingIndex());
        Assert.Equal(2, b.transform.GetSiblingIndex());

        // A child that becomes a root joins at the end: c,a,b,child.
        child.transform.SetParent(null);
        Assert.Equal(3, child.transform.GetSiblingIndex());
        // With "b" gone from the roots they close up to c,a,child, so child drops from 3 to 2. "b"
        // gets 0 because "a" had lost its only child.
        b.transform.SetParent(a.transform);
        Assert.Equal(0, c.transform.GetSiblingIndex());
        Assert.Equal(1, a.transform.GetSiblingIndex());
        Assert.Equal(2, child.transform.GetSiblingIndex());
        Assert.Equal(0, b.transform.GetSiblingIndex());
    }

    [Fact]
    public void Reparenting_moves_the_child_to_the_end_of_its_new_parent()
    {
        using var g = new TestGame();
        var from = g.Object("from");
        var to = g.Object("to");
        g.Object("x", to);
        var moved = g.Object("moved", from);

        moved.transform.SetParent(to.transform, worldPositionStays: false);

        Assert.Equal(0, from.transform.childCount);
        Assert.Equal("x,moved", Order(to.transform));
        // "moved" is now below "to", so this would close a loop in the tree; it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => to.transform.SetParent(moved.transform));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_only_when_asked()
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        // The parent is moved, turned and scaled, so a mistake in any of the three shows in the
        // results.
        parent.transform.localPosition = new Vector3(10, 0, 5);
        parent.transform.localRotation = MathUtil.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var kept = g.Object("kept");
        kept.transform.localPosition = new Vector3(1, 2, 3);
        var local = g.Object("local");
        local.transform.localPosition = new Vector3(1, 2, 3);

        kept.transform.SetParent(parent.transform, worldPositionStays: true);
        local.transform.SetParent(parent.transform, worldPositionStays: false);

        AssertNear(new Vector3(1, 2, 3), kept.transform.position);
        // The parent doubles everything below it, so the kept child's own scale must have become
        // one half.
        AssertNear(Vector3.One, kept.transform.lossyScale);
        AssertNear(new Vector3(1, 2, 3), local.transform.localPosition);
        // Scaled to (2, 4, 6), turned a quarter right (+z to +x), then moved by the parent.
        AssertNear(new Vector3(16, 4, 3), local.transform.position);
    }

    /// <summary>
    /// The ways a child leaves its parent: with its object, to another parent, or to the roots.
    /// Each must close the gap in the old parent's order.
    /// </summary>
    public enum Removal { Destroy, Reparent, ToRoot }

    [Theory]
    [InlineData("a", Removal.Destroy, "b,c,d,e")]
    [InlineData("c", Removal.Destroy, "a,b,d,e")]
    [InlineData("e", Removal.Destroy, "a,b,c,d")]
    [InlineData("a", Removal.Reparent, "b,c,d,e")]
    [InlineData("d", Removal.ToRoot, "a,b,c,e")]
    public void Sibling_indices_follow_children_leaving_from_any_place(string leaving, Removal how, string expected)
    {
        using var g = new TestGame();
        var parent = g.Object("parent");
        var other = g.Object("other");
        // Gives the other parent a child already, so that a newcomer has to land at 1 and not at
        // 0.
        g.Object("x", other);
        foreach (var n in new[] { "a", "b", "c", "d", "e" }) g.Object(n, parent);
        var child = parent.transform.Find(leaving)!;

        switch (how)
        {
            // Destroyed at once, because the order is checked without stepping a frame.
            case Removal.Destroy: EngineObject.DestroyImmediate(child.gameObject); break;
            case Removal.Reparent: child.SetParent(other.transform, false); break;
            case Removal.ToRoot: child.SetParent(null); break;
        }
        // A later arrival and a move to the front shift the others again.
        g.Object("f", parent);
        parent.transform.Find("f")!.SetAsFirstSibling();

        Assert.Equal("f," + expected, Order(parent.transform));
        // The index a child reports must match its place in the parent, also for those that moved
        // only because another one left or arrived.
        for (int i = 0; i < parent.transform.childCount; i++) Assert.Equal(i, parent.transform.GetChild(i).GetSiblingIndex());
        if (how == Removal.Reparent)
        {
            Assert.Equal(1, child.GetSiblingIndex());
            Assert.Equal("x,a", Order(other.transform));
        }
        // "parent" and "other" are roots 0 and 1, so the newcomer is 2.
        if (how == Removal.ToRoot) Assert.Equal(2, child.GetSiblingIndex());
    }

    [Fact]
    public void An_object_made_under_a_parent_is_its_last_child_and_never_a_root()
    {
        using var g = new TestGame();
        var a = g.Object("a");
        var child = g.Object("child", a);
        var b = g.Object("b");
        var grandchild = g.Object("grandchild", child);

        // "child" was made between the two but never entered the list of roots.
        Assert.Equal(new[] { a, b }, g.engine.Scenes.roots);
        Assert.Equal(0, a.transform.GetSiblingIndex());
        Assert.Equal(1, b.transform.GetSiblingIndex());
        Assert.Equal(0, child.transform.GetSiblingIndex());
        Assert.Same(a.transform, grandchild.transform.root);
        // It starts at its parent's pose, like an object moved there keeping its local one.
        a.transform.localPosition = new Vector3(0, 0, 4);
        // Neither object between has an offset of its own, so the grandchild stands exactly where
        // "a" does.
        Assert.Equal(new Vector3(0, 0, 4), grandchild.transform.position);

        grandchild.transform.SetParent(null);
        Assert.Equal(new[] { a, b, grandchild }, g.engine.Scenes.roots);
    }

    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        using var g = new TestGame();
        var row = g.Object("row");
        var lane = g.Object("Tile-L", row);
        var label = g.Object("label", g.Object("holder", lane));

        // Each part between slashes names a direct child of the object found so far.
        Assert.Same(label.transform, row.transform.Find("Tile-L/holder/label"));
        // "label" lies one level deeper, under "holder"; the search doesn't skip levels and gives
        // null.
        Assert.Null(row.transform.Find("Tile-L/label"));
        Assert.Same(label.transform, lane.transform.GetChild(0).GetChild(0));
    }

    /// <summary>
    /// Allows a small distance, since turning and scaling leave rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
