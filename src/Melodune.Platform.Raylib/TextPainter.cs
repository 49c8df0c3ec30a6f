/*
 * Fakes an outline by drawing the run four times, shifted left, right, up and down; the caller
 * must draw the fill afterwards to cover the middle.
 */
namespace Melodune.Platform.Raylib;

internal static class TextPainter
{
    public static void Outline(FontSet fonts, TextRun run, Vector2 pos, float size, Color outline)
    {
        // Size 36 gives a shift of 2; below 18 it stays at 1.
        float o = MathF.Max(1, size / 18);
        var c = outline.ToRaylib(run.color.a);
        fonts.Draw(run.text, pos + new Vector2(-o, 0), size, run.bold, c);
        fonts.Draw(run.text, pos + new Vector2(o, 0), size, run.bold, c);
        fonts.Draw(run.text, pos + new Vector2(0, -o), size, run.bold, c);
        fonts.Draw(run.text, pos + new Vector2(0, o), size, run.bold, c);
    }
}
