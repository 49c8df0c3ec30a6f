namespace Melodune.Game.Catalogue.Imports;

/// <summary>What an LRC file says: its tags and its timed lines, in time order with the offset applied.</summary>
public sealed record LrcDocument
{
    public string? title { get; init; }
    public string? artist { get; init; }
    public string? album { get; init; }
    /// <summary>The [length:] tag in seconds; the song's length itself comes from the audio.</summary>
    public double? length { get; init; }
    /// <summary>The [offset:] tag in milliseconds; positive shows the lines earlier.</summary>
    public int offsetMs { get; init; }
    /// <summary>Lines with text, sorted by start (equal starts keep the file's order).</summary>
    public IReadOnlyList<LrcLine> lines { get; init; } = [];
    /// <summary>Timed lines without text: instrumental breaks, which get no tile.</summary>
    public int breaks { get; init; }
    /// <summary>Lines whose time the offset moved before the song's start; they start at 0.</summary>
    public int clampedToStart { get; init; }
}
