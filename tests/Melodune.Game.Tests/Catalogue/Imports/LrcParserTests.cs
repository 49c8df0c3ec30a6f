using System.Text;
using Melodune.Game.Catalogue.Imports;

namespace Melodune.Game.Tests.Catalogue.Imports;

public sealed class LrcParserTests
{
    public static TheoryData<string, string, double[], string[]> Lines => new()
    {
        { "two-digit hundredths", "[00:01.50]one\n[00:02.25]two", [1.5, 2.25], ["one", "two"] },
        { "milliseconds", "[00:01.505]one\n[01:02.250]two", [1.505, 62.25], ["one", "two"] },
        { "no fraction, one digit minute", "[0:03]one\n[1:00]two", [3, 60], ["one", "two"] },
        { "a repeated chorus: several tags on one line", "[00:10.00][00:30.00]chorus\n[00:20.00]verse", [10, 20, 30], ["chorus", "verse", "chorus"] },
        { "out of order, sorted", "[00:05.00]b\n[00:01.00]a\n[00:09.00]c", [1, 5, 9], ["a", "b", "c"] },
        { "positive offset shows lines earlier", "[offset:+500]\n[00:02.00]a\n[00:03.00]b", [1.5, 2.5], ["a", "b"] },
        { "negative offset shows them later", "[offset:-250]\n[00:02.00]a", [2.25], ["a"] },
        { "empty lines are breaks, no tile", "[00:01.00]a\n[00:05.00]\n[00:09.00]b", [1, 9], ["a", "b"] },
        { "CRLF, spaces and unknown tags", "[by:someone]\r\n[00:01.00]  a   b \r\n[re:tool]\r\nnot timed\r\n[00:02.00]c", [1, 2], ["a b", "c"] },
        { "seconds of 60 are no time", "[00:60.00]bad\n[00:01.00]good", [1], ["good"] },
        { "word tags are kept out of the text", "[00:01.00]<00:01.00>Hel <00:01.40>lo <00:02.60>", [1], ["Hel lo"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Timed_lines_come_out_sorted_with_their_text(string why, string lrc, double[] starts, string[] texts)
    {
        var doc = LrcParser.Parse(lrc);
        Assert.True(starts.SequenceEqual(doc.lines.Select(l => Math.Round(l.start, 3))), why + ": " + string.Join(",", doc.lines.Select(l => l.start)));
        Assert.Equal(texts, doc.lines.Select(l => l.text));
    }

    [Fact]
    public void Info_tags_give_title_artist_album_and_length_and_breaks_are_counted()
    {
        var doc = LrcParser.Parse("[ti: Night Bus ]\n[ar:The Weather]\n[al:Routes]\n[length: 03:25.50]\n[00:01.00]a\n[00:04.00]\n[00:05.00]b");
        Assert.Equal(("Night Bus", "The Weather", "Routes"), (doc.title, doc.artist, doc.album));
        Assert.Equal(205.5, doc.length!.Value, 3);
        Assert.Equal(1, doc.breaks);
    }

    [Fact]
    public void Word_times_are_kept_and_a_closing_tag_ends_the_line_also_on_a_repeat()
    {
        var doc = LrcParser.Parse("[00:10.00][00:40.00]<00:10.00>Sing <00:10.50>it <00:12.00>");
        Assert.Equal(2, doc.lines.Count);
        Assert.Equal([10, 10.5], doc.lines[0].words.Select(w => w.start));
        Assert.Equal(12, doc.lines[0].end);
        Assert.Equal([40, 40.5], doc.lines[1].words.Select(w => w.start));
        Assert.Equal(42, doc.lines[1].end);
    }

    public static TheoryData<string, byte[]> Encodings
    {
        get
        {
            const string text = "[00:01.00]Grüße, ça va\r\n[00:02.00]終わり";
            return new()
            {
                { "UTF-8", Encoding.UTF8.GetBytes(text) },
                { "UTF-8 with BOM", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)] },
                { "UTF-16 LE with BOM", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] },
                { "UTF-16 BE with BOM", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void The_text_reads_the_same_in_every_encoding(string why, byte[] bytes)
    {
        var doc = LrcParser.Parse(bytes);
        Assert.True(doc.lines.Select(l => l.text).SequenceEqual(["Grüße, ça va", "終わり"]), why);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_read_as_latin1()
    {
        var doc = LrcParser.Parse(Encoding.Latin1.GetBytes("[00:01.00]café"));
        Assert.Equal("café", doc.lines[0].text);
    }
}
