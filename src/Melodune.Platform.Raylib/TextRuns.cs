namespace Melodune.Platform.Raylib;

/// <summary>A piece of text drawn in one style.</summary>
public readonly record struct TextRun(string text, Color color, bool bold);

public static class TextRuns
{
    /// <summary>The label's text in drawing styles: its markup resolved against its own colour and style.</summary>
    public static List<TextRun> Of(string text, Color baseColor, bool baseBold, bool rich)
    {
        var runs = new List<TextRun>();
        if (!rich) { runs.Add(new TextRun(text, baseColor, baseBold)); return runs; }
        foreach (var r in RichText.Parse(text))
            runs.Add(new TextRun(r.text, r.color is { } c ? c.WithAlpha(c.a * baseColor.a) : baseColor, baseBold || r.bold));
        return runs;
    }
}
