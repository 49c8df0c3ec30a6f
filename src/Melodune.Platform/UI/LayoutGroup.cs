namespace Melodune.Platform;

/// <summary>
/// Places its active children. Children are anchored to the group's top-left corner; their sizes come from
/// <see cref="LayoutUtility.GetPreferredSize"/>. Layout runs before drawing when something changed.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset padding { get => _padding; set { _padding = value; UISystem.ContentChanged(); } }
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; UISystem.ContentChanged(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    protected readonly List<RectTransform> children = new();

    /// <summary>Size of padding plus children on one axis (0 = width, 1 = height).</summary>
    public abstract float GetPreferredSize(int axis);

    internal abstract void Apply();

    protected internal override void OnEnable()
    {
        UISystem.For(Engine.Current).groups.Add(this);
        UISystem.ContentChanged();
    }

    protected internal override void OnDisable()
    {
        UISystem.For(Engine.Current).groups.Remove(this);
        UISystem.ContentChanged();
    }

    protected static Vector2 AlignmentOf(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0, 0),
        TextAnchor.UpperCenter => new(0.5f, 0),
        TextAnchor.UpperRight => new(1, 0),
        TextAnchor.MiddleLeft => new(0, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 1),
        TextAnchor.LowerCenter => new(0.5f, 1),
        _ => new(1, 1),
    };

    // What the group last wrote into each child and the child's own size then; a child stretched by the
    // group keeps reporting its own size, not the stretched one, until someone else resizes it.
    // Entries are objects updated in place: a table of value pairs is generic code compiled at every start.
    private readonly Dictionary<RectTransform, Written> _written = new();

    private sealed class Written
    {
        public Vector2 written, natural;
    }

    /// <summary>A child's size on one axis before the group stretched it.</summary>
    protected float NaturalSize(RectTransform child, int axis)
    {
        float p = LayoutUtility.GetPreferredSize(child, axis);
        if (_written.TryGetValue(child, out var e) && p == (axis == 0 ? e.written.X : e.written.Y))
            return axis == 0 ? e.natural.X : e.natural.Y;
        return p;
    }

    /// <summary>Puts a child at (x, y) measured right and down from the group's top-left corner.</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height)
    {
        var natural = new Vector2(NaturalSize(child, 0), NaturalSize(child, 1));
        var p = child.pivot;
        child.SetLayout(new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(x + width * p.X, -(y + height * (1 - p.Y))), new Vector2(width, height));
        if (!_written.TryGetValue(child, out var entry)) _written[child] = entry = new Written();
        entry.written = child.sizeDelta;
        entry.natural = natural;
    }

    protected void ForgetDestroyedChildren()
    {
        if (_written.Count <= 4 * (children.Count + 4)) return;
        foreach (var k in _written.Keys.Where(k => k.destroyed).ToList()) _written.Remove(k);
    }
}
