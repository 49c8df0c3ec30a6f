namespace Melodune.ContentTool;

/// <summary>One song as it goes into the chart file and the song description.</summary>
internal sealed record ChartRecord(
    string Track, string Background, string Title, string Artist, int IntroLengthMs, int DurationMs,
    int Cost, string Combine, IReadOnlyList<TimedLine> Lyrics, string LyricsId, string Version,
    bool PlayWithAd, bool Vip);
