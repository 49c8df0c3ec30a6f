/*
 * Runs ChartChecker on charts written to a temporary folder and compares its exit code and output,
 * which is one line for each problem and then a summary line. Most charts start from the same
 * clean pair of records and get one change, so a single problem is expected from each. The last
 * test names no chart file and passes a content folder, which brings in the checks of clips,
 * pictures and record count.
 */
using System.Text.Json.Nodes;
using Melodune.Game.Catalogue;

namespace Melodune.Game.Tests.Catalogue;

public sealed class ChartCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has a folder of its own and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-chart-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The clean baseline: it must pass without a problem, or every case built on it reports one
    /// too many. Its numbers return in the expected messages: the third line, at 1:02.25, is the
    /// 62.25 s that lies past a song cut to 60000 ms, and the second line's start is the 4.00 s
    /// that other lines are compared with.
    /// </summary>
    private static JsonObject Record(string track) => new()
    {
        ["track"] = track,
        ["background"] = "false",
        ["title"] = "Test Song",
        ["artist"] = "Tester",
        ["introLength"] = "30000",
        ["songDurationms"] = "90000",
        ["cost"] = "0",
        ["combine"] = "false",
        ["lyrics"] = new JsonArray(
            new JsonObject { ["t"] = "0:01.50", ["x"] = "first line" },
            new JsonObject { ["t"] = "0:04.00", ["e"] = "0:05.25", ["x"] = "second line" },
            new JsonObject { ["t"] = "1:02.25", ["x"] = "third line" }),
        ["lyricsId"] = "ly1",
        ["version"] = "1",
        ["playwithad"] = "false",
        ["vip"] = "false",
    };

    /// <summary>
    /// Both records are built anew on each call, so a change made for one case cannot reach
    /// another. The second record lets a case show that the right index is reported and that ids
    /// are compared across records.
    /// </summary>
    private static string Chart(Action<JsonArray> change)
    {
        var chart = new JsonArray(Record("aaaa"), Record("bbbb"));
        change(chart);
        return chart.ToJsonString();
    }

    private static JsonObject Rec(JsonArray chart, int i) => chart[i]!.AsObject();
    /// <summary>
    /// Both indexes count from zero, as the record and line numbers in the messages do.
    /// </summary>
    private static JsonObject Line(JsonArray chart, int i, int k) => Rec(chart, i)["lyrics"]![k]!.AsObject();

    /// <summary>
    /// The chart is named explicitly here, and a clean one passes although the folder holds no
    /// clips or pictures, so those checks do not apply on this path.
    /// </summary>
    private (int Code, string[] Lines) Check(string text)
    {
        string file = Path.Combine(_dir, "chart.json");
        File.WriteAllText(file, text);
        var output = new StringWriter();
        int code = ChartChecker.Run(file, _dir, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the chart text and the start of the expected
    /// problem; only the start, as the JSON reader's own words may follow. The surrogate cases
    /// serialise a placeholder and swap the escape in afterwards, so that it reaches the checker
    /// exactly as written. A broken track id cannot be shown, hence the "?" in its message. A
    /// previewMs of 90000 in a song of 90000 ms is refused, so the preview point must lie before
    /// the end.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "not JSON", "[{\"track\": ", "chart.json: not valid JSON: " },
        { "not an array", "{\"track\": \"aaaa\"}", "chart.json: the chart must be a JSON array of records, found an object" },
        { "record not an object", "[42]", "record 0 (?): must be a JSON object, found a number" },
        { "missing field", Chart(c => Rec(c, 1).Remove("vip")), "record 1 (bbbb): missing field \"vip\"" },
        { "number instead of text", Chart(c => Rec(c, 0)["cost"] = 5), "record 0 (aaaa): field \"cost\" must be a string, found a number" },
        { "lyrics not an array", Chart(c => Rec(c, 0)["lyrics"] = "la la"), "record 0 (aaaa): field \"lyrics\" must be an array, found a string" },
        { "cost not an integer", Chart(c => Rec(c, 0)["cost"] = "ten"), "record 0 (aaaa): \"cost\" \"ten\" is not an integer" },
        { "length not an integer", Chart(c => Rec(c, 1)["introLength"] = "30000.5"), "record 1 (bbbb): \"introLength\" \"30000.5\" is not an integer" },
        { "intro longer than song", Chart(c => Rec(c, 0)["introLength"] = "95000"), "record 0 (aaaa): introLength 95000 is longer than songDurationms 90000" },
        { "duplicate track", Chart(c => Rec(c, 1)["track"] = "aaaa"), "record 1 (aaaa): track id also used by record 0" },
        { "time without colon", Chart(c => Line(c, 0, 1)["t"] = "4.00"), "record 0 (aaaa): line 1: \"t\" \"4.00\" is not a time" },
        { "comma decimals", Chart(c => Line(c, 1, 0)["t"] = "0:01,50"), "record 1 (bbbb): line 0: \"t\" \"0:01,50\" is not a time" },
        { "empty end time", Chart(c => Line(c, 0, 1)["e"] = ""), "record 0 (aaaa): line 1: \"e\" \"\" is not a time" },
        { "end before start", Chart(c => Line(c, 0, 1)["e"] = "0:03.00"), "record 0 (aaaa): line 1: ends at 3.00 s, not after its start 4.00 s" },
        { "out of order", Chart(c => Line(c, 0, 2)["t"] = "0:03.00"), "record 0 (aaaa): line 2: starts at 3.00 s, before the line above (4.00 s)" },
        { "missing start", Chart(c => Line(c, 1, 2).Remove("t")), "record 1 (bbbb): line 2: missing \"t\" (start time)" },
        { "missing text", Chart(c => Line(c, 1, 0).Remove("x")), "record 1 (bbbb): line 0: missing \"x\" (the lyric text)" },
        { "digits of another script", Chart(c => Line(c, 0, 1)["t"] = "\u0663:\u0660\u0660"), "record 0 (aaaa): line 1: \"t\" \"\u0663:\u0660\u0660\" is not a time" },
        { "full-width digits", Chart(c => Line(c, 0, 1)["t"] = "\uFF10:\uFF10\uFF14"), "record 0 (aaaa): line 1: \"t\" \"\uFF10:\uFF10\uFF14\" is not a time" },
        { "not a number", Chart(c => Line(c, 0, 1)["t"] = "NaN:00"), "record 0 (aaaa): line 1: \"t\" \"NaN:00\" is not a time" },
        { "time as number", Chart(c => Line(c, 0, 0)["t"] = 1.5), "record 0 (aaaa): line 0: \"t\" must be a string, found a number" },
        { "lone surrogate in a lyric", Chart(c => Line(c, 0, 1)["x"] = "LONE").Replace("LONE", "I \\ud800 kept", StringComparison.Ordinal),
            "record 0 (aaaa): lyrics[1].x: a lone surrogate escape (\\uD800 to \\uDFFF without its pair) is not text" },
        { "lone low surrogate in the track id", Chart(c => Rec(c, 1)["track"] = "LONE").Replace("LONE", "b\\udc00", StringComparison.Ordinal),
            "record 1 (?): track: a lone surrogate escape" },
        { "preview point not a number", Chart(c => Rec(c, 0)["previewMs"] = "soon"), "record 0 (aaaa): \"previewMs\" \"soon\" is not an integer" },
        { "preview point past the end", Chart(c => Rec(c, 1)["previewMs"] = "90000"), "record 1 (bbbb): previewMs 90000 is not inside the song (90000 ms)" },
        { "line after the end", Chart(c => Rec(c, 0)["songDurationms"] = "60000"), "record 0 (aaaa): line 2: starts at 62.25 s, after the song's end (60.00 s)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Finds_each_kind_of_fault(string fault, string chart, string expected)
    {
        var (code, lines) = Check(chart);

        Assert.True(code == 1, fault);
        // The last line is the summary; what comes before it must be exactly one problem, so a
        // fault that sets off a second message fails too.
        var problems = lines[..^1];
        Assert.Single(problems);
        // Problems of the whole file begin with its path, and the folder name is random, so it is
        // cut off before comparing.
        Assert.StartsWith(expected, problems[0].Replace(_dir + Path.DirectorySeparatorChar, "", StringComparison.Ordinal));
        Assert.EndsWith("1 problem(s)", lines[^1]);
    }

    [Fact]
    public void A_clean_chart_passes_with_exit_code_0()
    {
        // The preview point may be left out, empty, or inside the song.
        var (code, lines) = Check(Chart(c => (Rec(c, 0)["previewMs"], Rec(c, 1)["previewMs"]) = ("", "30000")));

        Assert.Equal(0, code);
        // Single also returns the line, so this proves that the summary is the only output.
        Assert.EndsWith("no problems", Assert.Single(lines));
    }

    [Fact]
    public void Every_problem_is_reported_not_only_the_first()
    {
        // Three faults over two records: a cost that is no integer, a line starting at 4.00 s that
        // ends at 2.00 s, and a missing title. With the summary that makes the four lines expected
        // below.
        var (code, lines) = Check(Chart(c =>
        {
            Rec(c, 0)["cost"] = "ten";
            Line(c, 1, 1)["e"] = "0:02.00";
            Rec(c, 1).Remove("title");
        }));

        Assert.Equal(1, code);
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public void The_shipped_chart_is_also_checked_for_its_clips_pictures_and_record_count()
    {
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        Directory.CreateDirectory(Path.Combine(content, "Songs"));
        Directory.CreateDirectory(Path.Combine(content, "Pics"));
        // With no chart named, the checker reads Data/MyData.json under the content folder, so the
        // two clean records are put there.
        File.WriteAllText(Path.Combine(content, "Data", "MyData.json"), Chart(_ => { }));
        // One track has a .song.json and the other an .ogg, and neither may be reported as lacking
        // a clip, so either form counts. The .ogg and the pictures are empty, as being there is
        // enough.
        File.WriteAllText(Path.Combine(content, "Songs", "aaaa.song.json"), "{}");
        File.WriteAllText(Path.Combine(content, "Songs", "bbbb.ogg"), "");
        File.WriteAllText(Path.Combine(content, "Pics", "aaaa.png"), "");
        // Only one of the two bundle pictures is supplied, so the other must be reported.
        File.WriteAllText(Path.Combine(content, "Pics", "1712165764.png"), "");
        var output = new StringWriter();

        int code = ChartChecker.Run(null, content, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.EndsWith("2 records, the catalogue reads 37", StringComparison.Ordinal));
        Assert.Contains("record 1 (bbbb): no picture Pics/bbbb.png", lines);
        Assert.Contains(lines, l => l.EndsWith("bundle 1712311401: no picture Pics/1712311401.png", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("no audio clip", StringComparison.Ordinal));
        // Three problems and the summary: the record count, the picture of bbbb and the picture of
        // bundle 1712311401. An extra check on shipped content would change this number.
        Assert.Equal(4, lines.Length);
    }
}
