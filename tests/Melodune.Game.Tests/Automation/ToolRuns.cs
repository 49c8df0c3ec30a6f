using Melodune.Game.Automation;

namespace Melodune.Game.Tests.Automation;

/// <summary>Options for the song-author tools over the shipped content, or over a small chart of a test's own.</summary>
internal static class ToolRuns
{
    public static ToolOptions Options(int record, PlayMode mode, string? chartJson = null, bool tutorial = false) => new()
    {
        record = record,
        mode = mode,
        contentRoot = Catalogue.ContentRoot.Path,
        chart = chartJson is null ? null : WriteChart(chartJson),
        tutorial = tutorial,
        configureEngine = (engine, data) => SynthAudio.Register(engine, Path.Combine(data, "audio")),
    };

    private static string WriteChart(string json)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("melodune-chart-").FullName, "chart.json");
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>One record of 40 s whose lines come at the given times (seconds), one word each.</summary>
    public static string Chart(params double[] lineTimes)
    {
        var lines = string.Join(",", lineTimes.Select((t, i) =>
            FormattableString.Invariant($"{{\"t\":\"{(int)(t / 60)}:{t % 60:00.00}\",\"x\":\"line {i}\"}}")));
        return $$"""
            [{"track":"00000000000000000000","background":"false","title":"Test","artist":"Us","introLength":"40000",
              "songDurationms":"40000","cost":"0","combine":"true","lyrics":[{{lines}}],"lyricsId":"1","version":"1",
              "playwithad":"false","vip":"false"}]
            """;
    }
}
