using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Contracts;
using Melodune.Server.Accounts;

namespace Melodune.Server.Documents;

/// <summary>
/// The fields of the player's profile document that the game reads back, checked on every write for their type
/// and range: a balance the game cannot hold, or a song owned by a value that is not true, would be shown and
/// counted as it stands. Other fields are kept as written.
/// </summary>
public static class ProfileFields
{
    private enum Kind { Text, Name, Timestamp, Balance, Flag, FlagMap, ScoreMap, TextList }

    private static readonly Dictionary<string, Kind> Fields = new(StringComparer.Ordinal)
    {
        [ProfileDocument.Email] = Kind.Text,
        [ProfileDocument.Name] = Kind.Name,
        [ProfileDocument.Country] = Kind.Text,
        [ProfileDocument.Date] = Kind.Timestamp,
        [ProfileDocument.Coins] = Kind.Balance,
        [ProfileDocument.Diamonds] = Kind.Balance,
        [ProfileDocument.Theme1Purchased] = Kind.Flag,
        [ProfileDocument.Theme2Purchased] = Kind.Flag,
        [ProfileDocument.PurchasedBundles] = Kind.FlagMap,
        [ProfileDocument.PurchasedSongs] = Kind.FlagMap,
        [ProfileDocument.RockstarHighScore] = Kind.ScoreMap,
        [ProfileDocument.LegendHighScore] = Kind.ScoreMap,
        [ProfileDocument.RockstarCompleted] = Kind.TextList,
    };

    /// <summary>The reason, naming the field, when a profile field of <paramref name="patch"/> has a wrong value.</summary>
    public static string? Check(JsonObject patch)
    {
        foreach (var (field, value) in patch)
        {
            if (!Fields.TryGetValue(field, out var kind))
                continue;
            if (Problem(kind, value) is { } problem)
                return $"\"{field}\" {problem}.";
        }
        return null;
    }

    private static string? Problem(Kind kind, JsonNode? value) => kind switch
    {
        Kind.Text => IsText(value) ? null : "must be text",
        Kind.Name => !IsText(value) ? "must be text"
            : Credentials.NameProblem(value!.GetValue<string>(), out _) is { } p ? "is not a name others can be shown: " + p.TrimEnd('.') : null,
        Kind.Timestamp => value is JsonObject o && DocumentValues.IsTimestamp(o) ? null : "must be a timestamp",
        Kind.Balance => Int32(value) is >= 0 ? null : "must be a whole number from 0 to 2147483647",
        Kind.Flag => IsFlag(value) ? null : "must be true or false",
        Kind.FlagMap => value is JsonObject m && !DocumentValues.IsTimestamp(m) && m.All(e => IsFlag(e.Value)) ? null : "must map ids to true or false",
        Kind.ScoreMap => value is JsonObject m && !DocumentValues.IsTimestamp(m) && m.All(e => Int32(e.Value) is not null) ? null : "must map track ids to 32-bit whole numbers",
        Kind.TextList => value is JsonArray a && a.All(IsText) ? null : "must be a list of track ids",
        _ => null,
    };

    private static bool IsText(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String;

    private static bool IsFlag(JsonNode? n) => n is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False;

    private static int? Int32(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out JsonElement e) && e.TryGetInt32(out var i) ? i : null;
}
