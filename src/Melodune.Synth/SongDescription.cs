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

    /// <summary>The longest song a description may ask for: a damaged length cannot ask for hours of samples.</summary>
    public const int MaxDurationMs = 3_600_000;

    public static SongDescription Parse(string json)
    {
        SongDescription? read;
        try { read = JsonSerializer.Deserialize(json, SongJson.Default.SongDescription); }
        catch (JsonException e) { throw NamingTheMemberType(e); }
        var d = read ?? throw new JsonException("empty song description");
        if (d.DurationMs <= 0 || d.DurationMs > MaxDurationMs) throw new InvalidDataException($"song length {d.DurationMs} ms is not between 1 ms and one hour");
        if (!double.IsFinite(d.Bpm) || d.Bpm is < 20 or > 400) throw new InvalidDataException($"tempo {d.Bpm} is not between 20 and 400 beats a minute");
        if (d.Progression is null || d.Progression.Count == 0 || !AllDegrees(d.Progression))
            throw new InvalidDataException("the chord progression must be scale degrees 1 to 7");
        if (d.BarsPerChord < 1 || !double.IsFinite(d.GridOffset) || d.Lead is null) throw new InvalidDataException("bars per chord, grid offset or lead is not valid");
        return d;
    }

    /// <summary>
    /// The build-time mapping hands the init-only members to the constructor, and a value of the wrong kind for one
    /// of them is then reported as a value the description could not take; the report names the member's own type
    /// instead ("could not be converted to System.UInt32. Path: $.seed"), as a member set one by one is reported.
    /// </summary>
    private static JsonException NamingTheMemberType(JsonException e)
    {
        string whole = $"could not be converted to {typeof(SongDescription)}.";
        if (e.Path is not { Length: > 2 } path || !path.StartsWith("$.", StringComparison.Ordinal) || !e.Message.Contains(whole, StringComparison.Ordinal))
            return e;
        foreach (var member in SongJson.Default.SongDescription.Properties)
        {
            if (member.Name == path[2..])
                return new JsonException(e.Message.Replace(whole, $"could not be converted to {member.PropertyType}.", StringComparison.Ordinal), path, e.LineNumber, e.BytePositionInLine, e);
        }
        return e;
    }

    private static bool AllDegrees(IReadOnlyList<int> progression)
    {
        for (int i = 0; i < progression.Count; i++)
            if (progression[i] is < 1 or > 7) return false;
        return true;
    }

    /// <summary>Reads a small description, so that the mapping is set up before the first real one is read.</summary>
    public static void WarmUp() => _ = Parse(
        "{\"track\":\"t\",\"seed\":1,\"bpm\":120,\"key\":\"C\",\"mode\":\"major\",\"progression\":[1,5],\"barsPerChord\":1,"
        + "\"gridOffset\":0,\"durationMs\":1000,\"lead\":[{\"start\":0,\"length\":0.5,\"pitch\":60}]}");

    public static SongDescription Load(string path) => Parse(File.ReadAllText(path));

    public string ToJson() => JsonSerializer.Serialize(this, SongJson.Default.SongDescription);
}

// The mapping is written at build time (camel-case names): through reflection, reading one description at a tool
// run's start built the serializer's metadata and converters.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SongDescription))]
internal sealed partial class SongJson : JsonSerializerContext;
