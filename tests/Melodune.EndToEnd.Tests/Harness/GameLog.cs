using System.Globalization;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// The game's log file (logs/melodune.log in its data folder): one line per message with the wall clock and the
/// engine's clock, the seconds in which the game ran and its input script is timed.
/// </summary>
public sealed class GameLog
{
    public sealed record Line(DateTime utc, string level, string message, double clock);

    private GameLog(IReadOnlyList<Line> lines) => this.lines = lines;

    public IReadOnlyList<Line> lines { get; }

    public static string PathIn(string dataDir) => Path.Combine(dataDir, "logs", "melodune.log");

    /// <summary>The lines written from <paramref name="fromLine"/> on: the log is appended to across launches.</summary>
    public static GameLog Read(string dataDir, int fromLine = 0)
    {
        var path = PathIn(dataDir);
        var raw = File.Exists(path) ? File.ReadAllLines(path) : [];
        var lines = new List<Line>();
        foreach (var text in raw.Skip(fromLine))
        {
            // "2026-01-02T03:04:05.6789012Z     12.345 INFO    message"
            var parts = text.Split(' ', 2);
            if (parts.Length < 2 || !DateTime.TryParse(parts[0], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc)) continue;
            var rest = parts[1].TrimStart();
            int gap = rest.IndexOf(' ');
            if (gap < 0 || !double.TryParse(rest[..gap], NumberStyles.Float, CultureInfo.InvariantCulture, out var clock)) continue;
            rest = rest[(gap + 1)..].TrimStart();
            gap = rest.IndexOf(' ');
            var level = gap < 0 ? rest : rest[..gap];
            var message = gap < 0 ? "" : rest[(gap + 1)..].TrimStart();
            lines.Add(new Line(utc.ToUniversalTime(), level, message, clock));
        }
        return new GameLog(lines);
    }

    public static int LineCount(string dataDir) => File.Exists(PathIn(dataDir)) ? File.ReadAllLines(PathIn(dataDir)).Length : 0;

    public IEnumerable<Line> Where(string message) => lines.Where(l => l.message == message);

    /// <summary>When <paramref name="message"/> was first logged; fails the test when it never was.</summary>
    public DateTime First(string message) => FirstLine(message).utc;

    /// <summary>The engine's clock when <paramref name="message"/> was first logged; fails the test when it never was.</summary>
    public double At(string message) => FirstLine(message).clock;

    private Line FirstLine(string message) =>
        lines.FirstOrDefault(l => l.message == message)
        ?? throw new Xunit.Sdk.XunitException($"the log never says \"{message}\"; it ends with:\n{Tail()}");

    public IEnumerable<Line> Errors => lines.Where(l => l.level == "ERROR");

    public string Tail(int n = 15) => string.Join('\n', lines.TakeLast(n).Select(l => $"{l.utc:HH:mm:ss.fff} {l.clock,8:0.000} {l.level} {l.message}"));
}
