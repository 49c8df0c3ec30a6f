namespace Melodune.Game.Catalogue;

/// <summary>
/// Keyboard play of the song lists: ↑ and ↓ move a visible focus over the rows of the list on top, the list
/// scrolls to keep the focused row in view, and Enter opens that row as a tap on it would. A text field being
/// edited keeps the keys; Escape is the router's, as before.
/// </summary>
public sealed class ListFocus : Component
{
    /// <summary>The scrolling lists, each found from its content (set by the scene).</summary>
    public readonly List<ScrollRect> lists = new();
    /// <summary>Makes the ring shown over the focused row (set by the scene).</summary>
    public Func<GameObject>? makeRing;

    private GameObject? _ring;

    /// <summary>The focused row, while one is.</summary>
    public GameObject? focused { get; private set; }

    protected override void Update()
    {
        if (EventSystem.current is { isEditingText: true }) return;
        int step = Input.GetKeyDown(KeyCode.DownArrow) ? 1 : Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (step == 0 && !enter) return;
        if (TopList() is not { } list) return;
        var rows = Rows(list);
        int at = focused is null ? -1 : rows.IndexOf(focused);
        if (step != 0)
        {
            Focus(list, rows[at < 0 ? FirstInView(list, rows) : Math.Clamp(at + step, 0, rows.Count - 1)]);
            return;
        }
        if (at >= 0) Tap(rows[at]);
    }

    /// <summary>Moves the focus to <paramref name="row"/> of <paramref name="list"/> and scrolls it into view.</summary>
    public void Focus(ScrollRect list, GameObject row)
    {
        focused = row;
        if (_ring is null || _ring.destroyed) _ring = makeRing?.Invoke();
        if (_ring is not null)
        {
            _ring.transform.SetParent(row.transform, worldPositionStays: false);
            _ring.SetActive(true);
        }
        ScrollIntoView(list, (RectTransform)row.transform);
    }

    /// <summary>The list drawn on top of the shown ones that has rows; null when none is shown.</summary>
    public ScrollRect? TopList()
    {
        ScrollRect? top = null;
        foreach (var l in lists)
        {
            if (!l.isActiveAndEnabled || l.content is null || Rows(l).Count == 0) continue;
            if (top is null || Above(l.transform, top.transform)) top = l;
        }
        return top;
    }

    /// <summary>The rows of a list in the order they stand: song, bundle and reward rows that are shown.</summary>
    public static List<GameObject> Rows(ScrollRect list)
    {
        var rows = new List<GameObject>();
        if (list.content is { } c) Collect(c, rows);
        return rows;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var go = child.gameObject;
            if (go.GetComponent<SongButton>() is not null || go.GetComponent<BundleButton>() is not null || go.GetComponent<TutorialSong>() is not null)
                into.Add(go);
            else Collect(child, into);
        }
    }

    // A row is tapped through its own button; a bundle row, which has none, through its buy button.
    private static void Tap(GameObject row)
    {
        var button = row.GetComponent<Button>() ?? row.GetComponent<BundleButton>()?.buyBtn?.GetComponent<Button>();
        if (button is { interactable: true } b && b.isActiveAndEnabled) b.onClick.Invoke();
    }

    private static int FirstInView(ScrollRect list, List<GameObject> rows)
    {
        var view = list.viewport.layoutRect;
        for (int i = 0; i < rows.Count; i++)
            if (((RectTransform)rows[i].transform).layoutRect.yMax <= view.yMax + 1) return i;
        return 0;
    }

    private static void ScrollIntoView(ScrollRect list, RectTransform row)
    {
        float range = list.scrollRange.Y;
        if (range <= 0) return;
        var view = list.viewport.layoutRect;
        var r = row.layoutRect;
        float offset = (1 - list.verticalNormalizedPosition) * range;
        if (r.yMax > view.yMax) offset -= r.yMax - view.yMax;
        else if (r.yMin < view.yMin) offset += view.yMin - r.yMin;
        else return;
        list.verticalNormalizedPosition = 1 - Math.Clamp(offset / range, 0, 1);
    }

    // Drawn later is on top: the later of the two branches where their paths from the root part.
    private static bool Above(Transform a, Transform b)
    {
        var pa = Path(a);
        var pb = Path(b);
        int i = 0;
        while (i < pa.Count && i < pb.Count && pa[i] == pb[i]) i++;
        if (i == pa.Count || i == pb.Count) return pa.Count > pb.Count;
        return pa[i].GetSiblingIndex() > pb[i].GetSiblingIndex();
    }

    private static List<Transform> Path(Transform t)
    {
        var path = new List<Transform>();
        for (var n = t; n is not null; n = n.parent) path.Add(n);
        path.Reverse();
        return path;
    }
}
