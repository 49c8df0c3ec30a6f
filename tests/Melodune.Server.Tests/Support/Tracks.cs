using System.Text.Json;

namespace Melodune.Server.Tests.Support;

/// <summary>Track ids of the shipped chart, read the way the game's own build copies it.</summary>
public static class Tracks
{
    public static readonly IReadOnlyList<string> All = Load();

    public static string First => All[0];

    private static List<string> Load()
    {
        using var stream = typeof(Melodune.Server.Scores.TrackCatalog).Assembly.GetManifestResourceStream("Melodune.Server.MyData.json")!;
        return JsonDocument.Parse(stream).RootElement.EnumerateArray().Select(r => r.GetProperty("track").GetString()!).ToList();
    }
}
