/*
 * Missing data counts as no preferences on reading, while writing replaces the whole file, so a
 * test seeds a folder before the game first runs on it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>The integer preferences of prefs.json in a data folder: read after a run, or written to start one from a known state.</summary>
public static class SavedPrefs
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, "prefs.json");

    public static IReadOnlyDictionary<string, int> Ints(string dataDir)
    {
        var path = PathIn(dataDir);
        // A folder where nothing was saved yet gives an empty dictionary, as does a file without
        // an "int" section; malformed JSON or a non-integer value throws.
        if (!File.Exists(path)) return new Dictionary<string, int>();
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        return root["int"]?.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<int>()) ?? new Dictionary<string, int>();
    }

    public static void Write(string dataDir, IReadOnlyDictionary<string, int> ints)
    {
        Directory.CreateDirectory(dataDir);
        // The float and string sections are written empty, so earlier values of those kinds are
        // lost.
        var doc = new JsonObject
        {
            ["int"] = new JsonObject(ints.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["float"] = new JsonObject(),
            ["string"] = new JsonObject(),
        };
        File.WriteAllText(PathIn(dataDir), doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
