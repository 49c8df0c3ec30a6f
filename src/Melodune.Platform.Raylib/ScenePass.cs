using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Melodune.Platform.Raylib;

/// <summary>
/// The 3D pass: boxes shaded by a sun direction and nearby point lights plus their own glow, particles,
/// then the labels of 3D objects drawn facing the camera on top of their objects. Nothing beyond the
/// camera's far plane is drawn; the last stretch before it fades into the background colour.
/// </summary>
public sealed class ScenePass
{
    /// <summary>
    /// Brightness left on a face turned away from the sun; the sun supplies the rest up to 1.
    /// </summary>
    private const float Ambient = 0.5f;
    /// <summary>Share of the far distance where the fade towards the background begins.</summary>
    private const float FogStart = 0.55f;
    /// <summary>
    /// The direction the light travels, not where it comes from, so Shade negates it. In force
    /// while no directional light is active.
    /// </summary>
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3[] FaceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
    // Corner indices (bit 0: +x, bit 1: +y, bit 2: +z) of each face, in the order of FaceNormals.
    private static readonly int[][] FaceCorners =
    {
        new[] { 1, 3, 7, 5 }, new[] { 0, 4, 6, 2 }, new[] { 2, 6, 7, 3 },
        new[] { 0, 1, 5, 4 }, new[] { 4, 5, 7, 6 }, new[] { 0, 2, 3, 1 },
    };

    private readonly List<(Vector3 pos, Light light)> _lights = new();
    private readonly List<(float depth, BoxRenderer box)> _transparent = new();
    private readonly List<(float depth, Text text)> _labels = new();
    /// <summary>
    /// Scratch space for the box placed last, in world coordinates; _fog holds the fade of the same
    /// eight corners.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly float[] _fog = new float[8];
    private readonly FontSet _fonts;
    private Vector3 _sun = DefaultSun;
    private Vector3 _camPos, _camFwd;
    private float _far = 1000f;
    private Color _background;

    // Labels' words measured once; the table lets go of a label's words with the label.
    private readonly ConditionalWeakTable<Text, LabelText> _words = new();
    /// <summary>
    /// Measures at size 1; the real size is given to Fit and Wrap, so a label's words need no new
    /// measuring when it comes nearer.
    /// </summary>
    private readonly Func<string, bool, float> _unitWidth;

    public ScenePass(FontSet fonts)
    {
        _fonts = fonts;
        _unitWidth = (s, bold) => fonts.Width(s, bold, 1);
    }

    public void Draw(Engine engine, Camera cam, Vector3 shake, int width, int height)
    {
        var rc = WorldSpace.CameraOf(cam, shake);
        var camPos = _camPos = cam.transform.position + shake;
        var camFwd = _camFwd = cam.transform.forward;
        _far = cam.farClipPlane;
        _background = cam.backgroundColor;
        CollectLights(engine);
        _transparent.Clear();
        _labels.Clear();

        Sky(rc, width, height);
        RL.BeginMode3D(rc);
        Rlgl.DisableBackfaceCulling();
        var objects = engine.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || !go.activeInHierarchy) continue;
            // An object may carry several boxes (a tile's face, body and rim).
            var components = go.components;
            for (int c = 1; c < components.Count; c++)
            {
                if (components[c] is not BoxRenderer { enabled: true } box || !PlaceCorners(box)) continue;
                if (box.material.color.a < 0.999f) _transparent.Add((Vector3.Dot(go.transform.position - camPos, camFwd), box));
                else DrawBox(box, 1f);
            }
            if (go.GetComponent<ParticleSystem>() is { enabled: true, particleCount: > 0 } ps) DrawParticles(ps);
            if (go.GetComponent<Text>() is { enabled: true } label && !UnderCanvas(go)
                && Vector3.Dot(go.transform.position - camPos, camFwd) is var depth && depth < _far)
                _labels.Add((depth, label));
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.depth.CompareTo(a.depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, box) in _transparent)
            {
                PlaceCorners(box);
                DrawBox(box, 1f);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();

        _labels.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var (depth, label) in _labels)
            if (!label.keepClear && Place(label, rc, cam, depth, width, height, keepClear: false) is { } p) Paint(p);
        // The labels kept clear come last, over all the others; each is placed clear of the nearer ones already placed.
        _placer.BeginFrame();
        _placements.Clear();
        for (int i = _labels.Count - 1; i >= 0; i--)
        {
            var (depth, label) = _labels[i];
            if (label.keepClear && Place(label, rc, cam, depth, width, height, keepClear: true) is { } p) _placements.Add(p);
        }
        foreach (var p in _placements) Paint(p);
    }

    /// <summary>
    /// Above the horizon the background darkens towards the top, so the haze the far field fades into reads
    /// as a glow on the horizon.
    /// </summary>
    private void Sky(Camera3D rc, int width, int height)
    {
        var flat = new Vector3(_camFwd.X, 0, _camFwd.Z);
        // Looking straight up or down leaves no level direction to normalise, and no horizon to
        // find.
        if (flat.LengthSquared() < 1e-6f) return;
        var ahead = _camPos + Vector3.Normalize(flat) * _far * 4;
        // The point lies at camera height, 4 far distances ahead, so the projection gets a limit
        // of 8 to let it through. A horizon at or above the window's top leaves no sky to paint.
        if (WorldSpace.ProjectToWindow(rc, ahead, width, height, far: _far * 8) is not { } horizon || horizon.Y <= 0) return;
        var bg = _background;
        var top = new Color(bg.r * 0.25f, bg.g * 0.25f, bg.b * 0.3f, 1);
        int y = (int)MathF.Min(horizon.Y, height);
        RL.DrawRectangleGradientV(0, 0, width, y, top.ToRaylib(), bg.ToRaylib());
    }

    /// <summary>
    /// Checks the object itself and then each ancestor; text below a canvas is not a label of the
    /// 3D scene.
    /// </summary>
    private static bool UnderCanvas(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private void CollectLights(Engine engine)
    {
        _lights.Clear();
        _sun = DefaultSun;
        var objects = engine.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || !go.activeInHierarchy || go.GetComponent<Light>() is not { enabled: true } l) continue;
            // With several directional lights the last in object order sets the sun; other types
            // are treated as point lights.
            if (l.type == LightType.Directional) _sun = go.transform.forward;
            else _lights.Add((go.transform.position, l));
        }
    }

    /// <summary>Corners of the box and their fade; false when all of it lies beyond the far plane.</summary>
    private bool PlaceCorners(BoxRenderer box)
    {
        // Applied from left to right: the unit cube is scaled to the box's size, moved to its
        // centre, then taken into the world.
        var m = Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center) * box.transform.localToWorldMatrix;
        bool visible = false;
        for (int c = 0; c < 8; c++)
        {
            // Each bit of the index picks a side: corner 5 is binary 101, so +x, -y, +z.
            var local = new Vector3((c & 1) != 0 ? 0.5f : -0.5f, (c & 2) != 0 ? 0.5f : -0.5f, (c & 4) != 0 ? 0.5f : -0.5f);
            _corners[c] = Vector3.Transform(local, m);
            float depth = Vector3.Dot(_corners[c] - _camPos, _camFwd);
            // With a far distance of 1000 the fade starts at 550, and depth 775 gives 0.5.
            _fog[c] = Fog(depth);
            // One corner nearer than the far plane is enough to keep the box. Corners behind the
            // camera have negative depth and count too.
            visible |= depth < _far;
        }
        return visible;
    }

    /// <summary>0 up close, rising to 1 at the far plane.</summary>
    private float Fog(float depth) => Math.Clamp((depth - _far * FogStart) / (_far * (1 - FogStart)), 0, 1);

    /// <summary>
    /// Draws the corners left by the last PlaceCorners call, which must have been for this box.
    /// </summary>
    private void DrawBox(BoxRenderer box, float alpha)
    {
        var mat = box.material;
        // Corners 0 and 7 are opposite ends of the box, so their midpoint is its centre.
        var center = (_corners[0] + _corners[7]) * 0.5f;
        // Six faces of two triangles need 36 vertices; room is made before Begin so that the box
        // is not split.
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin(DrawMode.Triangles);
        for (int f = 0; f < 6; f++)
        {
            var idx = FaceCorners[f];
            var faceCenter = (_corners[idx[0]] + _corners[idx[2]]) * 0.5f;
            var n = faceCenter - center;
            // In a box with no thickness a face's centre falls on the box's centre, and
            // normalising that zero vector would give NaN.
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : FaceNormals[f];
            var col = box.unlit ? Add(mat.color, mat.emission) : Shade(mat, n, faceCenter);
            Vertex(idx[0], col, alpha); Vertex(idx[1], col, alpha); Vertex(idx[2], col, alpha);
            // The second triangle shares the diagonal from the first to the third corner.
            Vertex(idx[0], col, alpha); Vertex(idx[2], col, alpha); Vertex(idx[3], col, alpha);
        }
        Rlgl.End();
    }

    private void Vertex(int corner, Color col, float alpha)
    {
        float k = _fog[corner];
        // Colour moves linearly to the background while alpha falls with the square: a fade of 0.5
        // is halfway in colour but keeps 0.75 of the alpha, and 1 leaves nothing visible.
        var faded = k <= 0 ? col : new Color(col.r + (_background.r - col.r) * k, col.g + (_background.g - col.g) * k,
            col.b + (_background.b - col.b) * k, col.a * (1 - k * k));
        var rc = faded.ToRaylib(alpha);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        var p = WorldSpace.ToRaylib(_corners[corner]);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
    /// <summary>
    /// The alpha of b is the strength of its glow; the result keeps the alpha of a.
    /// </summary>
    private static Color Add(Color a, Color b) => new(a.r + b.r * b.a, a.g + b.g * b.a, a.b + b.b * b.a, a.a);

    private Color Shade(Material mat, Vector3 normal, Vector3 point)
    {
        float sun = MathF.Max(0, Vector3.Dot(normal, -_sun));
        // With the sun straight overhead a top face gets 1 and an upright side 0.5.
        float k = Ambient + (1 - Ambient) * sun;
        float r = mat.color.r * k, g = mat.color.g * k, b = mat.color.b * k;
        foreach (var (pos, l) in _lights)
        {
            var d = pos - point;
            float dist = d.Length();
            if (dist >= l.range || l.range <= 0) continue;
            // At almost no distance the direction is undefined, so the light counts as head-on.
            // The floor of 0.3 lets faces turned away still catch some light.
            float facing = dist < 1e-4f ? 1 : MathF.Max(0.3f, Vector3.Dot(normal, d / dist));
            // Falls linearly to zero at the range: intensity 1, head-on, at half the range gives
            // 0.5 * 0.6 = 0.3.
            float w = (1 - dist / l.range) * l.intensity * facing * 0.6f;
            // The added 0.4 lets a light tint even a material that has none of its colour.
            r += l.color.r * w * (0.4f + mat.color.r);
            g += l.color.g * w * (0.4f + mat.color.g);
            b += l.color.b * w * (0.4f + mat.color.b);
        }
        var e = mat.emission;
        return new Color(r + e.r * e.a, g + e.g * e.a, b + e.b * e.a, mat.color.a);
    }

    // Sparks add their light: a fading spark dims into the scene instead of darkening it.
    private static void DrawParticles(ParticleSystem ps)
    {
        // Flushes the boxes still batched, so that they are not blended additively with the
        // sparks.
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.Additive);
        foreach (ref readonly var p in ps.particles)
        {
            var c = p.color.ToRaylib();
            // A spark shrinks as it fades, down to half its size at alpha 0.
            float s = p.size * (0.5f + 0.5f * p.color.a);
            RL.DrawCube(WorldSpace.ToRaylib(p.position), s, s, s, c);
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    /// <summary>Where and how large a label is drawn this frame; its lines are those of its words' last wrap.</summary>
    private readonly record struct Placement(Text label, LabelText words, Vector2 centre, float size, float fade);

    private readonly LabelPlacer _placer = new();
    private readonly List<Placement> _placements = new();

    /// <summary>Beyond <see cref="Text.fullSizeWithin"/> a label shrinks into its face over this share of that distance.</summary>
    private const float ShrinkSpan = 0.16f;

    /// <summary>Lays a label out: on a face as <see cref="LabelPlacer"/> places it, elsewhere on one line where it stands.</summary>
    private Placement? Place(Text label, Camera3D rc, Camera cam, float depth, int width, int height, bool keepClear)
    {
        if (depth <= cam.nearClipPlane || depth >= _far || string.IsNullOrEmpty(label.text)) return null;
        var world = label.transform.position;
        if (WorldSpace.ProjectToWindow(rc, world, width, height) is not { } at) return null;
        float full = label.fontSize / 100f * PxPerUnit(cam, depth, height);
        if (full < 4) return null;
        float fade = 1 - Fog(depth);
        var words = WordsOf(label);
        if (TileFace(label) is not { } box || FaceOnScreen(box, rc, width, height) is not var (centre, faceW, faceH))
        {
            words.Wrap(float.PositiveInfinity, full);
            return new Placement(label, words, at, full, fade);
        }
        float within = label.fullSizeWithin;
        float nearness = within <= 0 ? 0 : (within * (1 + ShrinkSpan) - depth) / (within * ShrinkSpan);
        float readable = within <= 0 ? 0 : label.fontSize / 100f * PxPerUnit(cam, within, height);
        var placed = _placer.Place(words, new LabelPlacer.Face(centre, faceW, faceH), full, readable, nearness, keepClear, width);
        return placed is var (c, size) ? new Placement(label, words, c, size, fade) : null;
    }

    private static float PxPerUnit(Camera cam, float depth, int height) =>
        height / (2 * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * depth);

    private void Paint(in Placement p)
    {
        var (label, words, at, size, fade) = p;
        float lineH = size * TextLayout.LineHeight;
        var lines = words.lines;
        float top = at.Y - lines.Count * lineH / 2;
        var color = label.drawColor;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float left = at.X - line.width / 2;
            for (int q = line.start; q < line.end; q++)
            {
                var placed = words.placed[q];
                var word = words.words[placed.word];
                // A space draws no glyph.
                if (word.space) continue;
                var pos = new Vector2(left + placed.x, top + i * lineH);
                var c = LabelText.ColorOf(word, color);
                var run = new TextRun(word.text, c.WithAlpha(c.a * fade), word.bold);
                if (label.outlineColor is { } oc) TextPainter.Outline(_fonts, run, pos, size, oc);
                _fonts.Draw(run.text, pos, size, run.bold, run.color.ToRaylib());
            }
        }
    }

    /// <summary>
    /// Reuses the cached words while text, boldness and rich-text setting still match, and replaces
    /// them otherwise. The label's colour is not compared, because it is looked up at drawing time.
    /// </summary>
    private LabelText WordsOf(Text label)
    {
        bool bold = label.fontStyle == FontStyle.Bold;
        if (_words.TryGetValue(label, out var words) && words.Matches(label.text, bold, label.supportRichText)) return words;
        words = new LabelText(label.text, bold, label.supportRichText, _unitWidth);
        _words.AddOrUpdate(label, words);
        return words;
    }

    /// <summary>The box a label sits on: its own, or that of its parent or grandparent.</summary>
    private static BoxRenderer? TileFace(Text label)
    {
        var t = label.transform;
        // A disabled box does not end the search; the walk goes on to the parent.
        for (int up = 0; up < 3 && t is not null; up++, t = t.parent)
            if (t.gameObject.GetComponent<BoxRenderer>() is { enabled: true } box) return box;
        return null;
    }

    /// <summary>Window centre, width across the middle and height of the box's top face.</summary>
    private static (Vector2 centre, float width, float height)? FaceOnScreen(BoxRenderer box, Camera3D rc, int width, int height)
    {
        var m = Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center) * box.transform.localToWorldMatrix;
        // In the unit cube y 0.5 is the top face, and the same matrix as in PlaceCorners takes it
        // into the world. If any of the four edge midpoints cannot be projected the result is
        // null, and the label is laid out as if it had no tile.
        Vector2? P(float x, float z) => WorldSpace.ProjectToWindow(rc, Vector3.Transform(new Vector3(x, 0.5f, z), m), width, height);
        if (P(-0.5f, 0) is not { } left || P(0.5f, 0) is not { } right || P(0, -0.5f) is not { } near || P(0, 0.5f) is not { } far)
            return null;
        return ((left + right) / 2, Vector2.Distance(left, right), Vector2.Distance(near, far));
    }
}
