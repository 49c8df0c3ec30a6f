namespace Melodune.Platform;

/// <summary>A piece of text in one style; <see cref="color"/> null means the label's own colour.</summary>
public readonly record struct RichTextRun(string text, bool bold, Color? color);
