namespace Melodune.Platform;

/// <summary>Preferred sizes as layout groups and size fitters see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The size a layout group gives a child on one axis (0 = width, 1 = height): its
    /// <see cref="LayoutElement"/> preference, else the preferred size of its own layout group or text when a
    /// size fitter drives it, else its current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is not null && le.isActiveAndEnabled)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (p >= 0) return p;
        }
        var fitter = rt.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.isActiveAndEnabled && fitter.Fits(axis) && GetContentSize(rt, axis) is { } content)
            return content;
        var min = rt.anchorMin; var max = rt.anchorMax;
        bool point = axis == 0 ? min.X == max.X : min.Y == max.Y;
        if (point) return axis == 0 ? rt.sizeDelta.X : rt.sizeDelta.Y;
        var r = rt.layoutRect;
        return axis == 0 ? r.width : r.height;
    }

    /// <summary>The size an object's content asks for: its layout group's, else its text's; null when it has neither.</summary>
    public static float? GetContentSize(RectTransform rt, int axis)
    {
        var group = rt.gameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.isActiveAndEnabled) return group.GetPreferredSize(axis);
        var text = rt.gameObject.GetComponent<Text>();
        if (text is not null && text.isActiveAndEnabled)
        {
            var plain = text.supportRichText ? RichText.Strip(text.text) : text.text;
            if (axis == 0) return TextMetrics.Measure(plain, text.fontSize, text.fontStyle).X;
            float width = rt.layoutRect.width;
            int lines = text.wrap ? TextMetrics.Wrap(plain, text.fontSize, width, text.fontStyle).Count : plain.Split('\n').Length;
            return Math.Max(1, lines) * TextMetrics.Measure("", text.fontSize, text.fontStyle).Y;
        }
        return null;
    }

    /// <summary>Children that take part in layout: active, and not marked to ignore it.</summary>
    internal static void CollectLayoutChildren(Transform t, List<RectTransform> into)
    {
        into.Clear();
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }
}
