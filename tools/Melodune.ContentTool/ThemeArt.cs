/*
 * Draws the menus' pictures with SkiaSharp and writes them as PNG files. Render is the way in: for
 * every Look in the table it has Save make a transparent canvas, pass it to Sky, Pattern or Decor
 * and encode the result, then does the same for the frames and the glow. Pattern and Decor hand
 * one SKPaint down to their helpers, so a style, shader or mask left on it carries into the next
 * shape drawn. Random numbers come from constant seeds, so a run draws the same shapes as the one
 * before.
 */
using SkiaSharp;

namespace Melodune.ContentTool;

/// <summary>
/// The menus' three looks, drawn from fixed seeds: per theme a sky, a pattern that tiles vertically (it scrolls
/// behind the lists), a decor layer in front of the sky, and the screen frames; plus a white glow that the game tints.
/// Pictures are 720×1280, a 9:16 screen.
/// </summary>
internal static class ThemeArt
{
    public const int W = 720, H = 1280;

    /// <summary>
    /// The gradient reads sky and stops in pairs, so both arrays need the same length, with the
    /// stops rising from 0 to 1. Theme 0 needs at least two shapes, because Pattern colours its
    /// notes with shapes[1].
    /// </summary>
    private sealed record Look(SKColor[] sky, float[] stops, SKColor glow, SKPoint glowAt, float glowRadius, SKColor[] shapes, SKColor land, SKColor rim);

    /// <summary>
    /// The index is the theme number: it goes into the file names and selects the branch in Pattern
    /// and Decor, so moving an entry gives its colours to another theme's shapes. A fourth entry
    /// would get Pattern's default rings and Decor's dunes.
    /// </summary>
    private static readonly Look[] Looks =
    [
        // Purple night: a violet sky, a pink moon, dunes under a neon rim.
        new([new(0x1A, 0x0B, 0x3D), new(0x3A, 0x17, 0x6E), new(0x24, 0x0F, 0x4A), new(0x09, 0x06, 0x14)], [0, 0.35f, 0.7f, 1],
            new(0xF0, 0x7C, 0xFF), new(560, 250), 330, [new(0xFF, 0xFF, 0xFF), new(0xE8, 0x70, 0xFA), new(0x8F, 0xB8, 0xFF)],
            new(0x12, 0x08, 0x2A), new(0xE8, 0x70, 0xFA)),
        // Golden hour: an amber sky over a low sun, warm dust in the air, dark dunes.
        new([new(0x2E, 0x12, 0x0A), new(0x8A, 0x36, 0x12), new(0xE3, 0x8A, 0x2B), new(0x3A, 0x16, 0x08)], [0, 0.38f, 0.62f, 1],
            new(0xFF, 0xD2, 0x5A), new(360, 760), 380, [new(0xFF, 0xE6, 0x9A), new(0xFF, 0xBD, 0x00), new(0xFF, 0x9A, 0x4A)],
            new(0x2A, 0x10, 0x06), new(0xFF, 0xBD, 0x00)),
        // Red stage: a crimson hall, spotlights from above, an equaliser skyline.
        new([new(0x14, 0x02, 0x07), new(0x5C, 0x0A, 0x1C), new(0x2E, 0x05, 0x10), new(0x08, 0x01, 0x03)], [0, 0.42f, 0.72f, 1],
            new(0xFF, 0x4D, 0x6A), new(360, 120), 420, [new(0xFF, 0x4D, 0x6A), new(0xFF, 0x9E, 0x7A), new(0xFF, 0xFF, 0xFF)],
            new(0x10, 0x02, 0x06), new(0xFF, 0x4D, 0x6A)),
    ];

    public static void Render(string dir)
    {
        Directory.CreateDirectory(dir);
        for (int t = 0; t < Looks.Length; t++)
        {
            // The lambdas capture the loop variable itself, not its value. That works because Save
            // calls them before it returns; run after the loop, they would index past the end of
            // Looks.
            Save(Path.Combine(dir, $"sky{t}.png"), c => Sky(c, Looks[t]));
            Save(Path.Combine(dir, $"pattern{t}.png"), c => Pattern(c, Looks[t], t));
            Save(Path.Combine(dir, $"decor{t}.png"), c => Decor(c, Looks[t], t));
        }
        // Frames take their colours from here and not from Looks, so a change to a theme's rim
        // does not reach them.
        Save(Path.Combine(dir, "frame0.png"), c => Frame(c, new SKColor(0xE8, 0x70, 0xFA), new SKColor(0x7A, 0x5C, 0xFF)));
        Save(Path.Combine(dir, "frame1.png"), c => Frame(c, new SKColor(0xFF, 0xD6, 0x6B), new SKColor(0xFF, 0x6A, 0x3D)));
        Save(Path.Combine(dir, "glow.png"), Glow, 256, 256);
    }

    /// <summary>
    /// The folder must exist already, which is why Render creates it first; a file of the same name
    /// is overwritten. Whatever is drawn beyond w×h is cut off, and the drawing methods use that to
    /// let shapes overrun the edges.
    /// </summary>
    private static void Save(string file, Action<SKCanvas> draw, int w = W, int h = H)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    private static void Sky(SKCanvas c, Look look)
    {
        using var paint = new SKPaint { IsAntialias = true, IsDither = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), look.sky, look.stops, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, W, H, paint);
        // One colour at falling alpha: the last stop is fully transparent and Clamp extends it
        // outwards, so the full-size rectangle below leaves no visible edge around the glow.
        paint.Shader = SKShader.CreateRadialGradient(look.glowAt, look.glowRadius,
            [look.glow.WithAlpha(150), look.glow.WithAlpha(40), look.glow.WithAlpha(0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, W, H, paint);
        // A shader takes precedence over the paint's colour, so it has to go before the plain
        // discs are drawn.
        paint.Shader = null;
        // The moon or the sun itself.
        paint.Color = look.glow.WithAlpha(230);
        // The disc scales with the glow: a radius of 330 gives 72.6 here and 52.8 for the paler
        // core on top of it.
        c.DrawCircle(look.glowAt, look.glowRadius * 0.22f, paint);
        paint.Color = SKColors.White.WithAlpha(90);
        c.DrawCircle(look.glowAt, look.glowRadius * 0.16f, paint);
    }

    // Shapes near an edge are drawn again a picture's height away, so copies stacked on top of each other join.
    private static void Pattern(SKCanvas c, Look look, int theme)
    {
        var rng = new Random(1000 + theme);
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Next(0, W), y = rng.Next(0, H);
            var color = look.shapes[rng.Next(look.shapes.Length)];
            foreach (float dy in new[] { -H, 0, H })
            {
                switch (theme)
                {
                    case 0:
                        Star(c, paint, x, y + dy, 2 + rng.Next(0, 5) * 0.8f, color.WithAlpha((byte)(90 + rng.Next(0, 140))));
                        break;
                    case 1:
                        paint.Style = SKPaintStyle.Fill;
                        paint.Color = color.WithAlpha((byte)(25 + rng.Next(0, 60)));
                        c.DrawCircle(x, y + dy, 6 + rng.Next(0, 40), paint);
                        break;
                    // Next excludes its upper bound, so rings get a radius of 10 to 69, a line of
                    // 2 to 5 and an alpha of 30 to 99.
                    default:
                        paint.Style = SKPaintStyle.Stroke;
                        paint.StrokeWidth = 2 + rng.Next(0, 4);
                        paint.Color = color.WithAlpha((byte)(30 + rng.Next(0, 70)));
                        c.DrawCircle(x, y + dy, 10 + rng.Next(0, 60), paint);
                        break;
                }
                rng = new Random(rng.Next() ^ (int)dy);
            }
        }
        // The notes use a generator of their own, so changing the number of stars or their random
        // draws leaves the notes where they are.
        if (theme == 0)
        {
            // A few music notes among the stars.
            var r = new Random(77);
            for (int i = 0; i < 9; i++)
            {
                float x = r.Next(40, W - 40), y = r.Next(40, H - 40);
                paint.Style = SKPaintStyle.Fill;
                paint.Color = look.shapes[1].WithAlpha(70);
                Note(c, paint, x, y, 22 + r.Next(0, 18));
            }
        }
    }

    private static void Star(SKCanvas c, SKPaint paint, float x, float y, float r, SKColor color)
    {
        paint.Style = SKPaintStyle.Fill;
        paint.Color = color;
        c.DrawCircle(x, y, r, paint);
        // Pattern passes radii of 2, 2.8, 3.6, 4.4 or 5.2, so only the two largest sizes go on to
        // get the cross of rays, at half the disc's alpha.
        if (r < 4) return;
        paint.StrokeWidth = 1.5f;
        paint.Style = SKPaintStyle.Stroke;
        paint.Color = color.WithAlpha((byte)(color.Alpha / 2));
        c.DrawLine(x - r * 3, y, x + r * 3, y, paint);
        c.DrawLine(x, y - r * 3, x, y + r * 3, paint);
    }

    // An eighth note drawn from shapes, so it needs no font.
    private static void Note(SKCanvas c, SKPaint paint, float x, float y, float size)
    {
        // Only the head is tilted: Restore drops the rotation before the stem, which has to stay
        // upright. The caller sets the fill style and the colour.
        c.Save();
        c.RotateDegrees(-20, x, y);
        c.DrawOval(x, y, size * 0.55f, size * 0.4f, paint);
        c.Restore();
        c.DrawRect(x + size * 0.42f, y - size * 1.9f, size * 0.14f, size * 1.9f, paint);
        using var flag = new SKPath();
        // The flag starts at the stem's top right corner, 0.42 + 0.14 = 0.56 of the size to the
        // right of the head's centre. At size 30 that is 16.8 right and 57 up.
        flag.MoveTo(x + size * 0.56f, y - size * 1.9f);
        flag.QuadTo(x + size * 1.3f, y - size * 1.4f, x + size * 0.9f, y - size * 0.8f);
        flag.QuadTo(x + size * 1.0f, y - size * 1.35f, x + size * 0.56f, y - size * 1.5f);
        flag.Close();
        c.DrawPath(flag, paint);
    }

    private static void Decor(SKCanvas c, Look look, int theme)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        if (theme == 2)
        {
            // Beams go first so that the bars stand in front of them.
            Spotlights(c, paint, look);
            Equaliser(c, paint, look);
            return;
        }
        // Two rows of dunes, the far one lighter, each with a thin lit rim.
        Dunes(c, paint, H - 250, 70, look.land.WithAlpha(200), look.rim.WithAlpha(120), seed: 3 + theme);
        // Drawn second and with opaque land, the near row covers the lower part of the far one.
        // Its different seed gives it another outline.
        Dunes(c, paint, H - 150, 90, look.land, look.rim.WithAlpha(200), seed: 11 + theme);
    }

    private static void Dunes(SKCanvas c, SKPaint paint, float baseY, float height, SKColor fill, SKColor rim, int seed)
    {
        var rng = new Random(seed);
        using var path = new SKPath();
        path.MoveTo(0, H);
        path.LineTo(0, baseY);
        float x = 0;
        // Each curve starts where the last one ended, so the ridge has no gaps. Widths run from
        // 180 to 379, which takes two to four curves; the last may end beyond W, where the canvas
        // cuts it off.
        while (x < W)
        {
            // This is the curve's control point, which pulls the ridge up without being reached.
            // With a height of 70 it lies 28 to 70 above baseY, and the crest rises only about
            // half as far above the line between the curve's ends.
            float w = 180 + rng.Next(0, 200), top = baseY - height * (0.4f + (float)rng.NextDouble() * 0.6f);
            path.QuadTo(x + w * 0.45f, top, x + w, baseY - rng.Next(0, 30));
            x += w;
        }
        path.LineTo(W, H);
        path.Close();
        paint.Style = SKPaintStyle.Fill;
        paint.Color = fill;
        c.DrawPath(path, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3;
        paint.Color = rim;
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 4);
        c.DrawPath(path, paint);
        // The paint is shared, so a blur left on it would soften the fill of the next row.
        paint.MaskFilter = null;
    }

    private static void Spotlights(SKCanvas c, SKPaint paint, Look look)
    {
        foreach (var (x, angle) in new[] { (120f, 18f), (600f, -18f), (360f, 0f) })
        {
            // Save and Restore keep the turns from adding up from beam to beam. The gradient is
            // turned with the canvas, so it fades along the beam and not straight down the screen.
            c.Save();
            c.RotateDegrees(angle, x, 0);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H * 0.9f),
                [look.glow.WithAlpha(70), look.glow.WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp);
            using var beam = new SKPath();
            // Starting above the canvas hides the lamp's flat end even when tilted: at 18 degrees
            // its lower corner is still about 3 pixels above the top edge.
            beam.MoveTo(x - 20, -10);
            beam.LineTo(x + 20, -10);
            beam.LineTo(x + 170, H * 0.9f);
            beam.LineTo(x - 170, H * 0.9f);
            beam.Close();
            c.DrawPath(beam, paint);
            c.Restore();
        }
        paint.Shader = null;
    }

    private static void Equaliser(SKCanvas c, SKPaint paint, Look look)
    {
        var rng = new Random(29);
        const float bar = 30, gap = 10;
        // Bars start 40 apart, from 6 to 686, so 18 fit and the last ends at 716, inside the width
        // of 720.
        for (float x = 6; x < W; x += bar + gap)
        {
            // A sine wave about 440 pixels long shapes the skyline and the random part roughens
            // it, for heights from 60 to just under 290. At x = 6 the wave gives about 92, so that
            // bar is 152 to 211 high.
            float h = 60 + (float)(Math.Sin(x / 70) * 0.5 + 0.5) * 170 + rng.Next(0, 60);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, H - h), new SKPoint(0, H),
                [look.rim.WithAlpha(170), look.land.WithAlpha(250)], [0, 0.7f], SKShaderTileMode.Clamp);
            // The extra 10 pushes the lower rounded corners below the screen, so the bar looks cut
            // off by the edge.
            c.DrawRoundRect(x, H - h, bar, h + 10, 6, 6, paint);
            paint.Shader = null;
            paint.Color = SKColors.White.WithAlpha(160);
            // The cap is 7 high and starts 14 above the bar, which leaves a gap of 7.
            c.DrawRoundRect(x, H - h - 14, bar, 7, 3, 3, paint);
        }
    }

    // A thin neon border just inside the screen's edge, with brighter corners.
    private static void Frame(SKCanvas c, SKColor main, SKColor second)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        var rect = new SKRect(10, 10, W - 10, H - 10);
        paint.StrokeWidth = 10;
        paint.Color = main.WithAlpha(70);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
        c.DrawRoundRect(rect, 42, 42, paint);
        paint.MaskFilter = null;
        paint.StrokeWidth = 3;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, H), [main, second, main], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        c.DrawRoundRect(rect, 42, 42, paint);
        paint.Shader = null;
        paint.StrokeWidth = 6;
        paint.Color = main;
        paint.StrokeCap = SKStrokeCap.Round;
        foreach (var (x, y, dx, dy) in new[] { (10f, 10f, 1f, 1f), (W - 10f, 10f, -1f, 1f), (10f, H - 10f, 1f, -1f), (W - 10f, H - 10f, -1f, -1f) })
        {
            // Strokes start 60 from the corner, clear of the 42 radius curve, and lie 4 inside the
            // border. At the top left this one runs from x = 70 to 140 at y = 14; dx and dy mirror
            // it for the other corners.
            c.DrawLine(x + dx * 60, y + dy * 4, x + dx * 130, y + dy * 4, paint);
            c.DrawLine(x + dx * 4, y + dy * 60, x + dx * 4, y + dy * 130, paint);
        }
    }

    private static void Glow(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The radius is half the picture's side, so the light has faded to nothing where it meets
        // the edges and the square does not show.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [SKColors.White, SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0)], [0, 0.35f, 1], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 256, 256, paint);
    }
}
