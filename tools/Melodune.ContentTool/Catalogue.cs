/*
 * Turns the authored song files into pairs of a chart record and a song description. Build loads
 * the files in name order, runs BuildOne on each and then checks the set as a whole. BuildOne lays
 * out the line times first, because the bar grid, the lead notes and the duration all derive from
 * them. Values that look random come from SHA-256 hashes of the track, so the same songs give the
 * same result.
 */
using System.Security.Cryptography;
using System.Text;
using Melodune.Synth;

namespace Melodune.ContentTool;

/// <summary>Builds the chart records and the song descriptions from the authored song files.</summary>
internal static class Catalogue
{
    public const int RecordCount = 37;
    public static readonly string[] BundleIds = ["1712165764", "1712311401"];

    public sealed record Built(ChartRecord Record, SongDescription Music);

    /// <summary>Builds every song; throws when the songs break the catalogue's rules (unless <paramref name="lenient"/>).</summary>
    public static List<Built> Build(string songsDir, bool lenient = false)
    {
        // GetFiles promises no order, and a song's position here decides its place in the chart
        // and its cover's hue, hence the ordinal sort.
        var files = Directory.GetFiles(songsDir, "*.txt").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        var built = files.Select(f => BuildOne(SongSource.Load(f))).ToList();
        var problems = new List<string>();
        if (built.Count != RecordCount) problems.Add($"{built.Count} songs, expected {RecordCount}");
        foreach (var group in built.GroupBy(b => b.Record.Track).Where(g => g.Count() > 1))
            problems.Add($"track {group.Key} used {group.Count()} times");
        foreach (var b in built)
        {
            var r = b.Record;
            if (r.Lyrics.Count is < 25 or > 80) problems.Add($"{r.Title}: {r.Lyrics.Count} lines, expected 25 to 80");
            if (r.DurationMs is < 75_000 or > 200_000) problems.Add($"{r.Title}: {r.DurationMs} ms long, expected 75 to 200 s");
        }
        // Lenient softens only the problems gathered above; a file that fails to load or parse has
        // already thrown.
        if (problems.Count > 0 && lenient) Console.Error.WriteLine("warning: " + string.Join("\n  ", problems));
        else if (problems.Count > 0) throw new InvalidOperationException("authored songs are not right:\n  " + string.Join("\n  ", problems));
        return built;
    }

    private static Built BuildOne(SongSource song)
    {
        // Without a "track" header the id is 20 hex digits hashed from title and artist, so
        // renaming such a song also changes its seed.
        string track = song.Get("track") ?? Hex(Sha("melodune track " + song.Title + " / " + song.Artist))[..20];
        var lines = Timing.Lay(song);
        // A bar is four beats of 60 / bpm seconds: 2 s at 120 bpm.
        double bpm = Timing.Number(song, "bpm"), bar = 240 / bpm;
        // Puts a bar line on the first lyric: with 2 s bars and a first line at 9.5 s the offset
        // is 1.5.
        double gridOffset = Math.Round(lines[0].T % bar, 4);
        uint seed = BitConverter.ToUInt32(Sha("seed " + track), 0);
        var progression = song.Header["progression"].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        int barsPerChord = song.Get("bars-per-chord") is { } bpc ? int.Parse(bpc) : bpm >= 110 ? 2 : 1;

        // LeadNotes needs the key, chords and grid, so this draft goes in without duration or
        // lead, and the copy below fills them in.
        var harmony = new SongDescription
        {
            Track = track,
            Seed = seed,
            Bpm = bpm,
            Key = song.Header["key"],
            Mode = song.Header["mode"],
            Progression = progression,
            BarsPerChord = barsPerChord,
            GridOffset = gridOffset,
            DurationMs = 0,
            Lead = [],
        };
        var lead = Timing.LeadNotes(lines, harmony, seed);
        double lastEnd = Math.Max(lead.Max(n => n.Start + n.Length), lines.Max(l => l.E ?? l.T));
        // Rounds up to whole bars and adds two: 2 s bars, offset 1.5 and a last end at 100 s give
        // 50 + 2 bars, so 105,500 ms.
        double bars = Math.Ceiling((lastEnd - gridOffset) / bar) + 2;
        int durationMs = (int)Math.Round((gridOffset + bars * bar) * 1000);
        var music = harmony with { DurationMs = durationMs, Lead = lead };

        // The header gives seconds; the default is 30 to 60 s in quarter-second steps, picked by
        // hash.
        int introMs = song.Get("intro") is { } intro
            ? (int)Math.Round(double.Parse(intro, System.Globalization.CultureInfo.InvariantCulture) * 1000)
            : 30_000 + (int)(BitConverter.ToUInt32(Sha("intro " + track), 0) % 121) * 250;
        string combine = song.Flag("combine") ? "true" : song.Flag("combine-capital") ? "True" : "false";
        // The lyrics id hashes the texts alone, so retiming a song keeps its id.
        var record = new ChartRecord(
            track, song.Flag("background") ? "true" : "false", song.Title, song.Artist, introMs, durationMs,
            int.Parse(song.Header["cost"]), combine, lines,
            "ly" + Hex(Sha(string.Join("\n", lines.Select(l => l.X))))[..10], "1",
            song.Flag("playwithad"), song.Flag("vip"));
        return new Built(record, music);
    }

    private static byte[] Sha(string s) => SHA256.HashData(Encoding.UTF8.GetBytes(s));
    private static string Hex(byte[] b) => Convert.ToHexStringLower(b);
}
