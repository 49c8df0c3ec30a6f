namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// Captures taken once a second of the engine's clock over a span of a script, so a state that lasts only a
/// few seconds is caught; the capture is then picked by its second against the log lines that mark the state.
/// </summary>
public sealed class ScreenSeries(string dir, string name, int fromSecond, int toSecond)
{
    public IEnumerable<string> ScriptLines() =>
        Enumerable.Range(fromSecond, toSecond - fromSecond + 1).Select(s => $"at {s} capture {File(s)}");

    private string File(int second) => Path.Combine(dir, $"{name}-{second:000}.png");

    /// <summary>The capture nearest the middle of the span from <paramref name="from"/> to <paramref name="to"/> (engine seconds).</summary>
    public string TakenBetween(double from, double to)
    {
        double middle = (from + to) / 2;
        var inside = Enumerable.Range(fromSecond, toSecond - fromSecond + 1)
            .Where(s => s >= from && s <= to && System.IO.File.Exists(File(s)))
            .OrderBy(s => Math.Abs(s - middle)).ToList();
        if (inside.Count > 0) return File(inside[0]);
        var written = string.Join(", ", Enumerable.Range(fromSecond, toSecond - fromSecond + 1).Where(s => System.IO.File.Exists(File(s))));
        throw new Xunit.Sdk.XunitException(
            $"no '{name}' capture was taken between second {from:0.0} and {to:0.0}; taken: {(written.Length > 0 ? written : "none")}");
    }
}
