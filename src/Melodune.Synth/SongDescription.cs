using System.Text.Json;
using System.Text.Json.Serialization;

namespace Melodune.Synth;

/// <summary>
/// The compact description of one song's music, shipped as <c>Songs/&lt;track&gt;.song.json</c>.
/// Everything the renderer plays follows from these values; the seed picks the arrangement's style and the noise.
/// </summary>
public sealed record SongDescription
{
    public required string Track { get; init; }
    public required uint Seed { get; init; }
    public required double Bpm { get; init; }
    /// <summary>Tonic name: C, C#, Db, D, … B.</summary>
    public required string Key { get; init; }
    /// <summary>"major" or "minor".</summary>
    public required string Mode { get; init; }
    /// <summary>Chord roots as scale degrees 1 to 7, one chord per <see cref="BarsPerChord"/> bars, repeated.</summary>
    public required IReadOnlyList<int> Progression { get; init; }
    public int BarsPerChord { get; init; } = 1;
    /// <summary>Time in seconds of a downbeat; bars fall every four beats before and after it.</summary>
    public double GridOffset { get; init; }
    public required int DurationMs { get; init; }
    public required IReadOnlyList<LeadNote> Lead { get; init; }

    [JsonIgnore]
    public double DurationSeconds => DurationMs / 1000.0;

    [JsonIgnore]
    public double BarSeconds => 240.0 / Bpm;

    /// <summary>Bar number of a time: bar 0 starts at <see cref="GridOffset"/>; earlier times have negative bars.</summary>
    public int BarAt(double seconds) => (int)Math.Floor((seconds - GridOffset) / BarSeconds + 1e-9);

    /// <summary>Scale degree (1..7) of the chord that sounds at a time.</summary>
    public int ChordDegreeAt(double seconds)
    {
        int bar = BarAt(seconds);
        int slot = (int)Math.Floor((double)bar / BarsPerChord);
        int count = Progression.Count;
        return Progression[((slot % count) + count) % count];
    }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = false,
    };

    /// <summary>The longest song a description may ask for: a damaged length cannot ask for hours of samples.</summary>
    public const int MaxDurationMs = 3_600_000;

    public static SongDescription Parse(string json)
    {
        var d = JsonSerializer.Deserialize<SongDescription>(json, JsonOptions) ?? throw new JsonException("empty song description");
        if (d.DurationMs <= 0 || d.DurationMs > MaxDurationMs) throw new InvalidDataException($"song length {d.DurationMs} ms is not between 1 ms and one hour");
        if (!double.IsFinite(d.Bpm) || d.Bpm is < 20 or > 400) throw new InvalidDataException($"tempo {d.Bpm} is not between 20 and 400 beats a minute");
        if (d.Progression is null || d.Progression.Count == 0 || d.Progression.Any(p => p is < 1 or > 7))
            throw new InvalidDataException("the chord progression must be scale degrees 1 to 7");
        if (d.BarsPerChord < 1 || !double.IsFinite(d.GridOffset) || d.Lead is null) throw new InvalidDataException("bars per chord, grid offset or lead is not valid");
        return d;
    }

    /// <summary>Reads and writes one description on the calling thread: the serializer builds its accessors
    /// (generated code) there, not in the frame that opens the first song.</summary>
    public static void WarmUp() =>
        Parse(new SongDescription { Track = "", Seed = 1, Bpm = 120, Key = "C", Mode = "major", Progression = [1], DurationMs = 1000, Lead = [new LeadNote(0, 1, 60)] }.ToJson());

    public static SongDescription Load(string path) => Parse(File.ReadAllText(path));

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
