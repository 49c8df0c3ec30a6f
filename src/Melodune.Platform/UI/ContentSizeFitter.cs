/*
 * Resizes its rect to the content size that LayoutUtility reports, on the axes set to
 * PreferredSize. While enabled it is listed in the UISystem's fitters, and enabling, disabling or
 * changing a mode only signals ContentChanged; the resizing itself happens in Apply.
 */
namespace Melodune.Platform;

/// <summary>Sizes its object to its content: its layout group's preferred size, or its text's.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, PreferredSize }

    private FitMode _horizontal, _vertical;

    public FitMode horizontalFit { get => _horizontal; set { _horizontal = value; UISystem.ContentChanged(); } }
    public FitMode verticalFit { get => _vertical; set { _vertical = value; UISystem.ContentChanged(); } }

    internal bool Fits(int axis) => (axis == 0 ? _horizontal : _vertical) == FitMode.PreferredSize;

    internal void Apply()
    {
        var rt = (RectTransform)transform;
        for (int axis = 0; axis < 2; axis++)
        {
            // An axis whose content size comes back null keeps its present size, just like an
            // unconstrained one.
            if (!Fits(axis) || LayoutUtility.GetContentSize(rt, axis) is not { } size) continue;
            // With stretched anchors the size delta is what the content adds to the parent's span.
            float parentSpan = 0;
            if (rt.parent is RectTransform p)
            {
                var pr = p.layoutRect;
                float span = axis == 0 ? rt.anchorMax.X - rt.anchorMin.X : rt.anchorMax.Y - rt.anchorMin.Y;
                parentSpan = (axis == 0 ? pr.width : pr.height) * span;
            }
            // Under a parent 400 wide, anchors 0 to 1 and content 300 wide pass -100; with both
            // anchors equal the span is 0 and 300 passes unchanged.
            rt.SetSizeOnAxis(axis, size - parentSpan);
        }
    }

    protected internal override void OnEnable()
    {
        UISystem.For(Engine.Current).fitters.Add(this);
        UISystem.ContentChanged();
    }

    protected internal override void OnDisable()
    {
        UISystem.For(Engine.Current).fitters.Remove(this);
        UISystem.ContentChanged();
    }
}
