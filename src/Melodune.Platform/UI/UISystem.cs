using System.Runtime.CompilerServices;

namespace Melodune.Platform;

/// <summary>
/// Per-engine UI bookkeeping: the enabled canvases, controls and layout components, and the pass that runs
/// before each frame is drawn (layout when something changed, scroll clamping, text field visuals, tints).
/// </summary>
internal sealed class UISystem
{
    private static readonly ConditionalWeakTable<Engine, UISystem> Systems = new();

    /// <summary>
    /// Bumped by changes that alter preferred sizes but not rectangles (texts, layout settings). Shared by every
    /// engine: it only ever grows, so an engine on another thread can cost a layout pass but never hide a change.
    /// </summary>
    internal static int contentVersion;

    internal static void ContentChanged() => Interlocked.Increment(ref contentVersion);

    public static UISystem For(Engine e) => Systems.GetValue(e, static en => new UISystem(en));

    public readonly List<Canvas> canvases = new();
    public readonly List<Selectable> selectables = new();
    public readonly List<LayoutGroup> groups = new();
    public readonly List<ContentSizeFitter> fitters = new();
    public readonly List<ScrollRect> scrollRects = new();
    public readonly List<InputField> inputFields = new();
    public readonly List<EventSystem> eventSystems = new();

    private readonly List<Canvas> _sorted = new();
    private readonly List<Component> _scratch = new();
    private int _cleanLayoutVersion = int.MinValue;
    private int _cleanContentVersion = int.MinValue;
    private int _cleanSignature;

    private UISystem(Engine e) => e.BeforeRender += OnBeforeRender;

    public EventSystem? eventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    public IReadOnlyList<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _sorted.Add(c);
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
        return _sorted;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.serial < b.serial);

    private void OnBeforeRender()
    {
        UpdateLayout(force: false);
        Snapshot(scrollRects);
        foreach (ScrollRect s in _scratch) if (s.isActiveAndEnabled) s.ClampAfterLayout();
        Snapshot(inputFields);
        foreach (InputField f in _scratch) if (f.isActiveAndEnabled) f.RefreshVisuals();
        Snapshot(selectables);
        foreach (Selectable s in _scratch) s.ApplyTint();
        _scratch.Clear();
    }

    private void Snapshot<T>(List<T> list) where T : Component
    {
        _scratch.Clear();
        foreach (var x in list) _scratch.Add(x);
    }

    /// <summary>Lays out groups and fitters when a rectangle, a text, a setting or a child's activity changed.</summary>
    public void UpdateLayout(bool force)
    {
        if (groups.Count == 0 && fitters.Count == 0) return;
        int signature = ChildSignature();
        if (!force && RectTransform.layoutVersion == _cleanLayoutVersion && contentVersion == _cleanContentVersion
            && signature == _cleanSignature) return;

        // Sizes flow up (fitters, deepest first) and positions flow down (groups, outermost first); a few
        // rounds settle nested cases such as a stretched child whose own grid then grows.
        for (int round = 0; round < 4; round++)
        {
            int before = RectTransform.layoutVersion;
            fitters.Sort(static (a, b) => Depth(b.transform).CompareTo(Depth(a.transform)));
            Snapshot(fitters);
            foreach (ContentSizeFitter f in _scratch) if (f.isActiveAndEnabled) f.Apply();
            groups.Sort(static (a, b) => Depth(a.transform).CompareTo(Depth(b.transform)));
            Snapshot(groups);
            foreach (LayoutGroup g in _scratch) if (g.isActiveAndEnabled) g.Apply();
            _scratch.Clear();
            if (RectTransform.layoutVersion == before) break;
        }
        _cleanLayoutVersion = RectTransform.layoutVersion;
        _cleanContentVersion = contentVersion;
        _cleanSignature = signature;
    }

    // Activation and destruction of children do not touch any rectangle; this catches them.
    private int ChildSignature()
    {
        var h = new HashCode();
        foreach (var g in groups) AddChildren(ref h, g.transform);
        foreach (var f in fitters) AddChildren(ref h, f.transform);
        return h.ToHashCode();
    }

    private static void AddChildren(ref HashCode h, Transform t)
    {
        h.Add(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(c.gameObject.activeSelf);
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }
}
