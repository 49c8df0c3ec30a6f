/*
 * Measures and places a line of children, with the subclass choosing the direction through
 * mainAxis (0 = row, 1 = column). GetPreferredSize reports the size the group asks for and Apply
 * does the placing; each refills the inherited children list first, so neither needs the other to
 * have run. Both measure through NaturalSize, which leaves out stretching this group applied
 * earlier, so repeated passes do not add the extra space again.
 */
namespace Melodune.Platform;

/// <summary>Children in a row or a column with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _expandWidth, _expandHeight;

    public float spacing { get => _spacing; set { _spacing = value; UISystem.ContentChanged(); } }

    /// <summary>
    /// Across the group's axis: children take the whole inner width (column) or height (row).
    /// Along it: children share the space left over.
    /// </summary>
    public bool childForceExpandWidth { get => _expandWidth; set { _expandWidth = value; UISystem.ContentChanged(); } }
    public bool childForceExpandHeight { get => _expandHeight; set { _expandHeight = value; UISystem.ContentChanged(); } }

    protected abstract int mainAxis { get; }

    public override float GetPreferredSize(int axis)
    {
        LayoutUtility.CollectLayoutChildren(transform, children);
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0;
        foreach (var c in children)
        {
            float s = NaturalSize(c, axis);
            total = axis == mainAxis ? total + s : MathF.Max(total, s);
        }
        // Gaps lie only between children: three children at spacing 10 add 20.
        if (axis == mainAxis && children.Count > 1) total += spacing * (children.Count - 1);
        return pad + total;
    }

    internal override void Apply()
    {
        LayoutUtility.CollectLayoutChildren(transform, children);
        if (children.Count == 0) return;
        var r = rectTransform.layoutRect;
        int main = mainAxis, cross = 1 - main;
        float innerMain = main == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        float innerCross = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        float used = spacing * (children.Count - 1);
        foreach (var c in children) used += NaturalSize(c, main);
        // With an inner width of 320 and three 50-wide children at spacing 10, used is 170 and
        // each child gains 50.
        float extra = expandMain && used < innerMain ? (innerMain - used) / children.Count : 0;
        var align = AlignmentOf(childAlignment);
        float alignMain = main == 0 ? align.X : align.Y, alignCross = cross == 0 ? align.X : align.Y;

        float startMain = main == 0 ? padding.left : padding.top;
        float startCross = cross == 0 ? padding.left : padding.top;
        // Expansion leaves nothing to align. If the children overflow, the remainder is negative,
        // so centre alignment spills past both ends and right or lower alignment past the start.
        float pos = startMain + (innerMain - used - extra * children.Count) * alignMain;
        foreach (var c in children)
        {
            float sMain = NaturalSize(c, main) + extra;
            float sCross = expandCross ? innerCross : NaturalSize(c, cross);
            float crossPos = startCross + (innerCross - sCross) * alignCross;
            if (main == 0) Place(c, pos, crossPos, sMain, sCross);
            else Place(c, crossPos, pos, sCross, sMain);
            pos += sMain + spacing;
        }
        // Runs after placing because the cleanup threshold depends on the current child count.
        ForgetDestroyedChildren();
    }
}
