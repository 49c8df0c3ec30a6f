using Melodune.Game.Comfort;
using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The lanes' first keys written on the floor just under the bar, one per lane, carried along with it; shown in
/// a player's first runs or while the More settings switch is on.
/// </summary>
internal static class LaneKeyStrip
{
    /// <summary>
    /// Depth of the names behind the hit line while the start tile waits (below it, clear of the hint cards) and
    /// during the run, when the camera has come closer and the names stand just under the bar.
    /// </summary>
    public const float BehindWaiting = 3.3f, BehindPlaying = 1.1f;

    public static GameObject Build(Transform bar)
    {
        var strip = new GameObject("LaneKeys", bar);
        strip.transform.localPosition = new Vector3(0, TileTemplates.FaceTop + 0.05f, PlayField.HitLine - LaneKeyStrip.BehindWaiting);
        var names = new Text[3];
        for (int lane = 0; lane < 3; lane++)
        {
            var label = new GameObject("Lane" + lane, strip.transform).AddComponent<Text>();
            label.transform.localPosition = new Vector3((lane - 1) * TileTemplates.LaneSpacing, 0, 0);
            label.fontSize = 34;
            label.fontStyle = FontStyle.Bold;
            label.color = Palette.Cyan.WithAlpha(0.9f);
            label.outlineColor = Palette.SkyBottom;
            names[lane] = label;
        }
        strip.AddComponent<LaneKeyNames>().names = names;
        return strip;
    }
}

/// <summary>Names the keys in force and counts the run when it starts; the choice to show them is made once a run.</summary>
internal sealed class LaneKeyNames : Component
{
    public Text[] names = Array.Empty<Text>();
    private bool _counted, _shown;

    protected override void Start()
    {
        // Decided before this run counts: the third run still shows them.
        _shown = LaneKeyHints.shown;
        Refresh();
    }

    public void Refresh()
    {
        var keys = KeyNames.LaneKeys();
        for (int i = 0; i < names.Length; i++)
        {
            names[i].text = i < keys.Length ? keys[i] : "";
            names[i].gameObject.SetActive(_shown);
        }
    }

    protected override void Update()
    {
        // The bar moves once the start tile is pressed: the run has begun.
        if (_counted || BarManager.instance is not { enabled: true }) return;
        _counted = true;
        LaneKeyHints.CountRun();
    }

    protected override void LateUpdate()
    {
        // Glides with the camera, in real time, from under the start tile to just under the bar.
        float want = PlayField.HitLine - (_counted ? LaneKeyStrip.BehindPlaying : LaneKeyStrip.BehindWaiting);
        var p = transform.localPosition;
        float z = p.Z + (want - p.Z) * (1 - MathF.Exp(-6f * Time.unscaledDeltaTime));
        transform.localPosition = new Vector3(p.X, p.Y, MathF.Abs(want - z) < 0.001f ? want : z);
    }
}
