/*
 * Checks how anchors, pivot, offsets and a parent's scale combine into canvasRect, the rectangle
 * in canvas units. The canvas here is 1080 by 1920 with its origin at the lower left and y growing
 * upwards, so its centre is 540, 960. Both tests build objects under the scene's root and compare
 * through AssertRect, which LayoutTests uses too.
 */
namespace Melodune.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In the first row the centre 540, 960 less half of 200 by 100 gives 440, 910. With a corner
    /// passed to Place, offsets run from that corner, so moving inwards from the right or top is
    /// negative.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>, Rect> Cases => new()
    {
        { "centred point anchor", r => r.Place(new Vector2(0, 0), new Vector2(200, 100)), new Rect(440, 910, 200, 100) },
        { "offset from centre", r => r.Place(new Vector2(100, -50), new Vector2(200, 100)), new Rect(540, 860, 200, 100) },
        { "top-left corner inset", r => r.Place(new Vector2(20, -30), new Vector2(200, 100), new Vector2(0, 1)), new Rect(20, 1790, 200, 100) },
        { "bottom-right corner inset", r => r.Place(new Vector2(-20, 30), new Vector2(200, 100), new Vector2(1, 0)), new Rect(860, 30, 200, 100) },
        { "stretch with margins", r => r.Stretch(left: 10, bottom: 20, right: 30, top: 40), new Rect(10, 20, 1040, 1860) },
        {
            "top strip via offsets", r =>
            {
                // Both anchors are on the top edge, so the offsets count from y 1920: −150 to 0
                // gives a strip from 1770 up.
                r.anchorMin = new Vector2(0, 1); r.anchorMax = new Vector2(1, 1); r.pivot = new Vector2(0.5f, 1);
                r.offsetMin = new Vector2(0, -150); r.offsetMax = Vector2.Zero;
            }, new Rect(0, 1770, 1080, 150)
        },
        {
            "pivot off centre", r =>
            {
                // The anchor stays at the centre, so the rectangle's lower left corner lands at
                // 540 + 10, 960 + 10.
                r.pivot = new Vector2(0, 0); r.anchoredPosition = new Vector2(10, 10); r.sizeDelta = new Vector2(50, 60);
            }, new Rect(550, 970, 50, 60)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_give_the_canvas_rectangle(string name, Action<RectTransform> setup, Rect expected)
    {
        _ = name;
        using var ui = new UiScene();
        var go = new GameObject("R", ui.root, ui: true);
        setup(go.rectTransform);
        // No frame is run first, so canvasRect must be right as soon as it is read.
        AssertRect(expected, go.rectTransform.canvasRect);
    }

    [Fact]
    public void A_scaled_parent_shrinks_its_children_about_its_pivot()
    {
        using var ui = new UiScene();
        var panel = new GameObject("Panel", ui.root, ui: true).rectTransform.Place(Vector2.Zero, new Vector2(1000, 1000));
        panel.localScale = new Vector3(0.6f, 0.6f, 1);
        var child = new GameObject("Child", panel, ui: true).rectTransform.Place(new Vector2(10, 10), new Vector2(100, 100), Vector2.Zero);
        var grandchild = new GameObject("Grand", child, ui: true).rectTransform;
        grandchild.Stretch(left: 10, right: 10, top: 10, bottom: 10);

        AssertRect(new Rect(240, 660, 600, 600), panel.canvasRect);
        // Offsets shrink with sizes: 240 + 10 · 0.6 = 246, and 100 · 0.6 = 60.
        AssertRect(new Rect(246, 666, 60, 60), child.canvasRect);
        AssertRect(new Rect(252, 672, 48, 48), grandchild.canvasRect);

        // The cache follows a later change of the scale.
        panel.localScale = Vector3.One;
        // At full size the panel starts at 40, 460, and two insets of 10 lead to 60, 480.
        AssertRect(new Rect(60, 480, 80, 80), grandchild.canvasRect);
    }

    /// <summary>
    /// The tolerance of 0.01 absorbs float rounding from scaling and halving.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
