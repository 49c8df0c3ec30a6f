using SkiaSharp;

namespace Melodune.ContentTool;

/// <summary>
/// The game's desktop icon: the splash logo's three lanes with a note in each and the pink bar across them, on a
/// rounded violet tile. Drawn at every size the desktop asks for, rather than scaled from one picture, so that the
/// small ones stay sharp.
/// </summary>
internal static class AppIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly SKColor Night = new(0x1A, 0x0B, 0x3D), Dusk = new(0x3A, 0x17, 0x6E);
    private static readonly SKColor Pink = new(0xE8, 0x70, 0xFA), Cyan = new(0x00, 0xB0, 0xFF), Gold = new(0xFF, 0xBD, 0x00);

    /// <summary>Writes melodune-N.png for every size into <paramref name="dir"/>.</summary>
    public static void Render(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var size in Sizes)
        {
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.Scale(size / 512f);
            Draw(surface.Canvas);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, $"melodune-{size}.png"), data.ToArray());
        }
    }

    // On a 512-unit square.
    private static void Draw(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512), [Dusk, Night], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(16, 16, 496, 496), 96, 96, paint);
        paint.Shader = null;

        SKColor[] notes = [Pink, Cyan, Pink];
        float[] noteTop = [150, 96, 196];
        for (int lane = 0; lane < 3; lane++)
        {
            float x = 136 + lane * 120;
            paint.Color = new SKColor(0xFF, 0xFF, 0xFF, 0x30);
            c.DrawRoundRect(new SKRect(x - 46, 64, x + 46, 448), 18, 18, paint);
            paint.Color = notes[lane];
            c.DrawRoundRect(new SKRect(x - 40, noteTop[lane], x + 40, noteTop[lane] + 64), 16, 16, paint);
        }
        paint.Color = Pink;
        c.DrawRoundRect(new SKRect(60, 338, 452, 362), 12, 12, paint);
        paint.Color = Gold;
        c.DrawRoundRect(new SKRect(120, 400, 392, 416), 8, 8, paint);
    }
}
