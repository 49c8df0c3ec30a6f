/*
 * A single seeded Random feeds every generator: Chart picks the text, Record fills a song, and
 * Line and TimeText fill its lyrics, passing the clock by ref so that each time builds on the
 * last. The test checks each text, opens a tool session on it, arms a run, inspects the rows and
 * lines laid out, then steps three seconds and searches the log for crashes. As all draws come
 * from one sequence, adding, removing or reordering a draw changes the charts after it.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Automation;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Platform;

namespace Melodune.Game.Tests.Automation;

/// <summary>
/// Generated charts, from plain to hostile, go through the checker, the real scene's reader and layouts, and a
/// few seconds of autoplay. None may crash, hang, or make a layout grow with a time value instead of the file.
/// The seed is fixed, so a failure names a chart that fails again.
/// </summary>
public sealed class HostileChartFuzzTests : IDisposable
{
    /// <summary>
    /// Halved, this is also the floor at the end of the test: more than 150 of the 300 charts must
    /// open and play.
    /// </summary>
    private const int Charts = 300;
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Times that break a plain minutes:seconds reader in different ways: non-finite words, signs,
    /// spaces, missing halves and digits of other scripts. 1e39 fits a double but overflows a
    /// float, and 400 nines overflow a double as well.
    /// </summary>
    private static readonly string[] HostileTimes =
    [
        "NaN:00", "0:NaN", "Infinity:00", "0:Infinity", "-Infinity:0", "1e39:00", "0:1e5", new string('9', 400) + ":00",
        "99999:00", "-99999:00", "-1:00", "+0:01", " 0:01", "0:01 ", "\u0663:\u0660\u0660", "\uFF10:\uFF10\uFF11", "0:0\u0661",
        "", ":", "0:", ":5", "1.:2", ".5:1", "0:01,50", "0:01:02", "12", "0x10:00", "0:07.5.5", "\0:\0",
    ];

    /// <summary>
    /// 2000000000 still fits an int while 99999999999 does not, so both sides of that limit are
    /// drawn.
    /// </summary>
    private static readonly string[] Lengths = ["40000", "8000", "0", "-1", "abc", "2000000000", "99999999999", "", "\u0664\u0660\u0660\u0660\u0660", "1e9"];

    /// <summary>
    /// Only the last path moves the clock, so a hostile, numeric or null time leaves the later
    /// lines where they would have been. With the clock at 59.5 and a gap of 1.0 the result is
    /// "1:00.50".
    /// </summary>
    private static JsonNode? TimeText(Random r, ref double clock)
    {
        if (r.Next(12) == 0) return HostileTimes[r.Next(HostileTimes.Length)];
        if (r.Next(40) == 0) return r.Next(2) == 0 ? JsonValue.Create(1.5) : null;
        // The zero gap puts two lines at the same time.
        double[] gaps = [0, 0.05, 0.1, 0.2, 0.35, 0.9, 1.0, 2.0, 5.0, 30.0];
        // About one time in 400 jumps 3000 to 3499 s ahead, so that a handful of lines can span
        // most of an hour.
        clock += r.Next(400) == 0 ? 3000 + r.Next(500) : gaps[r.Next(gaps.Length)];
        return FormattableString.Invariant($"{(int)(clock / 60)}:{clock % 60:00.00}");
    }

    private static JsonNode? Line(Random r, ref double clock)
    {
        // Three draws in 30 give something that is no usable line (null, a number, an empty
        // object) and leave the clock alone.
        switch (r.Next(30))
        {
            case 0: return null;
            case 1: return JsonValue.Create(5);
            case 2: return new JsonObject();
        }
        var line = new JsonObject { ["t"] = TimeText(r, ref clock) };
        // A null time is kept as a JSON null or dropped with its key, so both forms reach the
        // reader.
        if (line["t"] is null && r.Next(2) == 0) line.Remove("t");
        if (r.Next(4) == 0)
        {
            // The end is worked out on a copy: the clock stays at this line's start, so the next
            // line may begin before this one ends.
            double end = clock;
            end += r.Next(3) == 0 ? 1.5 : 0.5;
            line["e"] = r.Next(6) == 0 ? HostileTimes[r.Next(HostileTimes.Length)] : FormattableString.Invariant($"{(int)(end / 60)}:{end % 60:00.00}");
        }
        line["x"] = r.Next(20) switch
        {
            0 => null,
            1 => JsonValue.Create(7),
            2 => "",
            3 => new string('w', 20_000),
            4 => "two\nlines \U0001F3B5",
            _ => "line " + r.Next(1000),
        };
        return line;
    }

    private static JsonNode Record(Random r)
    {
        var rec = new JsonObject
        {
            ["track"] = r.Next(10) switch { 0 => "../../etc/passwd", 1 => "", 2 => "a\0b", 3 => "Songs/../Data/MyData", _ => "fuzz" + r.Next(100) },
            ["title"] = "Fuzz",
            ["introLength"] = r.Next(3) == 0 ? Lengths[r.Next(Lengths.Length)] : "40000",
            ["songDurationms"] = r.Next(3) == 0 ? Lengths[r.Next(Lengths.Length)] : "40000",
            ["combine"] = r.Next(3) switch { 0 => "true", 1 => "True", _ => "false" },
        };
        if (r.Next(15) == 0) rec.Remove("songDurationms");
        // Three draws in 25 return early with lyrics that are text, absent or null.
        switch (r.Next(25))
        {
            case 0: rec["lyrics"] = "la la"; return rec;
            case 1: return rec;
            case 2: rec["lyrics"] = null; return rec;
        }
        var lines = new JsonArray();
        double clock = r.Next(4) == 0 ? 10 : 1;
        if (r.Next(40) == 0)
        {
            // A crowd at one time: the trigger sweep and the layouts must stay near-linear.
            for (int i = 0; i < 2000; i++) lines.Add(new JsonObject { ["t"] = "0:01", ["x"] = "same" });
        }
        else
        {
            // The upper bound of Next is exclusive: one chart in five gets 0 to 2 lines, the
            // others 2 to 39.
            int count = r.Next(5) == 0 ? r.Next(3) : r.Next(2, 40);
            for (int i = 0; i < count; i++) lines.Add(Line(r, ref clock));
        }
        rec["lyrics"] = lines;
        return rec;
    }

    private static string Chart(Random r) => r.Next(30) switch
    {
        0 => "",
        1 => "not json",
        2 => "{\"track\":\"x\"}",
        3 => "[42, null]",
        _ => new JsonArray(Enumerable.Range(0, r.Next(1, 3)).Select(_ => Record(r)).ToArray()).ToJsonString(),
    };

    [Fact]
    public void Generated_charts_never_crash_hang_or_grow_without_bound()
    {
        var random = new Random(20261223);
        var modes = new[] { PlayMode.Rockstar, PlayMode.Legend, PlayMode.Merged };
        int played = 0;
        for (int n = 0; n < Charts; n++)
        {
            string json = Chart(random);
            // One chart in eight asks for record -1 to 3, which can lie outside the one or two
            // records an array holds.
            int record = random.Next(8) == 0 ? random.Next(-1, 4) : 0;
            var mode = modes[n % 3];
            string file = Path.Combine(_dir, $"chart-{n}.json");
            File.WriteAllText(file, json);
            string label = $"chart {n} ({mode}, record {record}): {(json.Length > 300 ? json[..300] + "…" : json)}";

            var problems = ChartChecker.CheckText(json, "fuzz", contentRoot: null);
            Assert.NotNull(problems);

            ToolSession session;
            try
            {
                session = ToolSession.Open(ToolRuns.Options(record, mode) with { chart = file });
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException)
            {
                // A clean refusal: a record outside the chart, or a chart that could not be read.
                continue;
            }
            using (session)
            {
                new GameObject("Fuzz player").AddComponent<Autoplay>().revive = true;
                session.ArmRun();
                var lines = ReadData.instance.mySong.lyrics;
                var rows = TileManager.instance.transform;
                // The bound is the line count plus a constant, so a length of 2000000000 ms cannot
                // buy rows: at three a second it would ask for six million.
                Assert.True(rows.childCount <= lines.Count + DepthUnitsOfLongestSong + 2, $"{rows.childCount} rows for {lines.Count} lines: {label}");
                for (int i = 0; i < rows.childCount; i++)
                    Assert.True(float.IsFinite(rows.GetChild(i).position.Z), label);
                Assert.All(lines, l => Assert.True(l.x.Length <= ReadData.MaxLyricLength, label));
                // Where the checker finds no problem, the reader must keep every line of the
                // record; for other charts the count is not compared.
                if (problems.Count == 0 && json.StartsWith('['))
                    Assert.Equal(JsonNode.Parse(json)![record]!["lyrics"]!.AsArray().Count, lines.Count);

                session.host.StepSeconds(3);
                // A crash is recognised by a stack frame in the logged text, so an ordinary error
                // message does not fail the chart.
                var crashes = session.host.LogLines(LogLevel.Error).Where(m => m.Contains("\n   at ", StringComparison.Ordinal)).ToList();
                Assert.True(crashes.Count == 0, $"{label}\n{string.Join("\n", crashes)}");
                played++;
            }
        }
        // The generator is not all refusals: most charts are laid out and played.
        Assert.True(played > Charts / 2, $"only {played} of {Charts} charts were played");
    }

    /// <summary>
    /// Three depth units a second over 3600 s, which makes 10800.
    /// </summary>
    private const int DepthUnitsOfLongestSong = 3 * 3600;
}
