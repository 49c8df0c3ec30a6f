using System.Globalization;
using System.Text.Json;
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

    /// <summary>
    /// Parses a written body; the reason when it is not JSON a document can hold: malformed, a key given twice
    /// (which of the two would count?), or text with a lone surrogate (no valid text can be written back).
    /// </summary>
    public static string? Parse(byte[] body, out JsonNode? node)
    {
        node = null;
        try
        {
            if (!IsValidText(body))
                return "The body holds text that is not valid Unicode (a lone surrogate).";
            JsonDocument.Parse(body, new JsonDocumentOptions { AllowDuplicateProperties = false }).Dispose();
            node = JsonNode.Parse(body);
            return null;
        }
        catch (JsonException)
        {
            return "The body is not the expected JSON (a key given twice counts as such).";
        }
    }

    private static bool IsValidText(byte[] body)
    {
        var reader = new Utf8JsonReader(body);
        try
        {
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String)
                    _ = reader.GetString(); // text that is not valid UTF-16 once unescaped throws here
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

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
