/*
 * Groups a control's state tints, with a default set and a helper for combining colours.
 */
namespace Melodune.Platform;

/// <summary>The tints a control gives its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor,
    Color disabledColor, float colorMultiplier = 1f)
{
    public static ColorBlock defaultColorBlock { get; } = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// Alpha is multiplied too, so two half-transparent colours give an alpha of 0.25.
    /// </summary>
    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
