/*
 * Loads the shipped chart once, through the lazy Shipped list, and turns each record into a Song
 * with its times and numbers already parsed. Cases pairs a sentence with a check over the whole
 * list; CaseNames hands the sentences to the theory, so adding an entry there is enough to add a
 * test. Two facts stand outside that table: one runs ChartChecker on the same content root, the
 * other looks for the picture and description files on disk. A missing property or malformed
 * number throws in Load and fails the tests that read Shipped.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Melodune.Game.Catalogue;

namespace Melodune.Game.Tests.Catalogue;

/// <summary>The shipped chart passes the checker and holds every case the catalogue, access table and play field know.</summary>
public sealed partial class ShippedCatalogueTests
{
    /// <summary>
    /// E is null when the chart gives the line no end. Comparisons such as E - T &gt;= 1 are then
    /// false, so these lines never count as long.
    /// </summary>
    private sealed record Line(float T, float? E, string X);

    private sealed record Song(int Index, string Track, string Title, int Intro, int Duration, int Cost, string Combine,
        bool Ad, bool Vip, IReadOnlyList<Line> Lines)
    {
        public bool InBundle => Bundle1.Contains(Track) || Bundle2.Contains(Track);
        /// <summary>
        /// Pairs each line with the next, so n lines give n - 1 gaps and a single line gives none.
        /// The subtraction is in single precision: starts of 1.10 and 1.25 give about 0.14999998,
        /// which counts as under 0.15.
        /// </summary>
        public IEnumerable<float> Gaps => Lines.Zip(Lines.Skip(1), (a, b) => b.T - a.T);
    }

    private static readonly string[] Bundle1 = ["6aa31723f7884d31b467", "3a7f1f757fad4588aa9c", "579d117d8ae34fdbba40", "b7fd0204c38642659faf"];
    private static readonly string[] Bundle2 = ["7106e427cf5d4e65a6f9", "31330d3436f14949a966", "2f7b2c569cc0423cbcae", "1f8f2e6b103b492cb88c"];

    private static readonly Lazy<List<Song>> Shipped = new(Load);

    /// <summary>Time text read the way the play field reads it: single precision.</summary>
    private static float Seconds(string text)
    {
        // Minutes and seconds around a colon: "1:02.5" becomes 1 * 60 + 2.5 = 62.5. Text without a
        // colon throws, and the invariant culture keeps the point as the decimal sign on any
        // machine.
        var parts = text.Split(':');
        return float.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + float.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    private static List<Song> Load()
    {
        // The document is disposed on return, so songs and lines must be copied into lists before
        // that; a lazy sequence would read a closed document.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot.Path, "Data", "MyData.json")));
        return [.. doc.RootElement.EnumerateArray().Select((r, i) =>
        {
            string S(string f) => r.GetProperty(f).GetString()!;
            var lines = r.GetProperty("lyrics").EnumerateArray().Select(l => new Line(
                Seconds(l.GetProperty("t").GetString()!),
                l.TryGetProperty("e", out var e) ? Seconds(e.GetString()!) : null,
                l.GetProperty("x").GetString()!)).ToList();
            // The chart stores numbers and flags as text. Only the exact text "true" sets a flag,
            // while combine keeps its text because the cases tell "true" from "True".
            return new Song(i, S("track"), S("title"), int.Parse(S("introLength"), CultureInfo.InvariantCulture),
                int.Parse(S("songDurationms"), CultureInfo.InvariantCulture), int.Parse(S("cost"), CultureInfo.InvariantCulture),
                S("combine"), S("playwithad") == "true", S("vip") == "true", lines);
        })];
    }

    [Fact]
    public void The_shipped_chart_passes_the_checker()
    {
        var output = new StringWriter();

        // The checker's own report becomes the failure message, so a red test names what is wrong
        // in the chart.
        int code = ChartChecker.Run(null, ContentRoot.Path, output);

        Assert.True(code == 0, output.ToString());
    }

    [GeneratedRegex("^[0-9a-f]{20}$")]
    private static partial Regex TrackForm();

    private static bool Paid(Song s) => s.Cost != 0;

    /// <summary>
    /// Only the names reach the theory, which looks the check up again by name. Each sentence must
    /// be unique: a second entry with the same text would silently replace the first.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    private static readonly Dictionary<string, Func<List<Song>, bool>> Cases = new()
    {
        ["exactly 37 records"] = all => all.Count == 37,
        ["distinct track ids of 20 lowercase hex characters"] = all => all.All(s => TrackForm().IsMatch(s.Track)) && all.Select(s => s.Track).Distinct().Count() == all.Count,
        ["the eight bundle tracks are in the chart"] = all => Bundle1.Concat(Bundle2).All(t => all.Any(s => s.Track == t)),
        ["tutorial titles Let It Go, Cheap Thrills, Believer are free and in that order"] = all =>
        {
            // FindIndex gives -1 for an absent title. The test for i >= 0 must stay first in the
            // next line, since it keeps all[i] from being read at -1.
            int[] at = [.. new[] { "Let It Go", "Cheap Thrills", "Believer" }.Select(t => all.FindIndex(s => s.Title == t))];
            return at.All(i => i >= 0 && !Paid(all[i]) && !all[i].InBundle) && at[0] < at[1] && at[1] < at[2];
        },
        ["free songs outside bundles"] = all => all.Count(s => !Paid(s) && !s.Vip && !s.InBundle) >= 5,
        ["paid songs at varied prices"] = all => all.Where(s => Paid(s) && !s.Ad).Select(s => s.Cost).Distinct().Count() >= 5,
        ["paid ad-playable songs"] = all => all.Count(s => Paid(s) && s.Ad && !s.Vip) >= 3,
        ["two vip songs, one paid and one free"] = all => all.Count(s => s.Vip) == 2 && all.Any(s => s.Vip && Paid(s)) && all.Any(s => s.Vip && !Paid(s)),
        ["free songs inside a bundle"] = all => all.Count(s => !Paid(s) && s.InBundle) >= 2,
        ["paid songs inside a bundle"] = all => all.Count(s => Paid(s) && s.InBundle) >= 2,
        ["at least five merged songs with triple gaps and pair gaps"] = all => all.Count(s => s.Combine == "true"
            && s.Gaps.Any(g => g < 0.15) && s.Gaps.Any(g => g >= 0.15 && g < 0.3)) >= 5,
        ["one record with combine \"True\""] = all => all.Count(s => s.Combine == "True") == 1,
        ["25 to 80 lines per song"] = all => all.All(s => s.Lines.Count is >= 25 and <= 80),
        ["songs of 75 to 200 seconds"] = all => all.All(s => s.Duration is >= 75_000 and <= 200_000),
        ["Rockstar lengths of 30 to 60 s, not all whole seconds"] = all => all.All(s => s.Intro is >= 30_000 and <= 60_000) && all.Any(s => s.Intro % 1000 != 0),
        ["first lines before 2 s, between 2 and 5 s, and after 5 s"] = all =>
            all.Any(s => s.Lines[0].T < 2) && all.Any(s => s.Lines[0].T is > 2 and <= 5) && all.Any(s => s.Lines[0].T > 5),
        ["gaps under 0.15 s and of several seconds"] = all => all.Any(s => s.Gaps.Any(g => g < 0.15)) && all.Any(s => s.Gaps.Any(g => g > 4)),
        ["long lines of a second or more"] = all => all.All(s => s.Lines.Any(l => l.E - l.T >= 1f)),
        ["lines ending just under a second after they start"] = all => all.Count(s => s.Lines.Any(l => l.E - l.T is >= 0.9f and < 1f)) >= 10,
        ["lines in time order with the last line before the end"] = all => all.All(s => s.Gaps.All(g => g > 0) && s.Lines[^1].T * 1000 < s.Duration),
        ["merged songs do not end on a gap under 0.15 s"] = all => all.Where(s => s.Combine == "true").All(s => s.Gaps.Last() >= 0.15),
    };

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_shipped_chart_holds_each_catalogue_case(string name) => Assert.True(Cases[name](Shipped.Value), name);

    [Fact]
    public void Every_record_and_bundle_has_a_picture_and_every_record_a_song_description()
    {
        foreach (var s in Shipped.Value)
        {
            // The title is passed as the message, so a failure tells which song lacks its file.
            Assert.True(File.Exists(Path.Combine(ContentRoot.Path, "Songs", s.Track + ".song.json")), s.Title);
            Assert.True(File.Exists(Path.Combine(ContentRoot.Path, "Pics", s.Track + ".png")), s.Title);
        }
        foreach (var bundle in ChartChecker.BundleIds) Assert.True(File.Exists(Path.Combine(ContentRoot.Path, "Pics", bundle + ".png")), bundle);
        // Hashing the bytes finds equal pictures under different names, which a check for existing
        // files would let through.
        var pictures = Shipped.Value.Select(s => s.Track).Concat(ChartChecker.BundleIds)
            .Select(id => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(ContentRoot.Path, "Pics", id + ".png")))));
        // The 37 records and two bundles make 39, so no two of them may share the same image.
        // Adding a song means changing this number and the record count in Cases.
        Assert.Equal(39, pictures.Distinct().Count());
    }
}
