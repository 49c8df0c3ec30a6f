namespace Melodune.Platform;

/// <summary>
/// Marks a panel whose own drawing covers its whole rectangle opaquely (a full-screen menu over another). The
/// window does not draw the canvas's earlier children under a shown one that spans the canvas: with software
/// rendering each hidden layer would still cost a full-window fill.
/// </summary>
public sealed class OpaqueBackdrop : Component
{
    /// <summary>The index of the first child of <paramref name="canvasRoot"/> that can show: the last shown cover, else 0.</summary>
    public static int FirstShownChild(Transform canvasRoot)
    {
        if (canvasRoot is not RectTransform root) return 0;
        var whole = root.canvasRect;
        for (int i = canvasRoot.childCount - 1; i > 0; i--)
        {
            var child = canvasRoot.GetChild(i);
            if (child.gameObject.activeSelf && child is RectTransform rt && child.gameObject.GetComponent<OpaqueBackdrop>() is { enabled: true }
                && Spans(rt.canvasRect, whole))
                return i;
        }
        return 0;
    }

    private static bool Spans(Rect r, Rect whole) =>
        r.xMin <= whole.xMin + 0.5f && r.yMin <= whole.yMin + 0.5f && r.xMax >= whole.xMax - 0.5f && r.yMax >= whole.yMax - 0.5f;
}
