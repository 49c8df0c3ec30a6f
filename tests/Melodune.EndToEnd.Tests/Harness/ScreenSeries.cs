namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// Captures taken once a second over a span of script time. Script time is real time, the game's is the engine's
/// clock, which falls behind on slow frames; so a state that lasts only a few seconds is caught by a series, and
/// the capture is then picked by when it was written against the log line that marks the state.
/// </summary>
public sealed class ScreenSeries(string dir, string name, int fromSecond, int toSecond)
{
    public IEnumerable<string> ScriptLines() =>
        Enumerable.Range(fromSecond, toSecond - fromSecond + 1).Select(s => $"at {s} capture {File(s)}");

    private string File(int second) => Path.Combine(dir, $"{name}-{second:000}.png");

    /// <summary>The capture written nearest the middle of the span from <paramref name="from"/> to <paramref name="to"/> (UTC).</summary>
    public string TakenBetween(DateTime from, DateTime to)
    {
        var taken = Enumerable.Range(fromSecond, toSecond - fromSecond + 1).Select(File).Where(System.IO.File.Exists)
            .Select(f => (file: f, at: System.IO.File.GetLastWriteTimeUtc(f))).ToList();
        var middle = from + (to - from) / 2;
        var inside = taken.Where(t => t.at >= from && t.at <= to).OrderBy(t => Math.Abs((t.at - middle).Ticks)).ToList();
        if (inside.Count > 0) return inside[0].file;
        var written = string.Join(", ", taken.Select(t => $"{Path.GetFileName(t.file)} {t.at:HH:mm:ss.f}"));
        throw new Xunit.Sdk.XunitException(
            $"no '{name}' capture was written between {from:HH:mm:ss.f} and {to:HH:mm:ss.f}; written: {(written.Length > 0 ? written : "none")}");
    }
}
