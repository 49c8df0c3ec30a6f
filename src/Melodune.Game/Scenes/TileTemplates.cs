namespace Melodune.Game.Scenes;

/// <summary>
/// The row templates of both tile sets. A row holds three lane objects "Tile-L", "Tile", "Tile-R"; each has
/// a collider, a box, an <see cref="OnTouch"/> and a label that is the first child of its first child.
/// </summary>
/// <remarks>
/// Timing: every collider's near edge (the side the bar meets first) lies 0.3 units before the row's depth,
/// so with the bar's "perfect" zone (see <see cref="PlayField"/>) a row's line starts exactly 0.35 s after the
/// row enters the zone, the middle of the Perfect window, whatever the tile's length.
/// </remarks>
internal static class TileTemplates
{
    public sealed record TileSet(string prefix, Color face, Color edge, Color label, Color longFace, Color bonusFace);

    public static readonly TileSet Violet = new("", Color.FromHex("#5B2A9E"), Color.FromHex("#E870FA"),
        Color.white, Color.FromHex("#C04CF0"), Color.FromHex("#24204A"));
    public static readonly TileSet Ember = new("1", Color.FromHex("#9E3A1C"), Color.FromHex("#FFBD00"),
        Color.FromHex("#FFF3D6"), Color.FromHex("#F06A2A"), Color.FromHex("#3A1A14"));

    public const float LaneSpacing = 1f;
    public const float TileWidth = 0.86f;
    public const float TileDepth = 0.6f;
    public const float LongDepth = 1.8f;
    private static readonly string[] LaneNames = { "Tile-L", "Tile", "Tile-R" };

    public enum Kind { Normal, Long, Bonus }

    public static void Assign(TileManager tm, Prefab cleared)
    {
        tm.tile = Row("tile", Violet, Kind.Normal, cleared);
        tm.tile1 = Row("tile1", Ember, Kind.Normal, cleared);
        tm.tile_L2 = Row("tile_L2", Violet, Kind.Long, cleared);
        tm.tile1_L2 = Row("tile1_L2", Ember, Kind.Long, cleared);
        tm.tile_L3 = Row("tile_L3", Violet, Kind.Long, cleared);
        tm.tile1_L3 = Row("tile1_L3", Ember, Kind.Long, cleared);
        tm.B_tile = Row("B_tile", Violet, Kind.Bonus, cleared);
        tm.B_tile1 = Row("B_tile1", Ember, Kind.Bonus, cleared);
        tm.musicNotesColor = new List<Color> { Palette.Pink, Palette.Gold, Palette.Cyan, Palette.Green };
    }

    public static Prefab Row(string name, TileSet set, Kind kind, Prefab cleared) => new(name, parent =>
    {
        using var _ = Engine.Current.DeferAwake();
        var row = new GameObject(name, parent);
        var text = row.AddComponent<TileText>();
        for (int lane = 0; lane < 3; lane++) text.lyricsText[lane] = Lane(row.transform, lane, set, kind, cleared);
        return row;
    });

    private static Text Lane(Transform row, int lane, TileSet set, Kind kind, Prefab cleared)
    {
        var go = new GameObject(LaneNames[lane], row);
        go.transform.localPosition = new Vector3((lane - 1) * LaneSpacing, 0, 0);

        float depth = kind == Kind.Long ? LongDepth : TileDepth;
        float width = kind == Kind.Bonus ? 0.62f : TileWidth;
        // Long tiles reach forward from the row's depth; every tile keeps its near edge 0.3 units before it.
        var centre = new Vector3(0, 0, depth / 2 - TileDepth / 2);
        var collider = go.AddComponent<BoxCollider>();
        collider.center = centre;
        collider.size = new Vector3(TileWidth, 0.2f, depth);

        var box = go.AddComponent<BoxRenderer>();
        box.center = centre;
        box.size = new Vector3(width, kind == Kind.Long ? 0.16f : 0.12f, depth - 0.04f);
        box.material.color = kind switch { Kind.Long => set.longFace, Kind.Bonus => set.bonusFace, _ => set.face };
        box.material.emission = kind == Kind.Long ? new Color(set.edge.r * 0.35f, set.edge.g * 0.35f, set.edge.b * 0.35f) : Color.clear;

        var touch = go.AddComponent<OnTouch>();
        touch.tile = cleared;

        var face = new GameObject("Face", go.transform);
        face.transform.localPosition = new Vector3(0, 0.12f, centre.Z);
        var label = new GameObject("Label", face.transform).AddComponent<Text>();
        label.fontSize = kind == Kind.Bonus ? 40 : 22;
        label.color = set.label;
        label.fontStyle = FontStyle.Bold;
        label.outlineColor = Palette.SkyBottom;

        var rim = new GameObject("Rim", go.transform).AddComponent<BoxRenderer>();
        rim.transform.localPosition = new Vector3(0, -0.07f, centre.Z - depth / 2 + 0.03f);
        rim.size = new Vector3(width, 0.03f, 0.06f);
        rim.unlit = true;
        rim.material.color = set.edge;

        if (kind == Kind.Bonus)
        {
            var glow = new GameObject("Glow", face.transform).AddComponent<Light>();
            glow.transform.localPosition = new Vector3(0, 0.4f, 0);
            glow.intensity = 1.4f;
            glow.range = 1.6f;
        }
        return label;
    }

    /// <summary>The flash a cleared tile leaves behind.</summary>
    public static Prefab ClearedEffect() => new("ClearedTile", parent =>
    {
        using var _ = Engine.Current.DeferAwake();
        var go = new GameObject("ClearedTile", parent);
        var box = go.AddComponent<BoxRenderer>();
        box.size = new Vector3(TileWidth, 0.02f, TileDepth);
        box.unlit = true;
        box.material.color = new Color(1, 1, 1, 0.8f);
        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>();
        sparks.burstCount = 14;
        sparks.lifetime = 0.4f;
        sparks.startColor = Palette.Gold;
        go.AddComponent<ClearedFlash>();
        go.AddComponent<destroy>();
        return go;
    });
}
