using System.Text.Json.Nodes;

namespace Melodune.Platform;

/// <summary>The merge rule of document writes, applied to the copy kept on the device.</summary>
public static class DocumentMerge
{
    /// <summary>A timestamp value is the object {"$timestamp": "ISO 8601"}; it is replaced whole, like an array.</summary>
    public const string TimestampKey = "$timestamp";

    public static void Apply(JsonObject target, JsonObject patch)
    {
        foreach (var (key, value) in patch)
        {
            if (value is JsonObject p && !IsTimestamp(p) && target[key] is JsonObject t && !IsTimestamp(t)) Apply(t, p);
            else target[key] = value?.DeepClone();
        }
    }

    public static JsonObject Timestamp(DateTimeOffset at) =>
        new() { [TimestampKey] = at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", System.Globalization.CultureInfo.InvariantCulture) };

    private static bool IsTimestamp(JsonObject o) => o.Count == 1 && o.ContainsKey(TimestampKey);
}
