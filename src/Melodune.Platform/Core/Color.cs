/*
 * Holds a colour as an immutable value and derives others by copying, blending or parsing hex
 * text; the constructor stores channels as given, so nothing here forces them into 0..1.
 */
namespace Melodune.Platform;

/// <summary>RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the blend between the two colours: t = 1.5 ends at y instead of
        // overshooting it.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Two hex digits starting at i make one channel: "80" is 128, and 128 / 255 gives about
        // 0.502.
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new(C(0), C(2), C(4), h.Length == 8 ? C(6) : 1f);
    }
}
