namespace Melodune.Platform;

/// <summary>Measures text as the backend will draw it; headless runs use an even-width estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in canvas units of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, int fontSize, FontStyle style);
}

public static class TextMetrics
{
    private sealed class Estimate : ITextMeasurer
    {
        public Vector2 Measure(string text, int fontSize, FontStyle style) =>
            new(text.Length * fontSize * (style == FontStyle.Bold ? 0.6f : 0.55f), fontSize * 1.2f);
    }

    public static ITextMeasurer measurer { get; set; } = new Estimate();

    public static Vector2 Measure(string text, int fontSize, FontStyle style = FontStyle.Normal) =>
        measurer.Measure(text, fontSize, style);
}
