using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The row templates of both tile sets. A row holds three lane objects "Tile-L", "Tile", "Tile-R"; each has
/// a collider, a box, an <see cref="OnTouch"/> and a label that is the first child of its first child.
/// </summary>
/// <remarks>
/// Timing: every collider's near edge (the side the bar meets first) lies <see cref="NearEdge"/> before the
/// row's depth, so with the bar's "perfect" zone (see <see cref="PlayField"/>) a row's line starts exactly
/// 0.35 s after the row enters the zone, the middle of the Perfect window, whatever the tile's length.
/// A lyric tile is drawn centred on its row, so it sits on the hit line when its line starts. Its collider
/// is only the near half of it but stands tall: seen from the camera it still covers the whole face, while
/// a bonus note half a unit ahead of a row in the same lane keeps a collider of its own to be pressed on.
/// </remarks>
internal static class TileTemplates
{
    /// <param name="face">Top of a lyric tile.</param>
    /// <param name="body">The slab under the face.</param>
    /// <param name="edge">Glowing front rim and accents.</param>
    public sealed record TileSet(string prefix, Color face, Color body, Color edge, Color label, Color longFace, Color bonusFace);

    private static readonly Color LabelOutline = Color.FromHex("#0A0616");
    private static readonly Color ClearedColour = Color.FromHex("#9FF3FF").WithAlpha(0.35f);

    public static readonly TileSet Violet = new("", Color.FromHex("#5A2FB0"), Color.FromHex("#2A1760"), Color.FromHex("#F08CFF"),
        Color.white, Color.FromHex("#9B3FD8"), Color.FromHex("#1B1638"));
    public static readonly TileSet Ember = new("1", Color.FromHex("#B5461C"), Color.FromHex("#5A1C0C"), Color.FromHex("#FFC83A"),
        Color.FromHex("#FFF6E0"), Color.FromHex("#D9651F"), Color.FromHex("#2E1610"));

    public const float LaneSpacing = 1.5f;
    public const float TileWidth = 1.36f;
    public const float TileDepth = 1.3f;
    /// <summary>How far before its row's depth a tile's collider begins.</summary>
    public const float NearEdge = TileDepth / 2;
    public const float ColliderDepth = 0.6f;
    private const float ColliderBottom = -0.15f, ColliderTop = 0.95f;
    /// <summary>
    /// A long row reaches well ahead of its line, yet ends before the first place a bonus note can take after it
    /// (2 units on), which may be in the same lane.
    /// </summary>
    public const float LongDepth = 2.2f;
    public const float BonusSize = 0.8f;
    private const float Thickness = 0.2f;
    /// <summary>Height of a lyric tile's face above the field.</summary>
    public const float FaceTop = Thickness / 2;

    public enum Kind { Normal, Long, Bonus }

    private static readonly float ReadableWithin = PlayField.ViewDepthAhead(PlayField.ReadableAhead);

    /// <summary>The layout component with both tile sets' row templates, laying out the songs of <paramref name="chart"/>.</summary>
    public static TileManager Layout(ReadData chart, Prefab cleared) => new()
    {
        RD = chart,
        tile = Row("tile", Violet, Kind.Normal, cleared),
        tile1 = Row("tile1", Ember, Kind.Normal, cleared),
        tile_L2 = Row("tile_L2", Violet, Kind.Long, cleared),
        tile1_L2 = Row("tile1_L2", Ember, Kind.Long, cleared),
        tile_L3 = Row("tile_L3", Violet, Kind.Long, cleared),
        tile1_L3 = Row("tile1_L3", Ember, Kind.Long, cleared),
        B_tile = Row("B_tile", Violet, Kind.Bonus, cleared),
        B_tile1 = Row("B_tile1", Ember, Kind.Bonus, cleared),
        musicNotesColor = new List<Color> { Palette.Pink, Palette.Gold, Palette.Cyan, Palette.Green },
    };

    public static Prefab Row(string name, TileSet set, Kind kind, Prefab cleared) => new(name, parent =>
    {
        using var _ = Engine.Current.DeferAwake();
        var row = new GameObject(name, parent);
        var text = row.AddComponent<TileText>();
        int only = TileManager.laneBeingKept;
        for (int lane = 0; lane < 3; lane++)
            if (only < 0 || only == lane) text.lyricsText[lane] = Lane(row.transform, lane, set, kind, cleared);
        return row;
    });

    private static Text Lane(Transform row, int lane, TileSet set, Kind kind, Prefab cleared)
    {
        var go = new GameObject(Lanes.NameOf(lane), row);
        go.transform.localPosition = new Vector3((lane - 1) * LaneSpacing, 0, 0);

        bool bonus = kind == Kind.Bonus, isLong = kind == Kind.Long;
        float drawnDepth = isLong ? LongDepth : TileDepth;
        float colliderDepth = isLong ? LongDepth - ColliderDepth : ColliderDepth;
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0, (ColliderBottom + ColliderTop) / 2, colliderDepth / 2 - NearEdge);
        collider.size = new Vector3(TileWidth, ColliderTop - ColliderBottom, colliderDepth);

        // What is drawn: a lyric tile from its near edge on; a bonus tile is a smaller gem on the row.
        var size = bonus ? new Vector3(BonusSize, Thickness, BonusSize) : new Vector3(TileWidth, Thickness, drawnDepth - 0.06f);
        var centre = bonus ? Vector3.Zero : new Vector3(0, 0, drawnDepth / 2 - NearEdge);

        // The lane object's own box is the tile's face: the play field lights it up while a long tile is held.
        var box = go.AddComponent<BoxRenderer>();
        box.center = centre;
        box.size = size;
        box.material.color = kind switch { Kind.Long => set.longFace, Kind.Bonus => set.bonusFace, _ => set.face };
        box.material.emission = kind == Kind.Long ? set.edge.WithAlpha(0.25f) : Color.clear;

        var touch = go.AddComponent<OnTouch>();
        touch.tile = cleared;

        var face = new GameObject("Face", go.transform);
        face.transform.localPosition = new Vector3(0, Thickness / 2 + 0.02f, centre.Z);
        var label = new GameObject("Label", face.transform).AddComponent<Text>();
        label.fontSize = bonus ? 60 : 32;
        label.color = set.label;
        label.fontStyle = FontStyle.Bold;
        label.outlineColor = LabelOutline;
        // A lyric is read before it is played: it keeps its size from a little over 2.5 s ahead of the bar, and no
        // note or other lyric covers it.
        if (!bonus)
        {
            label.keepClear = true;
            label.fullSizeWithin = ReadableWithin;
        }

        if (bonus)
        {
            // The layout colours the light with the note's colour; the dark halo around the gem catches it.
            var glow = face.AddComponent<Light>();
            glow.intensity = 2.4f;
            glow.range = 1.9f;
            Slab(go, new Vector3(0, -Thickness / 2 - 0.02f, 0), new Vector3(BonusSize + 0.14f, 0.03f, BonusSize + 0.14f), set.body.WithAlpha(0.85f));
            return label;
        }
        Slab(go, new Vector3(0, -Thickness / 2 - 0.06f, centre.Z), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f), set.body);
        Glow(go, new Vector3(0, 0.02f, centre.Z - size.Z / 2 - 0.01f), new Vector3(size.X, Thickness * 0.4f, 0.03f), set.edge);
        if (kind == Kind.Long)
        {
            // The hold track down the middle, so the tile reads as something to keep pressed.
            Glow(go, new Vector3(0, Thickness / 2 + 0.005f, centre.Z + 0.3f), new Vector3(0.14f, 0.01f, size.Z - 0.9f), set.edge.WithAlpha(0.85f));
        }
        return label;
    }

    // The tile's other boxes ride on the lane object after its face box (the face stays its first renderer,
    // the one a held long tile lights up): a template with fewer objects is quicker to lay out.
    private static void Slab(GameObject lane, Vector3 at, Vector3 size, Color colour)
    {
        var box = lane.AddComponent<BoxRenderer>();
        box.center = at;
        box.size = size;
        box.material.color = colour;
    }

    private static void Glow(GameObject lane, Vector3 at, Vector3 size, Color colour)
    {
        var box = lane.AddComponent<BoxRenderer>();
        box.center = at;
        box.size = size;
        box.unlit = true;
        box.material.color = colour;
    }

    /// <summary>The flash a cleared tile leaves behind.</summary>
    public static Prefab ClearedEffect() => new("ClearedTile", parent =>
    {
        using var _ = Engine.Current.DeferAwake();
        var go = new GameObject("ClearedTile", parent);
        // It is spawned turned a quarter about x: standing up in its own frame, it lies flat on the field.
        var box = go.AddComponent<BoxRenderer>();
        box.size = new Vector3(TileWidth, TileDepth, 0.02f);
        box.unlit = true;
        box.material.color = ClearedColour;
        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>();
        sparks.burstCount = 18;
        sparks.lifetime = 0.45f;
        sparks.startColor = Palette.Gold;
        go.AddComponent<ClearedFlash>();
        go.AddComponent<destroy>();
        return go;
    });
}
