using System.Runtime.CompilerServices;

namespace Melodune.Platform.Raylib;

/// <summary>
/// The UI pass: every active canvas in sorting order, each tree depth first in child order; images and
/// texts drawn in their rectangles, children of a <see cref="RectMask"/> clipped to it. What a mask hides
/// entirely is not drawn at all (nor are its pictures decoded), nor what a full-canvas <see cref="OpaqueBackdrop"/> covers.
/// </summary>
public sealed class UiPass
{
    private sealed record Laid(string text, int fontSize, FontStyle style, Color color, bool rich, bool wrap, bool bestFit, bool ellipsis,
        float width, float height, float size, List<TextLine> lines);

    // Round shapes up to this many window pixels across are drawn from one disc picture.
    private const float SmallDisc = 64;
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Stack of clips in window pixels. Each is already cut to the one beneath it, so testing
    /// against the top alone is enough.
    /// </summary>
    private readonly List<Raylib_cs.Rectangle> _clips = new();
    /// <summary>
    /// Weak keys: a layout lives only as long as its Text, so nothing has to remove entries.
    /// </summary>
    private readonly ConditionalWeakTable<Text, Laid> _layouts = new();
    /// <summary>
    /// Valid for the canvas being drawn; Draw replaces it before each tree.
    /// </summary>
    private CanvasMapping _map;

    public UiPass(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Stopwatch ticks the last <see cref="Draw"/> spent laying out texts anew.</summary>
    public long layoutTicks { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        // Relayout adds to this during the walk, so it stays 0 when every text drawn hits the
        // cache.
        layoutTicks = 0;
        _canvases.Clear();
        // Root canvases by sorting order, equal orders in creation order.
        _canvases.AddRange(Canvas.activeCanvases);
        foreach (var canvas in _canvases)
        {
            _map = CanvasMapping.Fit(canvas.referenceResolution, width, height);
            // Only the root's child loop starts at this index; the root's own components are still
            // drawn.
            DrawNode(canvas.gameObject, OpaqueBackdrop.FirstShownChild(canvas.transform));
        }
    }

    /// <summary>
    /// An inactive object ends its whole branch, but a hidden one only skips its own drawing: its
    /// children may reach outside its rectangle and are tested themselves.
    /// </summary>
    private void DrawNode(GameObject go, int firstChild = 0)
    {
        if (!go.activeInHierarchy) return;
        var rt = go.transform as RectTransform;
        if (rt is not null && !Hidden(rt))
        {
            // By index: the list's enumerator would be an allocation per object per frame.
            var components = go.components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Image { enabled: true } img) DrawImage(img, rt);
                else if (c is Text { enabled: true } txt) DrawText(txt, rt);
            }
        }
        // Pushed after the object's own components, so a mask cuts its children but not its own
        // image.
        bool masked = rt is not null && go.GetComponent<RectMask>() is { enabled: true };
        if (masked) PushClip(_map.ToWindow(rt!.canvasRect));
        var t = go.transform;
        for (int i = firstChild; i < t.childCount; i++) DrawNode(t.GetChild(i).gameObject);
        if (masked) PopClip();
    }

    // Outside the innermost mask: nothing of this object's own drawing would show.
    private bool Hidden(RectTransform rt)
    {
        // Touching edges count as outside: with a clip from 0 to 100, a rectangle starting at 100
        // is hidden.
        if (_clips.Count == 0) return false;
        var clip = _clips[^1];
        var r = _map.ToWindow(rt.canvasRect);
        return r.X >= clip.X + clip.Width || r.X + r.Width <= clip.X || r.Y >= clip.Y + clip.Height || r.Y + r.Height <= clip.Y;
    }

    private void PushClip(Raylib_cs.Rectangle r)
    {
        // Intersects with the enclosing clip, so an inner mask can't show more than the outer one.
        // Spans 0 to 100 and 60 to 150 leave 60 to 100; without overlap the size is held at 0
        // instead of going negative.
        if (_clips.Count > 0)
        {
            var p = _clips[^1];
            float x0 = MathF.Max(r.X, p.X), y0 = MathF.Max(r.Y, p.Y);
            float x1 = MathF.Min(r.X + r.Width, p.X + p.Width), y1 = MathF.Min(r.Y + r.Height, p.Y + p.Height);
            r = new Raylib_cs.Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Add(r);
        Scissor(r);
    }

    private void PopClip()
    {
        // raylib keeps a single scissor rectangle, not a stack, so the enclosing one has to be set
        // again here.
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) Scissor(_clips[^1]);
        else RL.EndScissorMode();
    }

    private static void Scissor(Raylib_cs.Rectangle r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private void DrawImage(Image img, RectTransform rt)
    {
        if (img.drawColor.a <= 0) return;
        var r = _map.ToWindow(rt.canvasRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = img.drawColor.ToRaylib();
        // Get comes before Pending because the first Get starts the decode. No texture and nothing
        // pending means there is no sprite or its picture failed, and the plain shapes below are
        // drawn instead.
        var tex = img.sprite is { } sprite ? _textures.Get(sprite.texture) : null;
        // A picture still being decoded shows a frame or two later rather than as a plain box now.
        if (tex is null && img.sprite is { } pending && _textures.Pending(pending.texture)) return;
        float fill = img.type == ImageType.Filled ? img.fillAmount : 1f;
        if (fill <= 0) return;

        // Drawn in the flat colour, without the texture. Angles run clockwise from -90, the top: a
        // fill of 0.25 ends at 0, three o'clock.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && fill < 1)
        {
            // A pie from twelve o'clock, clockwise, clipped to the rectangle; a round image stays round.
            PushClip(r);
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float side = MathF.Min(r.Width, r.Height);
            bool round = Round(img, rt);
            // Half the diagonal lets the pie reach the corners, where the clip trims it: a 30 by
            // 40 rectangle gives 25.
            float radius = round ? side / 2 : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
            RL.DrawCircleSector(c, radius, -90, -90 + 360 * fill, 48, color);
            PopClip();
            return;
        }

        var src = tex is { } t ? new Raylib_cs.Rectangle(0, 0, t.Width, t.Height) : default;
        // Source and target shrink by the same share, so the picture is cut off, not squashed.
        // Horizontal keeps the left part, any other method the bottom: at height 100 and fill 0.25
        // the top edge moves down 75 and the lowest quarter of the picture remains.
        if (img.type == ImageType.Filled && fill < 1)
        {
            if (img.fillMethod == FillMethod.Horizontal)
            {
                r.Width *= fill;
                src.Width *= fill;
            }
            else
            {
                float h = r.Height * fill;
                r.Y += r.Height - h;
                r.Height = h;
                src.Y += src.Height * (1 - fill);
                src.Height *= fill;
            }
        }

        if (tex is { } texture)
        {
            // Fits the picture inside the rectangle and centres it: 200 by 100 in a 100 by 100 box
            // gives k = 0.5, so 100 by 50 with 25 free above and below.
            if (img.preserveAspect && src.Width > 0 && src.Height > 0)
            {
                float k = MathF.Min(r.Width / src.Width, r.Height / src.Height);
                float w = src.Width * k, h = src.Height * k;
                r = new Raylib_cs.Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
            }
            RL.DrawTexturePro(texture, src, r, Vector2.Zero, 0, color);
        }
        else if (img.cornerRadius > 0 && Round(img, rt) && MathF.Abs(r.Width - r.Height) < 1 && r.Width <= SmallDisc)
        {
            var disc = _textures.Disc();
            RL.DrawTexturePro(disc, new Raylib_cs.Rectangle(0, 0, disc.Width, disc.Height), r, Vector2.Zero, 0, color);
        }
        else if (img.cornerRadius > 0)
        {
            // raylib takes roundness as a share of half the shorter side: a radius of 10 on 40 by
            // 100 gives 0.5.
            float radius = img.cornerRadius * _map.scale;
            float roundness = Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0, 1);
            RL.DrawRectangleRounded(r, roundness, 10, color);
        }
        else RL.DrawRectangleRec(r, color);
    }

    /// <summary>
    /// True when the corners meet along the shorter side. Both values are in canvas units, so no
    /// scale is needed.
    /// </summary>
    private static bool Round(Image img, RectTransform rt) => img.cornerRadius * 2 >= MathF.Min(rt.canvasRect.width, rt.canvasRect.height);

    private void DrawText(Text txt, RectTransform rt)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.drawColor.a <= 0) return;
        var rect = rt.canvasRect;
        var laid = LayoutOf(txt, rect);
        float lineH = laid.size * TextLayout.LineHeight;
        float blockH = laid.lines.Count * lineH;
        int a = (int)txt.alignment;
        int row = a / 3, col = a % 3;
        // Canvas y grows upward: the block's top edge in canvas units.
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + blockH) / 2,
            _ => rect.y + blockH,
        };
        float px = laid.size * _map.scale;
        for (int i = 0; i < laid.lines.Count; i++)
        {
            var line = laid.lines[i];
            float left = col switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.width) / 2,
                _ => rect.xMax - line.width,
            };
            var lineTop = _map.CanvasToScreen(new Vector2(left, top - i * lineH));
            var windowTop = new Vector2(lineTop.X, _map.windowHeight - lineTop.Y);
            // By index: a foreach over the interface would box its enumerator for every line of every frame.
            var runs = line.runs;
            for (int j = 0; j < runs.Count; j++)
            {
                var pr = runs[j];
                var pos = windowTop + new Vector2(pr.x * _map.scale, 0);
                if (txt.outlineColor is { } oc) TextPainter.Outline(_fonts, pr.run, pos, px, oc);
                _fonts.Draw(pr.run.text, pos, px, pr.run.bold, pr.run.color.ToRaylib());
            }
        }
    }

    private Laid LayoutOf(Text t, Rect rect)
    {
        if (_layouts.TryGetValue(t, out var c) && c.text == t.text && c.fontSize == t.fontSize && c.style == t.fontStyle
            && c.color == t.drawColor && c.rich == t.supportRichText && c.wrap == t.wrap && c.bestFit == t.bestFit && c.ellipsis == t.ellipsis
            && c.width == rect.width && c.height == rect.height)
            return c;
        return Relayout(t, rect);
    }

    // Apart from the cached path: its lambdas capture the arguments, which would allocate on every call.
    private Laid Relayout(Text t, Rect rect)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        float size = t.fontSize;
        bool bold = t.fontStyle == FontStyle.Bold;
        var shown = t.ellipsis ? TextMetrics.Ellipsize(t.text, rect.width, str => _fonts.Width(str, bold, size)) : t.text;
        var runs = TextRuns.Of(shown, t.drawColor, bold, t.supportRichText && !t.ellipsis);
        float maxW = t.wrap && !t.ellipsis ? rect.width : float.PositiveInfinity;
        List<TextLine> Lay(float s) => TextLayout.Layout(runs, maxW, (str, b) => _fonts.Width(str, b, s));
        var lines = Lay(size);
        if (t.bestFit)
        {
            bool Fits(List<TextLine> ls, float s) => ls.Count * s * TextLayout.LineHeight <= rect.height + 0.5f && ls.All(l => l.width <= rect.width + 0.5f);
            float min = t.fontSize / 2f;
            while (!Fits(lines, size) && size > min)
            {
                size = MathF.Max(min, size - MathF.Max(1, size * 0.06f));
                lines = Lay(size);
            }
        }
        var laid = new Laid(t.text, t.fontSize, t.fontStyle, t.drawColor, t.supportRichText, t.wrap, t.bestFit, t.ellipsis, rect.width, rect.height, size, lines);
        _layouts.AddOrUpdate(t, laid);
        layoutTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return laid;
    }
}
