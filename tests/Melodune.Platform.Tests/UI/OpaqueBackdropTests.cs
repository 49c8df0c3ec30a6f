/*
 * Checks that FirstShownChild gives 1, the cover's place among the root's children, for a cover
 * that is shown, enabled and spans the canvas, and 0 in the other states.
 */
namespace Melodune.Platform.Tests.UI;

public class OpaqueBackdropTests
{
    public enum Cover { None, Spanning, Hidden, Disabled, Smaller }

    // Children: a menu, then the cover in the given state, then a pop-up over it.
    [Theory]
    [InlineData(Cover.None, 0)]
    [InlineData(Cover.Spanning, 1)]
    [InlineData(Cover.Hidden, 0)]
    [InlineData(Cover.Disabled, 0)]
    [InlineData(Cover.Smaller, 0)]
    public void Drawing_starts_at_the_last_shown_cover_that_spans_the_canvas(Cover cover, int expected)
    {
        using var ui = new UiScene();
        UIBuilder.Panel(ui.root, "Menu", Color.white);
        var panel = UIBuilder.Panel(ui.root, "Shop", Color.black);
        // The backdrop is enabled in each state but Disabled.
        if (cover != Cover.None) panel.gameObject.AddComponent<OpaqueBackdrop>().enabled = cover != Cover.Disabled;
        if (cover == Cover.Hidden) panel.gameObject.SetActive(false);
        // A margin of 100 on one side is enough to stop it spanning the canvas.
        if (cover == Cover.Smaller) panel.rectTransform.Stretch(0, 0, 0, 100);
        UIBuilder.Image(ui.root, "PopUp", Color.white, new Vector2(400, 300));
        ui.Step();
        Assert.Equal(expected, OpaqueBackdrop.FirstShownChild(ui.root));
    }
}
