namespace Melodune.Game.Catalogue.Imports;

/// <summary>One timed line of an LRC file: its start in seconds of the song, its text, and its word times when it has them.</summary>
public sealed record LrcLine(double start, string text, IReadOnlyList<LrcWord> words)
{
    /// <summary>
    /// The end the words give: a word tag after the last word marks where the line stops being sung. Null for a
    /// line without word times, or whose last tag starts a word.
    /// </summary>
    public double? end { get; init; }
}

/// <summary>A word of an enhanced LRC line and the time it is sung at.</summary>
public readonly record struct LrcWord(double start, string text);
