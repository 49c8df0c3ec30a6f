/*
 * Checks how chart JSON becomes playable records, and how bad input is reported without stopping
 * the game. Most tests hand a JSON text to PlayFieldFixture, call read with a position and then
 * look at mySong and the error log; Record gives the typed view of the same entry. Time texts are
 * also tested directly through LyricTimeText and TileManager. The last two tests cover the saved
 * data: its single instance across scene loads, and the profile's starting values and reset.
 */
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Platform;
using static Melodune.Game.Tests.Play.PlayFieldFixture;

namespace Melodune.Game.Tests.Play;

public class ChartRecordTests
{
    /// <summary>
    /// Minutes count 60 seconds each and the seconds may have a fraction: "1:30.5" is 60 + 30.5 =
    /// 90.5. A third part is ignored, so "1:02:99" is 60 + 2 = 62.
    /// </summary>
    [Theory]
    [InlineData("0:00", 0f)]
    [InlineData("1:30.5", 90.5f)]
    [InlineData("10:00", 600f)]
    [InlineData("0:07.5", 7.5f)]
    [InlineData("1:02.25", 62.25f)]
    [InlineData("1:02:99", 62f)]
    public void Time_texts_read_as_minutes_and_seconds(string text, float seconds) =>
        Assert.Equal(seconds, TileManager.getTimeInSec(text));

    [Fact]
    public void Each_read_makes_a_new_record_and_leaves_a_kept_one_unchanged()
    {
        string json = "[{\"track\":\"a\",\"title\":\"First\",\"lyrics\":[]},{\"track\":\"b\",\"title\":\"Second\",\"combine\":\"True\",\"lyrics\":[]}]";
        using var f = new PlayFieldFixture(json);
        f.chart.read(0);
        // Keeps a reference across the next read: if read refilled one shared object, the kept
        // song would turn into "Second" and the checks below would fail.
        var kept = f.chart.mySong;
        f.chart.read(1);

        Assert.NotSame(kept, f.chart.mySong);
        Assert.Equal("a", kept.track);
        Assert.Equal("First", kept.title);
        Assert.Equal("b", f.chart.mySong.track);
        Assert.Equal("Second", f.chart.mySong.title);
        Assert.Equal("True", f.chart.mySong.combine);
        // Going back to a position already read must also build a new song with its own lyrics
        // list, so that changing one copy cannot reach another.
        f.chart.read(0);
        Assert.NotSame(kept, f.chart.mySong);
        Assert.NotSame(kept.lyrics, f.chart.mySong.lyrics);
        Assert.Equal(kept.title, f.chart.mySong.title);
    }

    // cost, songDurationms, combine as the chart gives them; the typed cost, length and flag
    [Theory]
    [InlineData("\"40\"", "\"183000\"", "\"true\"", 40, 183000, true)]
    [InlineData("\"0\"", "\"1\"", "\"false\"", 0, 1, false)]
    [InlineData("\"-5\"", "\"2.5\"", "\"True\"", -5, null, false)]
    [InlineData("\"abc\"", "\"\"", "null", null, null, false)]
    [InlineData("null", "\"99999999999\"", "\"yes\"", null, null, false)]
    public void Numbers_and_flags_are_typed_once_and_one_that_is_no_whole_number_is_none(string cost, string length, string combine, int? typedCost, int? typedLength, bool typedCombine)
    {
        // The arguments are raw JSON, quotes included, so a row can also pass a bare null. "2.5"
        // is not whole and "99999999999" is above the int maximum of 2147483647, so both give no
        // length; "True" with a capital is not taken as true in the typed record.
        string json = "[{\"track\":\"a\",\"introLength\":\"15000\",\"cost\":" + cost + ",\"songDurationms\":" + length + ",\"combine\":" + combine
            + ",\"lyrics\":[{\"t\":\"0:01.5\",\"x\":\"one\"},{\"t\":\"1:02\",\"e\":\"1:04\",\"x\":\"two\"}]}]";
        using var f = new PlayFieldFixture(json);
        var record = f.chart.Record(0);
        Assert.Equal((0, "a", 15000, typedCost, typedLength, typedCombine), (record.index, record.track, record.introLength, record.cost, record.songDurationms, record.combine));
        // The times become seconds, 1:02 being 62 and 1:04 being 64, and a line without an end
        // keeps null.
        Assert.Equal([new(1.5f, null, "one"), new(62f, 64f, "two")], record.lyrics);
        // Unlike read, which makes a new song each time, Record hands out the same typed object as
        // long as the chart stays the same.
        Assert.Same(record, f.chart.Record(0));
        // A position past the end gives a record that says it does not exist, not a null or an
        // exception.
        Assert.False(f.chart.Record(1).exists);

        f.chart.read(0);
        Assert.Same(record, f.chart.myRecord);
        // another chart file gives other records
        f.chart.dataFile = new TextAsset("MyData", json.Replace("\"a\"", "\"b\""));
        Assert.Equal("b", f.chart.Record(0).track);
    }

    [Fact]
    public void Fields_map_by_name_and_a_line_without_end_has_none()
    {
        string json = "[{\"track\":\"t1\",\"artist\":\"Someone\",\"extra\":\"ignored\",\"lyrics\":[{\"t\":\"0:01\",\"x\":\"one\"},{\"t\":\"0:02\",\"e\":\"0:03\",\"x\":\"two\"}]}]";
        using var f = new PlayFieldFixture(json).Load();
        var song = f.chart.mySong;
        Assert.Equal("t1", song.track);
        Assert.Equal("Someone", song.artist);
        // A text member missing from the JSON reads as empty, whereas a missing end time reads as
        // null, which is how a line without an end is told apart.
        Assert.Equal("", song.title);
        Assert.Null(song.lyrics[0].e);
        Assert.Equal("0:03", song.lyrics[1].e);
        Assert.Empty(f.Log(LogLevel.Error));
    }

    // Records as the serializer reads them: names exact, unknown members skipped, null kept, the last of a
    // repeated member wins; anything else is the serializer's to report.
    public static TheoryData<string, string> RecordShapes => new()
    {
        { "every field", "{\"track\":\"t\",\"background\":\"b\",\"title\":\"T\",\"artist\":\"A\",\"introLength\":\"1\",\"songDurationms\":\"2000\",\"cost\":\"5\",\"combine\":\"true\",\"lyricsId\":\"l\",\"version\":\"2\",\"playwithad\":\"false\",\"vip\":\"no\",\"lyrics\":[{\"t\":\"0:01\",\"e\":\"0:02\",\"x\":\"one\"}]}" },
        { "unknown members of every kind", "{\"n\":1,\"o\":{\"track\":\"inner\"},\"a\":[1,{}],\"b\":true,\"Track\":\"case\",\"track\":\"t\",\"lyrics\":[{\"t\":\"0:01\",\"x\":\"one\",\"y\":[null]}]}" },
        { "null texts", "{\"track\":\"t\",\"title\":null,\"artist\":null,\"lyrics\":[{\"t\":\"0:01\",\"e\":null,\"x\":\"one\"}]}" },
        { "repeated members", "{\"track\":\"first\",\"track\":\"last\",\"lyrics\":[{\"t\":\"0:09\",\"t\":\"0:01\",\"x\":\"one\"}],\"title\":\"x\",\"title\":\"y\"}" },
        { "escaped names and texts", "{\"tr\\u0061ck\":\"\\u00e9t\\u00e9\",\"lyrics\":[{\"\\u0074\":\"0:01\",\"x\":\"a\\\"b\\\\c\\n\"}]}" },
        { "metadata-like name", "{\"$id\":\"1\",\"track\":\"t\",\"lyrics\":[]}" },
        { "number for a text", "{\"track\":\"t\",\"cost\":5,\"lyrics\":[]}" },
        { "object for a line", "{\"track\":\"t\",\"lyrics\":[[\"0:01\"]]}" },
        { "text for the lyrics", "{\"track\":\"t\",\"lyrics\":\"none\"}" },
        { "boolean in a line", "{\"track\":\"t\",\"lyrics\":[{\"t\":\"0:01\",\"x\":true}]}" },
        { "lone surrogate", "{\"track\":\"\\ud800\",\"lyrics\":[]}" },
    };

    [Theory]
    [MemberData(nameof(RecordShapes))]
    public void A_record_reads_as_the_serializer_reads_it(string name, string record)
    {
        // The name only labels the case in the test list.
        _ = name;
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        ReadData.Song? expected;
        string? refusal = null;
        // The serializer's own result is the yardstick. When it refuses a record, nothing read
        // before the fault is kept: with a number for the cost, the track "t" is lost too and an
        // empty song is expected. Only a JsonException gives a message to compare with the log.
        try { expected = System.Text.Json.JsonSerializer.Deserialize<ReadData.Song>(record, options); }
        catch (System.Text.Json.JsonException x) { expected = new ReadData.Song(); refusal = x.Message; }
        catch (InvalidOperationException) { expected = new ReadData.Song(); }
        using var f = new PlayFieldFixture("[" + record + "]");
        f.chart.read(0);
        var read = f.chart.mySong;
        var e = expected!;
        // Both sides are compared as JSON because record equality would compare the lyrics lists
        // by reference. Null lyrics are turned into an empty list first, since the chart reader
        // gives an empty list there.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(e with { lyrics = e.lyrics ?? new() }, options),
            System.Text.Json.JsonSerializer.Serialize(read, options));
        // A refused record is reported in the serializer's own words: what it expected, and where.
        if (refusal is not null) Assert.Equal($"Chart record 0 could not be read: {refusal}", Assert.Single(f.Log(LogLevel.Error)));
    }

    [Fact]
    public void A_missing_chart_file_logs_its_error_and_leaves_an_empty_record()
    {
        using var f = new PlayFieldFixture();
        // Taking the chart away must still leave a usable song, with an empty track and no lines,
        // so code that reads mySong does not meet a null.
        f.chart.dataFile = null;
        f.chart.read(0);
        Assert.Contains("Data.txt not found in Resources/Data/", f.Log(LogLevel.Error));
        Assert.Equal("", f.chart.mySong.track);
        Assert.Empty(f.chart.mySong.lyrics);
    }

    /// <summary>
    /// A bad start time costs the line, so a chart with one bad and one good line keeps 1. A bad
    /// end time costs only the end, so the single line with an empty end is still kept. A record
    /// that is missing or cannot be read keeps 0. Line numbers in the messages count from 0.
    /// </summary>
    public static TheoryData<string, int, string, int> BadRecords => new()
    {
        // chart, position, expected words in the one error line, lines kept
        { "[{\"track\":\"a\",\"lyrics\":[]}]", 3, "record 3 does not exist", 0 },
        { "[{\"track\":\"a\",\"lyrics\":[]}]", -1, "record -1 does not exist", 0 },
        { "[{\"track\":\"a\"}]", 0, "record 0 (a) has no lyrics", 0 },
        { "[{\"track\":\"a\",\"lyrics\":[{\"t\":\"0:01\",\"x\":\"ok\"},{\"t\":\"12\",\"x\":\"no colon\"}]}]", 0, "line 1: start time \"12\"", 1 },
        { "[{\"track\":\"a\",\"lyrics\":[{\"t\":\"0:x1\",\"x\":\"letters\"},{\"t\":\"0:02\",\"x\":\"ok\"}]}]", 0, "line 0: start time \"0:x1\"", 1 },
        { "[{\"track\":\"a\",\"lyrics\":[{\"t\":\"0:01\",\"e\":\"\",\"x\":\"empty end\"}]}]", 0, "line 0: end time \"\"", 1 },
        { "[{\"track\":7,\"lyrics\":[]}]", 0, "record 0 could not be read", 0 },
        { "not json", 0, "chart file could not be read", 0 },
        { "[{\"track\":\"a\",\"lyrics\":[null,{\"t\":\"0:01\",\"x\":\"ok\"}]}]", 0, "line 0: not a lyric line", 1 },
        { BadStart("NaN:00"), 0, "line 0: start time \"NaN:00\"", 1 },
        { BadStart("0:Infinity"), 0, "line 0: start time \"0:Infinity\"", 1 },
        { BadStart(new string('9', 60) + ":00"), 0, "is not a time text", 1 },
        { BadStart("\u0663:\u0660\u0660"), 0, "is not a time text", 1 },
        { BadStart("\uFF10:\uFF10\uFF11"), 0, "is not a time text", 1 },
        { BadStart("-1:00"), 0, "is not a time text", 1 },
    };

    /// <summary>
    /// Puts the bad line first and a good one after it, so a reader that stops at the bad line
    /// keeps 0 instead of the expected 1. The text goes into the JSON unescaped and must not
    /// contain quotes or backslashes.
    /// </summary>
    private static string BadStart(string t) =>
        "[{\"track\":\"a\",\"lyrics\":[{\"t\":\"" + t + "\",\"x\":\"bad\"},{\"t\":\"0:02\",\"x\":\"ok\"}]}]";

    /// <summary>
    /// These are texts a general number parser or a Unicode digit test could let through: named
    /// values, exponents, signs, leading spaces and digits of other scripts. The three entry points
    /// refuse in their own ways: TryRead returns false, TryParse returns null and getTimeInSec
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("NaN:00")]
    [InlineData("0:NaN")]
    [InlineData("Infinity:00")]
    [InlineData("1e39:00")]
    [InlineData("\u0663:\u0660\u0660")]
    [InlineData("\uFF10:\uFF10\uFF11")]
    [InlineData(" 0:01")]
    [InlineData("+0:01")]
    [InlineData("0:1e5")]
    public void Only_ascii_digits_with_finite_values_are_times(string text)
    {
        Assert.False(LyricTimeText.TryRead(text, out _));
        Assert.Null(LyricTimeText.TryParse(text));
        Assert.Throws<FormatException>(() => TileManager.getTimeInSec(text));
    }

    [Fact]
    public void A_time_too_large_for_single_precision_is_no_time()
    {
        // 39 nines are plain ASCII digits, so only the range can rule them out: the value is close
        // to 1e39, and a float ends near 3.4e38.
        string huge = new string('9', 39) + ":00";
        Assert.False(LyricTimeText.TryRead(huge, out _));
        Assert.Null(LyricTimeText.TryParse(huge));
    }

    [Fact]
    public void A_bad_line_is_reported_once_however_often_the_record_is_read()
    {
        using var f = new PlayFieldFixture(BadStart("NaN:00"));
        // Each read builds a new song, yet the error must not be logged again, and the good line
        // must survive every time.
        for (int n = 0; n < 3; n++) f.chart.read(0);
        Assert.Single(f.Log(LogLevel.Error));
        Assert.Single(f.chart.mySong.lyrics);
    }

    [Fact]
    public void A_record_with_more_lines_than_a_song_holds_is_played_with_the_first_ones()
    {
        // One line above the limit is the smallest chart that gets cut. The lines all share one
        // start time, which brings no error of its own: the log holds just the message about the
        // cut.
        var lines = Enumerable.Repeat("{\"t\":\"0:01\",\"x\":\"same\"}", ReadData.MaxLines + 1);
        using var f = new PlayFieldFixture("[{\"track\":\"a\",\"lyrics\":[" + string.Join(",", lines) + "]}]").Load();
        Assert.Equal(ReadData.MaxLines, f.chart.mySong.lyrics.Count);
        Assert.Contains("only the first", Assert.Single(f.Log(LogLevel.Error)));
    }

    [Fact]
    public void A_lyric_too_long_for_a_tile_is_cut()
    {
        // Only the first text is over the limit, so the single error also shows that the short
        // second line is left alone.
        string json = "[{\"track\":\"a\",\"lyrics\":[{\"t\":\"0:01\",\"x\":\"" + new string('w', 100_000) + "\"},{\"t\":\"0:02\",\"x\":\"ok\"}]}]";
        using var f = new PlayFieldFixture(json).Load();
        Assert.Equal(ReadData.MaxLyricLength, f.chart.mySong.lyrics[0].x.Length);
        Assert.Contains("cut to", Assert.Single(f.Log(LogLevel.Error)));
    }

    [Theory, MemberData(nameof(BadRecords))]
    public void A_bad_record_is_reported_once_and_the_game_goes_on(string json, int position, string words, int linesKept)
    {
        using var f = new PlayFieldFixture(json);
        f.chart.read(position);
        // Exactly one error is allowed, so a reader that reports the same fault at two levels, for
        // the line and again for the record, fails here.
        var error = Assert.Single(f.Log(LogLevel.Error));
        Assert.Contains(words, error);
        Assert.Equal(linesKept, f.chart.mySong.lyrics.Count);
        // An end time that could not be used has to become null, not stay as an empty text,
        // because null is what marks a line without an end.
        Assert.All(f.chart.mySong.lyrics, l => Assert.True(l.e is null || l.e.Length > 0));
    }

    [Fact]
    public void A_line_with_a_bad_end_time_is_laid_out_as_a_normal_row()
    {
        // Two lines make one row, as the last line only ends the one before it. The end "soon"
        // cannot be read, so the first line is laid out as if it had none and must not become a
        // long tile.
        string json = "[{\"track\":\"a\",\"introLength\":\"60000\",\"lyrics\":[{\"t\":\"0:01\",\"e\":\"soon\",\"x\":\"bad end\"},{\"t\":\"0:03\",\"x\":\"next\"}]}]";
        using var f = new PlayFieldFixture(json).Load();
        f.tiles.WriteLegend();
        var row = Assert.Single(f.LyricRows());
        Assert.False(row.isLong);
        Assert.Equal("bad end", LabelOf(row));
    }

    [Fact]
    public void The_chart_is_parsed_once_for_many_reads()
    {
        using var f = new PlayFieldFixture(ChartAt(1, 2, 3));
        f.chart.read(0);
        // The new asset is another object with the same text; reading through it must give the
        // same three lines and a record count of one.
        f.chart.dataFile = new TextAsset("MyData", f.chart.dataFile!.text);
        f.chart.read(0);
        Assert.Equal(3, f.chart.mySong.lyrics.Count);
        Assert.Equal(1, f.chart.RecordCount);
    }

    [Fact]
    public void The_first_save_data_survives_scene_loads_and_later_copies_remove_themselves()
    {
        using var host = new HeadlessHost();
        // Every load of the scene runs this factory and so adds another "Save" object, which is
        // how a second copy comes about.
        host.engine.Scenes.Register("Gameplay", () => new GameObject("Save").AddComponent<SaveData>());
        host.engine.Scenes.LoadNow("Gameplay");
        var first = SaveData.instance;
        // Marks the first instance: a later copy that took its place would show another number of
        // coins.
        first.cloudProfile.coins = 99;

        host.engine.Scenes.LoadNow("Gameplay");
        // The step gives the second copy a frame in which to remove itself before the live objects
        // are counted.
        host.Step();

        Assert.Same(first, SaveData.instance);
        Assert.False(first.destroyed);
        Assert.Equal(99, SaveData.instance.cloudProfile.coins);
        Assert.Single(host.engine.objects, o => o.name == "Save" && !o.destroyed);
    }

    [Fact]
    public void The_profile_starts_as_a_guest_and_reset_keeps_finished_runs()
    {
        var p = new CloudProfile();
        Assert.Equal("Guest User", p.userName);
        Assert.Equal(25, p.coins);
        Assert.Equal(0, p.diamonds);
        Assert.Equal("", p.userID);
        Assert.False(p.theme1Purchased);
        Assert.False(p.theme2Purchased);
        // The values set here differ from the starting ones, for example 3 coins against 25, so a
        // member that reset forgets would show in the checks after it.
        p.userName = "Ann"; p.coins = 3; p.diamonds = 9; p.userID = "u1"; p.theme2Purchased = true;
        p.purchasedSongs["s"] = true; p.purchasedBundles["b"] = true; p.learnHighScore["s"] = 10; p.challengeHighScore["s"] = 20;
        p.rockstarCompleted.Add("s");

        p.reset();

        Assert.Equal("Guest User", p.userName);
        Assert.Equal(25, p.coins);
        Assert.Equal(0, p.diamonds);
        Assert.Equal("", p.userID);
        Assert.False(p.theme2Purchased);
        Assert.Empty(p.purchasedSongs); Assert.Empty(p.purchasedBundles); Assert.Empty(p.learnHighScore); Assert.Empty(p.challengeHighScore);
        // The list of finished runs is the exception: reset clears purchases and high scores but
        // must leave this one as it was.
        Assert.Equal(new[] { "s" }, p.rockstarCompleted);
    }
}
