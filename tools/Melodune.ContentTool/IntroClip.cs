/*
 * Draws the 80 frames of the intro clip and writes them as a video. Write hands VideoFile a lazy
 * sequence of Render calls; Render turns the frame number into seconds and paints sky, lanes,
 * notes or letters, and the closing line on a new surface. Nothing carries over between frames, so
 * each drawing step works out its phase from the time alone. Lanes and notes share LaneEdgeX,
 * DepthY and BarDepth, which keeps the notes inside their lanes when the geometry changes.
 */
using Melodune.Platform;
using SkiaSharp;

namespace Melodune.ContentTool;

/// <summary>
/// The intro clip, 4 s: three lanes draw themselves toward the horizon, one note per letter runs down them, and
/// each note that reaches the bar bursts into a letter that flies up into the name; a gold line and the
/// tagline close it. Every picture is a function of its frame number alone, so the file is the same each run.
/// </summary>
internal static class IntroClip
{
    public const int Width = 360, Height = 640, FrameRate = 20, Frames = 80;
    private const string Name = "MELODUNE";
    private const string Tagline = "Play the words. Feel the beat.";
    /// <summary>
    /// The lane, 0 to 2, for each letter of Name; DrawNote indexes both by the same i, so a longer
    /// name needs more entries here.
    /// </summary>
    private static readonly int[] NoteLanes = [1, 0, 2, 1, 2, 0, 1, 2];

    private static readonly SKColor SkyTop = new(0x2B, 0x13, 0x52), SkyBottom = new(0x07, 0x06, 0x0F);
    private static readonly SKColor Pink = new(0xE8, 0x70, 0xFA), Cyan = new(0x00, 0xB0, 0xFF), Gold = new(0xFF, 0xBD, 0x00);

    private const float HorizonY = 190, BarY = 520, WordY = 330;
    private const float NoteTravel = 0.7f, LetterFlight = 0.35f;

    public static void Write(string file, SKTypeface bold)
    {
        // File.Create does not make missing folders, so this has to come first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var output = File.Create(file);
        VideoFile.Write(output, Width, Height, FrameRate, Enumerable.Range(0, Frames).Select(f => Render(f, bold)));
    }

    public static byte[] Render(int frame, SKTypeface bold)
    {
        float t = (float)frame / FrameRate;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        DrawSky(c);
        DrawLanes(c, t);
        using var font = new SKFont(bold, 46) { Subpixel = true };
        float[] slots = LetterSlots(font);
        for (int i = 0; i < Name.Length; i++) DrawNote(c, font, slots, i, t);
        DrawClosing(c, font, bold, t);
        // Four bytes per pixel in rows of Width * 4, 921,600 bytes in all; the size must match
        // info, because ReadPixels writes through a raw pointer to the pinned array.
        var pixels = new byte[Width * Height * 4];
        unsafe
        {
            fixed (byte* p = pixels) surface.ReadPixels(info, (nint)p, Width * 4, 0, 0);
        }
        return pixels;
    }

    /// <summary>
    /// Starts fast and slows down: Ease(0.5) is 0.75. The clamp gives 0 before a phase and 1 after
    /// it, so callers can pass times outside the phase.
    /// </summary>
    private static float Ease(float x) => 1 - (1 - Math.Clamp(x, 0, 1)) * (1 - Math.Clamp(x, 0, 1));
    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    // Bands rather than a smooth ramp: the same look on the phone-sized screen, and no dithering noise.
    private static void DrawSky(SKCanvas c)
    {
        const int bands = 12;
        using var paint = new SKPaint();
        for (int b = 0; b < bands; b++)
        {
            float k = b / (bands - 1f);
            paint.Color = new SKColor((byte)Lerp(SkyTop.Red, SkyBottom.Red, k), (byte)Lerp(SkyTop.Green, SkyBottom.Green, k), (byte)Lerp(SkyTop.Blue, SkyBottom.Blue, k));
            // Bands are about 53.3 px high; the extra pixel hides the seams between them.
            c.DrawRect(0, Height * b / (float)bands, Width, Height / (float)bands + 1, paint);
        }
    }

    // Lane edges run from the horizon's point to the bottom; x is at a depth k (0 horizon, 1 bottom).
    private static float LaneEdgeX(int edge, float k) => Lerp(Width / 2f + (edge - 1.5f) * 14, Width / 2f + (edge - 1.5f) * 150, k);
    private static float DepthY(float k) => Lerp(HorizonY, Height, k);
    /// <summary>
    /// The bar's place on the depth scale: 330 / 450, about 0.73.
    /// </summary>
    private static float BarDepth => (BarY - HorizonY) / (Height - HorizonY);

    private static void DrawLanes(SKCanvas c, float t)
    {
        // The lines reach full length 0.6 s in; grow is the depth of their lower end, so they
        // lengthen along the perspective.
        float grow = Ease(t / 0.6f);
        // Once the name stands, the lanes step back behind it.
        byte laneAlpha = t < 3f ? (byte)150 : (byte)60;
        using var paint = new SKPaint { IsAntialias = true, StrokeWidth = 3, Style = SKPaintStyle.Stroke, Color = Cyan.WithAlpha(laneAlpha) };
        // Four edges bound three lanes; lane n lies between edges n and n + 1.
        for (int e = 0; e < 4; e++)
            c.DrawLine(LaneEdgeX(e, 0), DepthY(0), LaneEdgeX(e, grow), DepthY(grow), paint);
        if (t < 0.4f) return;
        // The bar fades in from 0.4 to 0.7 s, up to alpha 230.
        paint.Color = Pink.WithAlpha((byte)(230 * Ease((t - 0.4f) / 0.3f)));
        paint.StrokeWidth = 6;
        c.DrawLine(LaneEdgeX(0, BarDepth) - 6, BarY, LaneEdgeX(4, BarDepth) + 6, BarY, paint);
    }

    /// <summary>
    /// Sets the letters in a row centred on the picture and returns the middle of each, since
    /// DrawNote draws with centre alignment. It must measure with the font that draws them, or the
    /// spacing drifts.
    /// </summary>
    private static float[] LetterSlots(SKFont font)
    {
        const float gap = 4;
        var widths = Name.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        float x = Width / 2f - (widths.Sum() + gap * (Name.Length - 1)) / 2;
        var slots = new float[Name.Length];
        for (int i = 0; i < Name.Length; i++)
        {
            slots[i] = x + widths[i] / 2;
            x += widths[i] + gap;
        }
        return slots;
    }

    private static void DrawNote(SKCanvas c, SKFont font, float[] slots, int i, float t)
    {
        // The first note runs from 0.5 to 1.2 s. The last, i = 7, starts at 1.9, hits at 2.6, and
        // its letter lands at 2.95, just after DrawClosing begins; a longer name or wider spacing
        // shifts these against the fixed closing times.
        float spawn = 0.5f + i * 0.2f, hit = spawn + NoteTravel;
        int lane = NoteLanes[i];
        using var paint = new SKPaint { IsAntialias = true };
        if (t >= spawn && t < hit)
        {
            // Moves evenly in depth from near the horizon to the bar. The note is 80% of its
            // lane's width, so it grows from about 13 to 91 px on the way.
            float k = Lerp(0.02f, BarDepth, (t - spawn) / NoteTravel);
            float x = (LaneEdgeX(lane, k) + LaneEdgeX(lane + 1, k)) / 2, w = (LaneEdgeX(lane + 1, k) - LaneEdgeX(lane, k)) * 0.8f;
            paint.Color = i % 2 == 0 ? Pink : Cyan;
            c.DrawRoundRect(x - w / 2, DepthY(k) - w * 0.22f, w, w * 0.44f, w * 0.12f, w * 0.12f, paint);
            return;
        }
        // Only a note that has not started yet gets this far with t below hit.
        if (t < hit) return;
        float hitX = (LaneEdgeX(lane, BarDepth) + LaneEdgeX(lane + 1, BarDepth)) / 2;
        float burst = (t - hit) / 0.3f;
        // The ring widens and fades for about a quarter second; stopping before burst reaches 1
        // keeps stroke width and alpha positive.
        if (burst < 0.85f)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 4 * (1 - burst);
            paint.Color = Gold.WithAlpha((byte)(255 * (1 - burst)));
            c.DrawCircle(hitX, BarY, 10 + 50 * burst, paint);
            paint.Style = SKPaintStyle.Fill;
        }
        float fly = Ease((t - hit) / LetterFlight);
        float x0 = Lerp(hitX, slots[i], fly), y0 = Lerp(BarY, WordY, fly);
        float size = Lerp(0.45f, 1, fly);
        var letter = Name[i].ToString();
        c.Save();
        // Move first, then scale: the letter then grows about its own anchor, from 0.45 to full
        // size, instead of about the picture's corner.
        c.Translate(x0, y0);
        c.Scale(size);
        // The glow comes on as the letter lands: a soft edge in flight would change most of its pixels each frame.
        if (fly >= 1)
        {
            paint.Color = Pink.WithAlpha(150);
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawText(letter, 0, 0, SKTextAlign.Center, font, paint);
            // Without this reset the white letter on top would be blurred as well.
            paint.MaskFilter = null;
        }
        paint.Color = fly < 1 ? Pink : SKColors.White;
        c.DrawText(letter, 0, 0, SKTextAlign.Center, font, paint);
        c.Restore();
    }

    private static void DrawClosing(SKCanvas c, SKFont font, SKTypeface bold, float t)
    {
        const float lineStart = 2.9f;
        if (t < lineStart) return;
        float half = font.MeasureText(Name) / 2 + 14;
        float sweep = Ease((t - lineStart) / 0.4f);
        using var paint = new SKPaint { IsAntialias = true, Color = Gold };
        // The left end stays fixed and the width grows with sweep, so the line is drawn from left
        // to right between 2.9 and 3.3 s.
        c.DrawRoundRect(Width / 2f - half, WordY + 18, 2 * half * sweep, 6, 3, 3, paint);
        // The tagline fades in from 3.2 to 3.6 s, which leaves the full picture standing until the
        // clip ends at 4 s.
        float fade = Ease((t - 3.2f) / 0.4f);
        if (fade <= 0) return;
        using var small = new SKFont(bold, 19) { Subpixel = true };
        paint.Color = Pink.WithAlpha((byte)(255 * fade));
        c.DrawText(Tagline, Width / 2f, WordY + 58, SKTextAlign.Center, small, paint);
    }
}
