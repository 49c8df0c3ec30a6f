/*
 * Draws a square PNG cover from an id, a title and a position in the catalogue. Render takes the
 * base hue from the position and seeds one Random from the id, then paints bands, translucent
 * shapes and the initials, each over the last. All random choices share that one sequence, so
 * adding, removing or moving an rng call changes whatever is drawn after it on every cover. The
 * initials depend on the title alone.
 */
using SkiaSharp;

namespace Melodune.ContentTool;

/// <summary>
/// 512×512 covers: a banded two-colour gradient, a few geometric shapes and the title's initials, all drawn from
/// a hash of the id, so every cover differs and reads well even at 96 px. Bands keep the PNGs small.
/// </summary>
internal static class CoverArt
{
    public const int Size = 512;

    public static byte[] Render(string id, string title, int index, SKTypeface bold)
    {
        var rng = new Random(StableHash(id));
        // Steps by the golden angle, so neighbours in the list get hues far apart: 0, 137.5, 275,
        // then 52.5 degrees.
        float hue = (float)(index * 137.508 % 360);
        float hue2 = (hue + 40 + rng.Next(0, 100)) % 360;
        var c1 = SKColor.FromHsv(hue, 70 + rng.Next(0, 25), 92);
        // The first colour has brightness 92 and this one 35 to 54, so the bands always run from
        // bright to dark.
        var c2 = SKColor.FromHsv(hue2, 75 + rng.Next(0, 20), 35 + rng.Next(0, 20));

        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        DrawBands(canvas, c1, c2, rng.Next(0, 4), bands: 10);

        using var paint = new SKPaint { IsAntialias = true };
        int shapes = 4 + rng.Next(0, 4);
        for (int s = 0; s < shapes; s++)
        {
            // Shapes take a hue within 50 degrees of the base hue's opposite, which sets them off
            // from the bright end of the bands.
            var tint = SKColor.FromHsv((hue + 180 + rng.Next(-50, 50) + 360) % 360, 55 + rng.Next(0, 40), 60 + rng.Next(0, 40));
            paint.Color = tint.WithAlpha((byte)(110 + rng.Next(0, 100)));
            float x = rng.Next(0, Size), y = rng.Next(0, Size), r = 40 + rng.Next(0, 140);
            switch (rng.Next(0, 4))
            {
                case 0:
                    paint.Style = SKPaintStyle.Fill;
                    canvas.DrawCircle(x, y, r, paint);
                    break;
                case 1:
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = 10 + rng.Next(0, 20);
                    canvas.DrawCircle(x, y, r, paint);
                    break;
                case 2:
                    paint.Style = SKPaintStyle.Fill;
                    using (var path = new SKPath())
                    {
                        // 2.094 and 4.189 radians are 120 and 240 degrees, so this is an
                        // equilateral triangle in a circle of radius r, turned by a random angle.
                        double a = rng.NextDouble() * Math.PI * 2;
                        path.MoveTo(x + r * (float)Math.Cos(a), y + r * (float)Math.Sin(a));
                        path.LineTo(x + r * (float)Math.Cos(a + 2.094), y + r * (float)Math.Sin(a + 2.094));
                        path.LineTo(x + r * (float)Math.Cos(a + 4.189), y + r * (float)Math.Sin(a + 4.189));
                        path.Close();
                        canvas.DrawPath(path, paint);
                    }
                    break;
                default:
                    paint.Style = SKPaintStyle.Fill;
                    canvas.Save();
                    canvas.RotateDegrees(rng.Next(-60, 60), Size / 2f, Size / 2f);
                    // Three canvas widths long and centred on the pivot, so the bar's ends stay
                    // outside the picture at any angle.
                    canvas.DrawRect(-Size, y - r / 4, 3 * Size, r / 2, paint);
                    canvas.Restore();
                    break;
            }
        }

        using var font = new SKFont(bold, 230) { Subpixel = true };
        string initials = Initials(title);
        if (initials.Length > 2) font.Size = 170;
        float width = font.MeasureText(initials);
        var metrics = font.Metrics;
        // Ascent is negative in Skia, so this centres the text vertically: ascent -210 and descent
        // 50 put the baseline at 256 + 80 = 336.
        float baseline = Size / 2f - (metrics.Ascent + metrics.Descent) / 2;
        paint.Style = SKPaintStyle.Fill;
        paint.Color = new SKColor(0, 0, 0, 110);
        // The shadow, 8 px right and down, must come before the white letters that cover most of
        // it.
        canvas.DrawText(initials, Size / 2f - width / 2 + 8, baseline + 8, SKTextAlign.Left, font, paint);
        paint.Color = SKColors.White;
        canvas.DrawText(initials, Size / 2f - width / 2, baseline, SKTextAlign.Left, font, paint);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Blends from colour a in the first band to b in the last; direction picks the edge to start
    /// from. Needs at least two bands, since k divides by bands - 1.
    /// </summary>
    private static void DrawBands(SKCanvas canvas, SKColor a, SKColor b, int direction, int bands)
    {
        using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        float step = (float)Size / bands;
        for (int i = 0; i < bands; i++)
        {
            float k = (float)i / (bands - 1);
            paint.Color = new SKColor(Mix(a.Red, b.Red, k), Mix(a.Green, b.Green, k), Mix(a.Blue, b.Blue, k));
            // A band is 51.2 px deep at ten bands; the extra pixel overlaps its neighbour so that
            // rounding leaves no gap.
            var rect = direction switch
            {
                0 => new SKRect(0, i * step, Size, (i + 1) * step + 1),
                1 => new SKRect(i * step, 0, (i + 1) * step + 1, Size),
                2 => new SKRect(0, Size - (i + 1) * step, Size, Size - i * step + 1),
                _ => new SKRect(Size - (i + 1) * step, 0, Size - i * step + 1, Size),
            };
            canvas.DrawRect(rect, paint);
        }
    }

    private static byte Mix(byte x, byte y, float k) => (byte)Math.Round(x + (y - x) * k);

    private static readonly HashSet<string> SmallWords = ["a", "an", "the", "of", "in", "on", "at", "to", "under"];

    /// <summary>
    /// "The Edge of Night" gives "EN", "Midnight" gives "Mi", and a title without letters or digits
    /// gives "?".
    /// </summary>
    public static string Initials(string title)
    {
        var words = title.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => new string([.. w.Where(char.IsLetterOrDigit)]))
            .Where(w => w.Length > 0).ToList();
        if (words.Count == 0) return "?";
        var main = words.Where(w => !SmallWords.Contains(w.ToLowerInvariant())).ToList();
        // Small words are dropped only if two others remain: "The River" stays whole and gives
        // "TR".
        if (main.Count >= 2) words = main;
        if (words.Count == 1) return words[0][..Math.Min(2, words[0].Length)].ToUpperInvariant() is var s && s.Length == 2 ? s[0] + s[1..].ToLowerInvariant() : s;
        return string.Concat(words.Take(2).Select(w => char.ToUpperInvariant(w[0])));
    }

    /// <summary>
    /// string.GetHashCode varies between runs, which would redraw every cover; a SHA-256 prefix
    /// does not. The mask clears the sign bit, so the result is never negative.
    /// </summary>
    public static int StableHash(string s)
    {
        var bytes = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(s));
        return BitConverter.ToInt32(bytes, 0) & int.MaxValue;
    }
}
