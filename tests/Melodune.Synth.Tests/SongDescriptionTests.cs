/*
 * Checks that SongDescription.Parse agrees with JsonSerializer over a table of well-formed, odd
 * and broken JSON texts. Each text is read both ways, and each outcome, an object or an exception,
 * is turned into one string so that a single comparison covers both. The one difference allowed is
 * an InvalidDataException from Parse, and then the serializer must have read the text without an
 * exception.
 */
using System.Text.Json;

namespace Melodune.Synth.Tests;

public class SongDescriptionTests
{
    /// <summary>
    /// Many rows are cut from this text with Replace, which returns it unchanged when the fragment
    /// is not found, so editing a value here can silently turn a row into a second "plain". The
    /// seed is above int.MaxValue (2147483647) but fits a uint.
    /// </summary>
    private const string Plain =
        "{\"track\":\"t\",\"seed\":4000000000,\"bpm\":126.5,\"key\":\"Bb\",\"mode\":\"major\",\"progression\":[1,6,4,5],"
        + "\"barsPerChord\":2,\"gridOffset\":1.3,\"durationMs\":113681,\"lead\":[{\"start\":1.3,\"length\":0.42,\"pitch\":65}]}";

    // Descriptions read as the serializer reads them, whichever way they are read; a refusal is the serializer's.
    public static TheoryData<string, string> Shapes => new()
    {
        { "plain", Plain },
        { "defaults left out", "{\"track\":\"t\",\"seed\":1,\"bpm\":90,\"key\":\"C\",\"mode\":\"minor\",\"progression\":[1],\"durationMs\":1000,\"lead\":[]}" },
        { "members in another order, unknown ones and exponents", "{\"lead\":[{\"pitch\":60,\"length\":2.5e-1,\"start\":0}],\"extra\":{\"a\":[1]},\"durationMs\":2000,\"mode\":\"major\",\"key\":\"D\",\"progression\":[2,3],\"bpm\":1.2e2,\"seed\":7,\"track\":\"x\"}" },
        { "a repeated member", Plain.Replace("\"bpm\":126.5", "\"bpm\":100,\"bpm\":126.5") },
        { "a name in another case", Plain.Replace("\"bpm\":126.5", "\"bpm\":126.5,\"Bpm\":200") },
        { "a note with an unknown member", Plain.Replace("\"pitch\":65}", "\"pitch\":65,\"velocity\":3}") },
        { "a note without its pitch", Plain.Replace(",\"pitch\":65", "") },
        { "a null text", Plain.Replace("\"key\":\"Bb\"", "\"key\":null") },
        { "a missing required member", Plain.Replace("\"seed\":4000000000,", "") },
        { "a negative seed", Plain.Replace("4000000000", "-1") },
        { "a fraction for a whole number", Plain.Replace("\"durationMs\":113681", "\"durationMs\":1.5") },
        { "a text for a number", Plain.Replace("126.5", "\"126.5\"") },
        { "a null note", Plain.Replace("[{\"start\":1.3,\"length\":0.42,\"pitch\":65}]", "[null]") },
        { "not an object", "[1,2]" },
        { "not JSON", "{\"track\":" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_description_reads_as_the_serializer_reads_it(string name, string json)
    {
        // The name only labels the row in the test results.
        _ = name;
        var options = new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
        // Both sides must fail with the same exception type and message, not merely both fail.
        // Serializing a successful result compares the contents of its lists rather than their
        // references.
        string Read(Func<SongDescription?> read)
        {
            try { return read() is { } d ? JsonSerializer.Serialize(d, options) : "null"; }
            catch (Exception e) { return e.GetType().Name + ": " + e.Message; }
        }
        var expected = Read(() => JsonSerializer.Deserialize<SongDescription>(json, options));
        var parsed = Read(() => SongDescription.Parse(json));
        // Parse adds its own range checks on top of what the serializer reads.
        if (!parsed.StartsWith(nameof(InvalidDataException), StringComparison.Ordinal)) Assert.Equal(expected, parsed);
        else Assert.DoesNotContain("Exception", expected);
    }
}
