using System.Globalization;
using System.Text.Json.Nodes;

namespace Melodune.Server.Documents;

/// <summary>
/// Document fields are JSON values kept as written (numbers keep their text, so 32-bit integers stay integers);
/// a timestamp is the object {"$timestamp": "ISO 8601"}, stored in UTC.
/// </summary>
public static class DocumentValues
{
    public const string TimestampKey = "$timestamp";

    public static bool IsTimestamp(JsonObject o) => o.Count == 1 && o.ContainsKey(TimestampKey);

    /// <summary>Checks a value and brings its timestamps to one form; the reason when it is not a document value.</summary>
    public static string? Normalize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o when o.ContainsKey(TimestampKey):
                if (o.Count != 1 || o[TimestampKey] is not JsonValue v || !v.TryGetValue(out string? text)
                    || !DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
                    return "A timestamp is {\"$timestamp\": \"ISO 8601 text\"}.";
                o[TimestampKey] = at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
                return null;
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key.Length == 0 || key.StartsWith('$'))
                        return $"Field name \"{key}\" is not allowed.";
                    if (Normalize(value) is { } error)
                        return error;
                }
                return null;
            case JsonArray a:
                foreach (var item in a)
                    if (Normalize(item) is { } error)
                        return error;
                return null;
            default:
                return null;
        }
    }

    /// <summary>Given fields overwrite; inside a map only the given keys do; arrays and timestamps are replaced whole.</summary>
    public static void Merge(JsonObject target, JsonObject patch)
    {
        foreach (var (key, value) in patch)
        {
            if (value is JsonObject p && !IsTimestamp(p) && target[key] is JsonObject t && !IsTimestamp(t))
                Merge(t, p);
            else
                target[key] = value?.DeepClone();
        }
    }
}
