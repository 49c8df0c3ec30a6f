/*
 * Gives tests the real game content: Chart lists each track with its lyric lines, and Description
 * loads the song file that belongs to a track id. Both build on Content, which is found by walking
 * up from the test's output folder, so the tests have to run from inside a checkout.
 */
using System.Globalization;
using System.Text.Json;

namespace Melodune.Synth.Tests;

/// <summary>The shipped chart and song descriptions, read from the checkout's game content folder.</summary>
internal static class ShippedSongs
{
    /// <summary>
    /// Start and end of a lyric line in seconds; E is null where the chart gives no end.
    /// </summary>
    public sealed record Line(double T, double? E);

    /// <summary>
    /// Has to stay above Chart: static initialisers run in textual order, and LoadChart reads this
    /// path.
    /// </summary>
    public static string Content { get; } = FindContent();

    public static IReadOnlyList<(string Track, IReadOnlyList<Line> Lines)> Chart { get; } = LoadChart();

    public static SongDescription Description(string track) =>
        SongDescription.Load(Path.Combine(Content, "Songs", track + AudioCache.SongSuffix));

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "src", "Melodune.Game", "Content");
            if (File.Exists(Path.Combine(c, "Data", "MyData.json"))) return c;
        }
        throw new DirectoryNotFoundException("src/Melodune.Game/Content not found above the test folder");
    }

    /// <summary>
    /// Turns minutes and seconds into seconds: "1:02.5" gives 1 * 60 + 2.5 = 62.5. The invariant
    /// culture keeps the point a decimal sign whatever the machine's locale.
    /// </summary>
    private static double Seconds(string text)
    {
        var p = text.Split(':');
        return double.Parse(p[0], CultureInfo.InvariantCulture) * 60 + double.Parse(p[1], CultureInfo.InvariantCulture);
    }

    private static List<(string, IReadOnlyList<Line>)> LoadChart()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "Data", "MyData.json")));
        // The spreads build complete lists before doc is disposed; a lazy query would read from a
        // closed document.
        return [.. doc.RootElement.EnumerateArray().Select(r => (r.GetProperty("track").GetString()!,
            (IReadOnlyList<Line>)[.. r.GetProperty("lyrics").EnumerateArray().Select(l => new Line(
                Seconds(l.GetProperty("t").GetString()!),
                l.TryGetProperty("e", out var e) ? Seconds(e.GetString()!) : null))]))];
    }
}
