/*
 * Checks where the column, row and grid groups put their children, and how content fitted to its
 * children resizes. Group makes a parent whose lower left corner is the canvas origin, so expected
 * positions can be worked out from its size alone, and Box makes the children. Changes take effect
 * in a frame, so each test calls Step after building or altering the tree and only then reads
 * canvasRect. Y grows upwards, so the first child of a column has the highest y.
 */
namespace Melodune.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size given here is what a group uses for a child that has no LayoutElement; the position
    /// matters only for a child the group leaves alone.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, float w, float h) =>
        new GameObject(name, parent, ui: true).rectTransform.Place(Vector2.Zero, new Vector2(w, h));

    /// <summary>
    /// The second Place moves the group from the parent's centre to its lower left corner, giving
    /// the rectangle 0, 0, width, height.
    /// </summary>
    private static RectTransform Group<T>(UiScene ui, Vector2 size, Action<T> setup) where T : LayoutGroup, new()
    {
        var rt = Box(ui.root, "Group", size.X, size.Y);
        rt.Place(Vector2.Zero, size, Vector2.Zero);
        setup(rt.gameObject.AddComponent<T>());
        return rt;
    }

    /// <summary>
    /// For MiddleCenter 930 − 255 = 675 is free, half of it above: the top is at 970 − 337.5 =
    /// 632.5, and the first child, 100 high, starts at 532.5. Its x is 10 + (570 − 200) / 2 = 195.
    /// </summary>
    [Theory]
    // alignment, expand width → first child's rect, second child's rect (group at 0,0 size 600×1000, padding 10/20/30/40, spacing 5)
    // Inner area: x 10..580, y 40..970; the two children and the spacing take 255 of its 930.
    [InlineData(TextAnchor.UpperLeft, false, 10, 870, 200, 100, 10, 715, 300, 150)]
    [InlineData(TextAnchor.UpperRight, false, 380, 870, 200, 100, 280, 715, 300, 150)]
    [InlineData(TextAnchor.MiddleCenter, false, 195, 532.5f, 200, 100, 145, 377.5f, 300, 150)]
    [InlineData(TextAnchor.LowerLeft, false, 10, 195, 200, 100, 10, 40, 300, 150)]
    [InlineData(TextAnchor.UpperLeft, true, 10, 870, 570, 100, 10, 715, 570, 150)]
    public void A_column_stacks_children_top_down_with_padding_spacing_and_alignment(TextAnchor align, bool expandWidth,
        float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh)
    {
        using var ui = new UiScene();
        var g = Group<VerticalLayoutGroup>(ui, new Vector2(600, 1000), v =>
        {
            v.padding = new RectOffset(left: 10, right: 20, top: 30, bottom: 40);
            v.spacing = 5;
            v.childAlignment = align;
            v.childForceExpandWidth = expandWidth;
        });
        var a = Box(g, "A", 200, 100);
        var b = Box(g, "B", 300, 150);
        ui.Step();
        RectTransformTests.AssertRect(new Rect(ax, ay, aw, ah), a.canvasRect);
        RectTransformTests.AssertRect(new Rect(bx, by, bw, bh), b.canvasRect);
    }

    [Fact]
    public void A_row_uses_layout_elements_skips_ignored_and_hidden_children_and_shares_extra_width()
    {
        using var ui = new UiScene();
        var row = Group<HorizontalLayoutGroup>(ui, new Vector2(1000, 200), h => h.spacing = 10);
        var a = Box(row, "A", 100, 50);
        var b = Box(row, "B", 100, 50);
        // The preferred width overrides the 100 that the box was given.
        b.gameObject.AddComponent<LayoutElement>().preferredWidth = 300;
        var ignored = Box(row, "Ignored", 100, 50);
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var hidden = Box(row, "Hidden", 100, 50);
        hidden.gameObject.SetActive(false);
        var c = Box(row, "C", 100, 50);
        ui.Step();
        // A ends at 100, so B starts at 110 after the spacing; B is 300 wide, so C starts at 420.
        // The ignored and hidden boxes between them add neither width nor spacing.
        Assert.Equal(new[] { 0f, 110, 420 }, new[] { a, b, c }.Select(r => r.canvasRect.x));
        Assert.Equal(300, b.canvasRect.width, 3);
        // The ignored child keeps its own place: the row's centre.
        Assert.Equal(new Rect(450, 75, 100, 50), ignored.canvasRect);

        // Showing a child lays the row out again.
        hidden.gameObject.SetActive(true);
        ui.Step();
        // The shown box comes before C in sibling order and pushes it on by its width and one
        // spacing: 420 + 100 + 10.
        Assert.Equal(530, c.canvasRect.x, 3);

        row.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
        ui.Step();
        // 1000 − 3·10 spacing − 100−300−100−100 = 370 extra, shared by four children.
        Assert.Equal(100 + 92.5f, a.canvasRect.width, 3);
        // With the extra shared out, the widths and spacings fill the row exactly.
        Assert.Equal(1000, c.canvasRect.xMax, 3);
    }

    /// <summary>
    /// Flexible fits as many columns as the inner width of 690 holds: three take 620 and four would
    /// take 830. Two fixed rows for five cells need 5 / 2 rounded up, again three columns.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, 2)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 3)]
    public void A_grid_fills_rows_of_cells_from_the_top_left(GridLayoutGroup.Constraint constraint, int count, int expectedColumns)
    {
        using var ui = new UiScene();
        var grid = Group<GridLayoutGroup>(ui, new Vector2(700, 1000), g =>
        {
            g.cellSize = new Vector2(200, 100);
            g.spacing = new Vector2(10, 20);
            g.padding = RectOffset.All(5);
            g.constraint = constraint;
            // A count of 0 leaves the group's own constraintCount alone.
            if (count > 0) g.constraintCount = count;
        });
        var cells = Enumerable.Range(0, 5).Select(i => Box(grid, $"Cell {i}", 50, 50)).ToArray();
        ui.Step();
        for (int i = 0; i < cells.Length; i++)
        {
            int col = i % expectedColumns, row = i / expectedColumns;
            // Columns are 200 + 10 apart and rows 100 + 20. The group overrides the boxes' own
            // size of 50 with the cell size.
            RectTransformTests.AssertRect(new Rect(5 + col * 210, 1000 - 5 - 100 - row * 120, 200, 100), cells[i].canvasRect);
        }
        // Rounds up, so a part-filled last row counts: five cells in three columns give 7 / 3 = 2
        // rows.
        int rows = (cells.Length + expectedColumns - 1) / expectedColumns;
        // Axis 1 is the height: padding above and below, the rows, and a gap between rows but not
        // after the last. Two rows give 10 + 200 + 20 = 230.
        Assert.Equal(10 + rows * 100 + (rows - 1) * 20, grid.GetComponent<GridLayoutGroup>()!.GetPreferredSize(1), 3);
    }

    [Fact]
    public void A_fitted_column_grows_and_shrinks_with_its_children()
    {
        using var ui = new UiScene();
        var list = UIBuilder.ScrollList(ui.root, "List", new Vector2(800, 600), padding: new RectOffset(top: 10, bottom: 10), spacing: 4);
        var content = list.content!;
        var rows = Enumerable.Range(0, 3).Select(i => UIBuilder.Image(content, $"Row {i}", Color.gray, new Vector2(0, 100))).ToList();
        ui.Step();
        Assert.Equal(10 + 3 * 100 + 2 * 4 + 10, content.canvasRect.height, 3);
        // The rows were made with width 0, so the 800 comes from the list stretching them.
        Assert.Equal(800, rows[0].rectTransform.canvasRect.width, 3);
        Assert.Equal(list.GetComponent<RectTransform>()!.canvasRect.yMax - 10, rows[0].rectTransform.canvasRect.yMax, 3);

        rows[1].gameObject.SetActive(false);
        ui.Step();
        // A hidden row takes one spacing away with it, so the height falls from 328 to 224.
        Assert.Equal(10 + 2 * 100 + 4 + 10, content.canvasRect.height, 3);

        UnityLikeDestroy(rows[2].gameObject);
        ui.Step(2);
        // Only one row is still shown, so no spacing is left between the paddings.
        Assert.Equal(10 + 100 + 10, content.canvasRect.height, 3);

        rows[0].gameObject.AddComponent<LayoutElement>().preferredHeight = 250;
        ui.Step();
        Assert.Equal(270, content.canvasRect.height, 3);
    }

    [Fact]
    public void A_fitted_label_takes_the_height_of_its_wrapped_lines()
    {
        using var ui = new UiScene();
        var list = UIBuilder.ScrollList(ui.root, "List", new Vector2(440, 600), spacing: 0);
        var label = UIBuilder.Label(list.content!, "Long", "one two three four five six", 40, new Vector2(0, 10));
        // The label's own fitter replaces the height of 10 it was built with.
        label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Step();
        // The headless measurer gives 22 units per character at size 40 and 48 per line: 440 holds 20 characters.
        var lines = TextMetrics.Wrap("one two three four five six", 40, 440);
        // "one two three four" has 18 characters; adding " five" would make 23, over the 20 that
        // fit.
        Assert.Equal(new[] { "one two three four", "five six" }, lines);
        Assert.Equal(2 * 48, label.rectTransform.canvasRect.height, 3);
        label.text = "short";
        ui.Step();
        Assert.Equal(48, label.rectTransform.canvasRect.height, 3);
    }

    private static void UnityLikeDestroy(GameObject go) => EngineObject.Destroy(go);
}
