/*
 * Reads the track ids once, at construction, from a JSON array embedded in the assembly, and
 * answers membership from that set.
 */
using System.Text.Json;

namespace Melodune.Server.Scores;

/// <summary>The track ids of the shipped chart: the only tracks with leaderboards.</summary>
public sealed class TrackCatalog
{
    public TrackCatalog()
    {
        using var stream = typeof(TrackCatalog).Assembly.GetManifestResourceStream("Melodune.Server.MyData.json")!;
        using var chart = JsonDocument.Parse(stream);
        // Duplicate and null ids drop out, matching is case-sensitive, and a record lacking
        // "track" throws.
        Tracks = chart.RootElement.EnumerateArray()
            .Select(record => record.GetProperty("track").GetString())
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
    }

    public IReadOnlySet<string> Tracks { get; }

    public bool Contains(string? trackId) => trackId is not null && Tracks.Contains(trackId);
}
