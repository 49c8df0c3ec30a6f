namespace Melodune.Game.Scenes;

/// <summary>
/// The 3D field: camera, lights, lanes, the moving bar with its trigger zones and lane effects, and the
/// parent of the tile rows.
/// </summary>
/// <remarks>
/// Geometry. The bar object starts at depth −2 when the song is at 0 and moves 3 units per second, while a
/// row lies at 3 units per second of its line's start: the bar's origin reaches a row 2 units (0.67 s) after
/// its line is sung. So the hit line, with everything the player sees and the zones, sits 2 units ahead of
/// the bar's origin, where the rows are when their lines begin. A tile's collider meets the "perfect" zone
/// when its near edge reaches the zone's far side; the zone is 1.2 deep and centred 0.15 beyond the hit
/// line, so with the tiles' 0.6-deep colliders (near edge 0.3 before the row) a tile stays in it for
/// (1.2 + 0.6) / 3 = 0.6 s and enters 1.05 units, 0.35 s, before its line starts: a press within 0.3 units
/// (±0.1 s) of the line is Perfect (0.25–0.45 s in the zone), other presses in the zone are In the Zone,
/// presses before or after it Near Hits. The "end" zone spans 0.4 to 1.6 units behind the hit line, so a
/// tile leaves it (a miss) about 0.63 s after its line started, once it is out of the "perfect" zone.
/// </remarks>
internal static class PlayField
{
    public const float PerfectZoneCentre = 0.15f, PerfectZoneDepth = 1.2f;
    public const float EndZoneCentre = -1.0f, EndZoneDepth = 1.2f;
    public const float BarStart = -2f;
    /// <summary>Depth of the hit line ahead of the bar's origin.</summary>
    public const float HitLine = 2f;

    public sealed record Parts(GameObject bar, BarManager mover, GameObject tileParent, TileManager layout, ParticleSystem sparkle, Camera camera);

    public static Parts Build()
    {
        var bar = Bar(out var mover, out var sparkle);
        var camera = MainCamera(bar.transform);
        Lights();
        Lanes();

        var tiles = new GameObject("TileManager");
        var layout = tiles.AddComponent<TileManager>();
        TileTemplates.Assign(layout, TileTemplates.ClearedEffect());
        return new Parts(bar, mover, tiles, layout, sparkle, camera);
    }

    private static Camera MainCamera(Transform bar)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var follow = go.AddComponent<BarFollower>();
        follow.target = bar;
        follow.offset += new Vector3(0, 0, HitLine);
        go.transform.SetPositionAndRotation(new Vector3(0, follow.offset.Y, BarStart + follow.offset.Z), MathUtil.Euler(30, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.backgroundColor = Palette.SkyBottom;
        return cam;
    }

    private static void Lights()
    {
        var sun = new GameObject("Key Light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathUtil.Euler(50, -20, 0);
        sun.color = new Color(0.85f, 0.8f, 1f);
        sun.intensity = 0.9f;
    }

    private static void Lanes()
    {
        var floor = new GameObject("Lanes");
        const float length = 1200, start = -20;
        for (int lane = 0; lane < 3; lane++)
        {
            var strip = new GameObject("Lane" + lane, floor.transform).AddComponent<BoxRenderer>();
            strip.transform.localPosition = new Vector3((lane - 1) * TileTemplates.LaneSpacing, -0.12f, start + length / 2);
            strip.size = new Vector3(0.94f, 0.04f, length);
            strip.material.color = lane == 1 ? Color.FromHex("#1A1533") : Color.FromHex("#141029");
        }
        for (int edge = 0; edge < 4; edge++)
        {
            var line = new GameObject("Divider" + edge, floor.transform).AddComponent<BoxRenderer>();
            line.transform.localPosition = new Vector3(-1.5f + edge, -0.09f, start + length / 2);
            line.size = new Vector3(0.025f, 0.02f, length);
            line.unlit = true;
            line.material.color = edge is 0 or 3 ? Palette.Pink.WithAlpha(0.8f) : Palette.Pink.WithAlpha(0.3f);
        }
    }

    private static GameObject Bar(out BarManager mover, out ParticleSystem sparkle)
    {
        var bar = new GameObject("Bar");
        bar.transform.position = new Vector3(0, 0, BarStart);

        var line = new GameObject("HitLine", bar.transform).transform;
        line.localPosition = new Vector3(0, 0, HitLine);

        var strip = new GameObject("Strip", line).AddComponent<BoxRenderer>();
        strip.transform.localPosition = new Vector3(0, -0.04f, 0);
        strip.size = new Vector3(3.1f, 0.06f, 0.14f);
        strip.unlit = true;
        strip.material.color = Color.FromHex("#8FE9FF");
        strip.material.emission = new Color(0.3f, 0.5f, 0.6f);
        var glow = new GameObject("Glow", line).AddComponent<Light>();
        glow.transform.localPosition = new Vector3(0, 0.6f, 0);
        glow.color = new Color(0.55f, 0.85f, 1f);
        glow.intensity = 1.6f;
        glow.range = 4f;

        Zone(line, "PerfectZone", "perfect", PerfectZoneCentre, PerfectZoneDepth);
        Zone(line, "EndZone", "end", EndZoneCentre, EndZoneDepth);

        mover = bar.AddComponent<BarManager>();
        mover.a = Effect(line, "a", -1, Palette.Pink);
        mover.b = Effect(line, "b", 0, Palette.Pink);
        mover.c = Effect(line, "c", 1, Palette.Pink);
        mover.aR = Effect(line, "aR", -1, Palette.Red);
        mover.bR = Effect(line, "bR", 0, Palette.Red);
        mover.cR = Effect(line, "cR", 1, Palette.Red);

        sparkle = new GameObject("Sparkle", line).AddComponent<ParticleSystem>();
        sparkle.transform.localPosition = new Vector3(0, 0.2f, 0.1f);
        sparkle.startColor = Color.FromHex("#FFE9A8");
        return bar;
    }

    private static void Zone(Transform bar, string name, string tag, float centre, float depth)
    {
        var go = new GameObject(name, bar) { tag = tag };
        go.transform.localPosition = new Vector3(0, 0, centre);
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(3.2f, 1f, depth);
    }

    private static GameObject Effect(Transform bar, string name, int lane, Color colour)
    {
        var go = new GameObject(name, bar);
        go.transform.localPosition = new Vector3(lane * TileTemplates.LaneSpacing, 0.05f, 0);
        var box = go.AddComponent<BoxRenderer>();
        box.size = new Vector3(TileTemplates.TileWidth, 0.3f, 0.3f);
        box.unlit = true;
        box.material.color = colour.WithAlpha(0.75f);
        var light = go.AddComponent<Light>();
        light.color = colour;
        light.intensity = 1.2f;
        light.range = 2f;
        go.AddComponent<Effects>();
        go.SetActive(false);
        return go;
    }
}
