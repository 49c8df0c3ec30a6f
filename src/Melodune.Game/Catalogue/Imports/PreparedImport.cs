using Melodune.Game.Play;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// An import read, decoded and checked, not yet stored: what the import panel shows before the player says yes.
/// Holds the decoded samples until it is committed or disposed.
/// </summary>
public sealed class PreparedImport : IDisposable
{
    public required string id { get; init; }
    public required ReadData.Song record { get; init; }
    /// <summary>Each line's word times; empty lists for lines without them.</summary>
    public IReadOnlyList<List<ReadData.Element>> words { get; init; } = [];
    /// <summary>Null when the pair was imported before: committing it changes nothing.</summary>
    public DecodedAudio? audio { get; init; }
    public byte[]? cover { get; init; }
    public byte[]? lyrics { get; init; }
    /// <summary>Timed lines past the audio's end, left out.</summary>
    public int droppedPastEnd { get; init; }
    /// <summary>Lines longer than a tile shows, cut.</summary>
    public int cutLines { get; init; }
    /// <summary>Instrumental breaks (timed lines without text), which get no tile.</summary>
    public int breaks { get; init; }
    public bool alreadyImported => audio is null;

    public string title => record.title;
    public string artist => record.artist;
    public int lengthMs => int.Parse(record.songDurationms, System.Globalization.CultureInfo.InvariantCulture);
    public string length => $"{lengthMs / 60000}:{lengthMs / 1000 % 60:00}";
    public IEnumerable<string> FirstLines(int n) => record.lyrics.Take(n).Select(l => l.x);

    public void Dispose() => audio?.Dispose();
}
