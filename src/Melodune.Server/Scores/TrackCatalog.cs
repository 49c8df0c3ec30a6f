using System.Text.Json;
using Melodune.Contracts;

namespace Melodune.Server.Scores;

/// <summary>The tracks of the shipped chart, the only ones with leaderboards, and the most a run of each can score.</summary>
public sealed class TrackCatalog
{
    private readonly Dictionary<(string Track, string Mode), long> _ceilings = [];

    public TrackCatalog()
    {
        using var stream = typeof(TrackCatalog).Assembly.GetManifestResourceStream("Melodune.Server.MyData.json")!;
        using var chart = JsonDocument.Parse(stream);
        var tracks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in chart.RootElement.EnumerateArray())
        {
            if (record.GetProperty("track").GetString() is not { } track)
                continue;
            tracks.Add(track);
            var starts = record.TryGetProperty("lyrics", out var lyrics) && lyrics.ValueKind == JsonValueKind.Array
                ? lyrics.EnumerateArray().Select(l => l.TryGetProperty("t", out var t) ? t.GetString() ?? "" : "").ToList()
                : [];
            var combine = record.TryGetProperty("combine", out var c) && c.GetString() == "true";
            var intro = record.TryGetProperty("introLength", out var i) ? i.GetString() : null;
            foreach (var mode in ScoreModes.All)
                if (ScoreCeiling.Of(starts, intro, combine, mode) is { } ceiling)
                    _ceilings[(track, mode)] = ceiling;
        }
        Tracks = tracks;
    }

    public IReadOnlySet<string> Tracks { get; }

    public bool Contains(string? trackId) => trackId is not null && Tracks.Contains(trackId);

    /// <summary>The most a run of the track can score in the mode; null when its chart gives no bound.</summary>
    public long? Ceiling(string trackId, string mode) => _ceilings.TryGetValue((trackId, mode), out var c) ? c : null;
}
