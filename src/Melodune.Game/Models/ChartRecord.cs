namespace Melodune.Game.Models;

/// <summary>
/// One song of the chart as the game uses it: numbers read as numbers and flags as flags, once, when the chart
/// is loaded. A number the chart does not give as a whole number is null.
/// </summary>
public sealed record ChartRecord
{
    /// <summary>The record's position in the chart, which the song rows and the play field name it by.</summary>
    public int index { get; init; }
    public string track { get; init; } = "";
    public string title { get; init; } = "";
    public string artist { get; init; } = "";
    public string background { get; init; } = "";
    /// <summary>Length of the Rockstar part in milliseconds.</summary>
    public int? introLength { get; init; }
    public int? songDurationms { get; init; }
    /// <summary>Price in diamonds; 0 for a free song, null when the chart gives no whole number.</summary>
    public int? cost { get; init; }
    public bool combine { get; init; }
    public bool playwithad { get; init; }
    public bool vip { get; init; }
    public string lyricsId { get; init; } = "";
    public string version { get; init; } = "";
    public IReadOnlyList<LyricLine> lyrics { get; init; } = [];
    /// <summary>Where the song's preview starts, in milliseconds, when the record says; null: found from the song.</summary>
    public int? previewMs { get; init; }
    /// <summary>One of the player's own songs: kept on this device, in no shop list, on no leaderboard.</summary>
    public bool imported { get; init; }

    /// <summary>The record of a position the chart does not hold: no track, in no list.</summary>
    public bool exists => track.Length > 0;
}

/// <summary>One lyric line: start and end in seconds of the song (no end for a tap line).</summary>
public readonly record struct LyricLine(float start, float? end, string text);
