using Melodune.Game.Play;
using Melodune.Game.UiKit;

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
/// when its near edge (<see cref="TileTemplates.NearEdge"/> before its row) reaches the zone's far side, which
/// lies 1.05 − NearEdge beyond the hit line: a tile enters the zone 1.05 units, 0.35 s, before its line starts.
/// The zone is 1.8 − ColliderDepth deep, so a lyric tile stays in it for 1.8 / 3 = 0.6 s. A press within
/// 0.3 units (±0.1 s) of the line is Perfect (0.25–0.45 s in the zone), other presses in the zone are In the
/// Zone, presses before or after it Near Hits. The "end" zone's near side lies so far behind the hit line that
/// a lyric tile leaves it (a miss) 1.9 units, about 0.63 s, after its line started, once it is out of the
/// "perfect" zone; the start tile, waiting 1.93 units behind the hit line, stays just clear of it.
/// </remarks>
internal static class PlayField
{
    public const float PerfectZoneDepth = 1.8f - TileTemplates.ColliderDepth;
    public const float PerfectZoneCentre = 1.05f - TileTemplates.NearEdge - PerfectZoneDepth / 2;
    public const float EndZoneDepth = 1.0f;
    public const float EndZoneCentre = -(1.9f + TileTemplates.ColliderDepth - TileTemplates.NearEdge) + EndZoneDepth / 2;
    /// <summary>Width of the zones and the bar: the three lanes with a margin.</summary>
    public const float FieldWidth = 2 * TileTemplates.LaneSpacing + TileTemplates.TileWidth + 0.3f;
    /// <summary>How far ahead of the hit line rows are drawn (about 9 s of the song).</summary>
    public const float DrawDistance = 27f;
    public const float BarStart = -2f;
    /// <summary>Depth of the hit line ahead of the bar's origin.</summary>
    public const float HitLine = 2f;
    /// <summary>Travel of a row through its Perfect window (0.25 to 0.45 s in the zone, centred on the hit line).</summary>
    public const float PerfectWindowDepth = 0.2f * 3;
    /// <summary>The camera: its height over the field, how far behind the hit line it rides, and its downward pitch in degrees.</summary>
    public const float CameraHeight = 6.4f, CameraBehind = 6.9f, CameraPitch = 29;
    /// <summary>How far beyond the hit line a lyric keeps its full, readable size: 2.5 s of travel and a little more.</summary>
    public const float ReadableAhead = 8f;

    /// <summary>Distance along the camera's view to a tile's face <paramref name="ahead"/> units beyond the hit line.</summary>
    public static float ViewDepthAhead(float ahead)
    {
        float pitch = CameraPitch * MathF.PI / 180;
        return (CameraHeight - TileTemplates.FaceTop) * MathF.Sin(pitch) + (CameraBehind + ahead) * MathF.Cos(pitch);
    }

    public sealed record Parts(GameObject bar, BarManager mover, GameObject tileParent, TileManager layout, ParticleSystem sparkle, Camera camera);

    public static Parts Build(ReadData chart)
    {
        var bar = Bar(out var mover, out var sparkle);
        var camera = MainCamera(bar.transform);
        Lights();
        Lanes(bar.transform);

        var tiles = new GameObject("TileManager");
        var layout = tiles.AddComponent(TileTemplates.Layout(chart, TileTemplates.ClearedEffect()));
        return new Parts(bar, mover, tiles, layout, sparkle, camera);
    }

    private static Camera MainCamera(Transform bar)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var follow = go.AddComponent<BarFollower>();
        follow.target = bar;
        // Seen from here the hit line sits at seven tenths of the screen's height, and the three lanes stay inside
        // a portrait window down to where a late tile leaves the "end" zone.
        follow.offset = new Vector3(0, CameraHeight, HitLine - CameraBehind);
        follow.startTileLead = 2.6f;
        go.transform.SetPositionAndRotation(new Vector3(0, follow.offset.Y, BarStart + follow.offset.Z), MathUtil.Euler(CameraPitch, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.farClipPlane = DrawDistance + 5;
        cam.backgroundColor = Palette.Haze;
        return cam;
    }

    private static void Lights()
    {
        var sun = new GameObject("Key Light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathUtil.Euler(55, -15, 0);
        sun.color = new Color(0.85f, 0.8f, 1f);
        sun.intensity = 0.9f;
    }

    /// <summary>The floor: three lane strips and glowing dividers, carried along with the bar.</summary>
    private static void Lanes(Transform bar)
    {
        var floor = new GameObject("Lanes");
        var follow = floor.AddComponent<BarFollower>();
        follow.target = bar;
        follow.offset = new Vector3(0, 0, HitLine);
        const float behind = 9, length = behind + DrawDistance + 8;
        float middle = length / 2 - behind;
        float spacing = TileTemplates.LaneSpacing;
        for (int lane = 0; lane < 3; lane++)
        {
            var strip = new GameObject("Lane" + lane, floor.transform).AddComponent<BoxRenderer>();
            strip.transform.localPosition = new Vector3((lane - 1) * spacing, -0.2f, middle);
            strip.size = new Vector3(spacing - 0.06f, 0.04f, length);
            // Unlit: one face this long would take the light of whatever happens to be near its middle.
            strip.unlit = true;
            strip.material.color = lane == 1 ? Color.FromHex("#1D1740") : Color.FromHex("#161133");
        }
        for (int edge = 0; edge < 4; edge++)
        {
            var line = new GameObject("Divider" + edge, floor.transform).AddComponent<BoxRenderer>();
            line.transform.localPosition = new Vector3((edge - 1.5f) * spacing, -0.17f, middle);
            bool outer = edge is 0 or 3;
            line.size = new Vector3(outer ? 0.06f : 0.03f, 0.02f, length);
            line.unlit = true;
            line.material.color = outer ? Palette.Pink.WithAlpha(0.9f) : Palette.Pink.WithAlpha(0.35f);
        }
    }

    private static GameObject Bar(out BarManager mover, out ParticleSystem sparkle)
    {
        var bar = new GameObject("Bar");
        bar.transform.position = new Vector3(0, 0, BarStart);

        var line = new GameObject("HitLine", bar.transform).transform;
        line.localPosition = new Vector3(0, 0, HitLine);

        // The strip and its glow lie just over the tiles' faces, where a tile is seen when it is judged: a tile whose
        // face is centred on the strip is in the middle of its Perfect window, and the glow spans that window.
        float overFaces = TileTemplates.FaceTop + 0.03f;
        var strip = new GameObject("Strip", line).AddComponent<BoxRenderer>();
        strip.transform.localPosition = new Vector3(0, overFaces + 0.01f, 0);
        strip.size = new Vector3(FieldWidth, 0.02f, 0.09f);
        strip.unlit = true;
        strip.material.color = Color.FromHex("#BFF4FF");
        var band = new GameObject("Band", line).AddComponent<BoxRenderer>();
        band.transform.localPosition = new Vector3(0, overFaces, 0);
        band.size = new Vector3(FieldWidth, 0.01f, PerfectWindowDepth);
        band.unlit = true;
        band.material.color = Color.FromHex("#5FD8FF").WithAlpha(0.12f);
        var glow = new GameObject("Glow", line).AddComponent<Light>();
        glow.transform.localPosition = new Vector3(0, 0.7f, 0);
        glow.color = new Color(0.55f, 0.85f, 1f);
        glow.intensity = 1.6f;
        glow.range = 3.5f;

        Zone(line, "PerfectZone", "perfect", PerfectZoneCentre, PerfectZoneDepth);
        Zone(line, "EndZone", "end", EndZoneCentre, EndZoneDepth);

        mover = bar.AddComponent<BarManager>();
        mover.depthAtSongStart = BarStart;
        mover.a = Effect(line, "a", -1, Palette.Cyan);
        mover.b = Effect(line, "b", 0, Palette.Cyan);
        mover.c = Effect(line, "c", 1, Palette.Cyan);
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
        zone.size = new Vector3(FieldWidth, 1f, depth);
    }

    /// <summary>A lane's flash on the bar: a glowing pad with a light, shown briefly by its <see cref="Effects"/>.</summary>
    private static GameObject Effect(Transform bar, string name, int lane, Color colour)
    {
        var go = new GameObject(name, bar);
        go.transform.localPosition = new Vector3(lane * TileTemplates.LaneSpacing, -0.08f, 0);
        var box = go.AddComponent<BoxRenderer>();
        box.size = new Vector3(TileTemplates.LaneSpacing - 0.1f, 0.06f, 0.6f);
        box.unlit = true;
        box.material.color = colour.WithAlpha(0.3f);
        var flare = new GameObject("Flare", go.transform).AddComponent<BoxRenderer>();
        flare.transform.localPosition = new Vector3(0, 0.02f, 0);
        flare.size = new Vector3(TileTemplates.LaneSpacing - 0.1f, 0.1f, 0.16f);
        flare.unlit = true;
        flare.material.color = Color.Lerp(colour, Color.white, 0.6f);
        var light = go.AddComponent<Light>();
        light.color = colour;
        light.intensity = 2f;
        light.range = 2.5f;
        go.AddComponent<Effects>();
        go.SetActive(false);
        return go;
    }
}
