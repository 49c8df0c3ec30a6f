namespace Melodune.Platform;

/// <summary>
/// Root of a UI tree, drawn over the 3D pass and scaled from its reference size to the window
/// (see <see cref="CanvasScaler"/>). Canvases draw in <see cref="sortingOrder"/>, ties in creation order;
/// inside one, depth first in child order, so later siblings lie on top.
/// </summary>
public sealed class Canvas : Component
{
    private static long _nextSerial;

    public Vector2 referenceResolution { get; set; } = CanvasScaler.defaultReferenceResolution;
    /// <summary>Higher orders draw on top and take pointer events first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Creation order, the tie-break between equal sorting orders.</summary>
    public long serial { get; } = Interlocked.Increment(ref _nextSerial);

    /// <summary>A canvas inside another canvas's tree is drawn as part of that tree.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Vector2 ScreenToCanvas(Vector2 screenPoint) =>
        CanvasScaler.ScreenToCanvas(screenPoint, CanvasScaler.screenSize, referenceResolution);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) =>
        CanvasScaler.CanvasToScreen(canvasPoint, CanvasScaler.screenSize, referenceResolution);

    /// <summary>Active root canvases of the current engine, bottom first (draw order).</summary>
    public static IReadOnlyList<Canvas> activeCanvases => UISystem.For(Engine.Current).SortedCanvases();

    /// <summary>Runs pending layout now, e.g. to read sizes right after building a panel.</summary>
    public static void ForceUpdateCanvases() => UISystem.For(Engine.Current).UpdateLayout(force: true);

    protected internal override void OnEnable() => UISystem.For(Engine.Current).canvases.Add(this);
    protected internal override void OnDisable() => UISystem.For(Engine.Current).canvases.Remove(this);
}
