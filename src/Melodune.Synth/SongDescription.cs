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
        var d = ReadPlain(json) ?? JsonSerializer.Deserialize<SongDescription>(json, JsonOptions) ?? throw new JsonException("empty song description");
        if (d.DurationMs <= 0 || d.DurationMs > MaxDurationMs) throw new InvalidDataException($"song length {d.DurationMs} ms is not between 1 ms and one hour");
        if (!double.IsFinite(d.Bpm) || d.Bpm is < 20 or > 400) throw new InvalidDataException($"tempo {d.Bpm} is not between 20 and 400 beats a minute");
        if (d.Progression is null || d.Progression.Count == 0 || !AllDegrees(d.Progression))
            throw new InvalidDataException("the chord progression must be scale degrees 1 to 7");
        if (d.BarsPerChord < 1 || !double.IsFinite(d.GridOffset) || d.Lead is null) throw new InvalidDataException("bars per chord, grid offset or lead is not valid");
        return d;
    }

    private static bool AllDegrees(IReadOnlyList<int> progression)
    {
        for (int i = 0; i < progression.Count; i++)
            if (progression[i] is < 1 or > 7) return false;
        return true;
    }

    /// <summary>
    /// A description in the plain shape the tools write (every member once, numbers in range, no nulls), read
    /// straight from the parsed text as the serializer would read it. Null for anything else, which the serializer
    /// then reads and reports: its set-up was a large part of a tool run's start, for the song's length only.
    /// </summary>
    private static SongDescription? ReadPlain(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? track = null, key = null, mode = null;
            uint? seed = null;
            double? bpm = null, gridOffset = null;
            int? barsPerChord = null, durationMs = null;
            List<int>? progression = null;
            List<LeadNote>? lead = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (!seen.Add(p.Name)) return null;
                var v = p.Value;
                switch (p.Name)
                {
                    case "track": if ((track = PlainText(v)) is null) return null; break;
                    case "key": if ((key = PlainText(v)) is null) return null; break;
                    case "mode": if ((mode = PlainText(v)) is null) return null; break;
                    case "seed": if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out var s)) return null; seed = s; break;
                    case "bpm": if ((bpm = PlainNumber(v)) is null) return null; break;
                    case "gridOffset": if ((gridOffset = PlainNumber(v)) is null) return null; break;
                    case "barsPerChord": if ((barsPerChord = PlainInt(v)) is null) return null; break;
                    case "durationMs": if ((durationMs = PlainInt(v)) is null) return null; break;
                    case "progression":
                        if (v.ValueKind != JsonValueKind.Array) return null;
                        progression = new List<int>(v.GetArrayLength());
                        foreach (var e in v.EnumerateArray())
                        {
                            if (PlainInt(e) is not { } degree) return null;
                            progression.Add(degree);
                        }
                        break;
                    case "lead":
                        if (v.ValueKind != JsonValueKind.Array) return null;
                        lead = new List<LeadNote>(v.GetArrayLength());
                        foreach (var e in v.EnumerateArray())
                        {
                            if (PlainNote(e) is not { } note) return null;
                            lead.Add(note);
                        }
                        break;
                    default:
                        // Names the serializer may treat as its own are left to it.
                        if (p.Name.StartsWith('$')) return null;
                        break;
                }
            }
            if (track is null || seed is null || bpm is null || key is null || mode is null || progression is null
                || durationMs is null || lead is null)
                return null;
            return new SongDescription
            {
                Track = track,
                Seed = seed.Value,
                Bpm = bpm.Value,
                Key = key,
                Mode = mode,
                Progression = progression,
                BarsPerChord = barsPerChord ?? 1,
                GridOffset = gridOffset ?? 0,
                DurationMs = durationMs.Value,
                Lead = lead,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? PlainText(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static double? PlainNumber(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;

    private static int? PlainInt(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static LeadNote? PlainNote(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        double? start = null, length = null;
        int? pitch = null;
        int members = 0;
        foreach (var p in v.EnumerateObject())
        {
            members++;
            switch (p.Name)
            {
                case "start" when start is null: start = PlainNumber(p.Value); if (start is null) return null; break;
                case "length" when length is null: length = PlainNumber(p.Value); if (length is null) return null; break;
                case "pitch" when pitch is null: pitch = PlainInt(p.Value); if (pitch is null) return null; break;
                default: return null;
            }
        }
        return members == 3 && start is { } s && length is { } l && pitch is { } n ? new LeadNote(s, l, n) : null;
    }

    public static SongDescription Load(string path) => Parse(File.ReadAllText(path));

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
