/*
 * Problems are collected as text rather than thrown, so one run can report many faults; the entry
 * points print the list and turn it into an exit code of 0 or 1. Run goes through CheckFile to
 * CheckText, while RunImported goes through CheckImported, which feeds each song folder's record
 * to the same CheckText. CheckText parses the JSON and gives each record to a RecordCheck, which
 * appends to the shared problem list and hands back the track id. The ids gathered this way drive
 * the search for clips and pictures, which runs only when a content root is passed.
 */
using System.Globalization;
using System.Text.Json;
using Melodune.Game.Play;

namespace Melodune.Game.Catalogue;

/// <summary>
/// Validates a chart file and, for the shipped chart, that every record and bundle has its clip and picture.
/// Problems read "record N (track): line K: problem", record and line counted from 0 as in the chart.
/// </summary>
public static class ChartChecker
{
    /// <summary>
    /// A lower limit only: a shipped chart with fewer records is a problem, one with more is not.
    /// </summary>
    public const int CatalogueRecordCount = 37;
    /// <summary>
    /// Each of these must be present in a record, as a string except for lyrics, which is an array.
    /// The optional previewMs is left out on purpose, since listing it here would make it required.
    /// </summary>
    public static readonly IReadOnlyList<string> SongFields =
        ["track", "background", "title", "artist", "introLength", "songDurationms", "cost", "combine", "lyrics", "lyricsId", "version", "playwithad", "vip"];
    /// <summary>
    /// Bundles are not records of the chart, so their ids are listed here; a bundle needs a picture
    /// but no clip.
    /// </summary>
    public static readonly IReadOnlyList<string> BundleIds = ["1712165764", "1712311401"];
    /// <summary>
    /// Suffixes put straight after the track id; one existing file out of the list is enough.
    /// </summary>
    public static readonly IReadOnlyList<string> ClipFiles = [".song.json", ".ogg", ".mp3", ".wav", ".flac"];
    public static readonly IReadOnlyList<string> PictureFiles = [".png", ".jpg"];

    /// <summary>
    /// Checks <paramref name="file"/> (null: the shipped chart <c>contentRoot/Data/MyData.json</c>), prints every problem
    /// and a summary line, and returns 1 when there is a problem, 0 when the file is clean. The shipped chart is also
    /// checked for the catalogue's 37 records and for the clips and pictures under <paramref name="contentRoot"/>.
    /// </summary>
    public static int Run(string? file, string contentRoot, TextWriter output)
    {
        // Made absolute so that it can be compared with the requested path below, whichever way
        // that one was written.
        string shipped = Path.GetFullPath(Path.Combine(contentRoot, "Data", "MyData.json"));
        // Path.GetFullPath throws on an empty name or one with a NUL character, so such a name is
        // turned into a message and exit code 1 first.
        if (file is not null && (file.Trim().Length == 0 || file.Contains('\0')))
        {
            output.WriteLine($"\"{file}\" is not a file name");
            return 1;
        }
        string path = Path.GetFullPath(file ?? shipped);
        // Naming the shipped chart explicitly has the same effect as passing null: the paths match
        // and the content root goes along. Another chart gets null, so its clips and pictures are
        // not looked for.
        var problems = CheckFile(path, path == shipped ? contentRoot : null);
        foreach (var problem in problems) output.WriteLine(problem);
        output.WriteLine(problems.Count == 0 ? $"{path}: no problems" : $"{path}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Checks every imported song of the library, as the shipped records are checked, and that its audio and
    /// cover are there; prints each problem and a summary line; 1 when there is a problem.
    /// </summary>
    public static int RunImported(Imports.ImportLibrary library, TextWriter output)
    {
        var problems = CheckImported(library);
        foreach (var problem in problems) output.WriteLine(problem);
        // Counts by the same id test that CheckImported uses to skip folders, so the number
        // matches the songs really checked. A library folder that does not exist gives 0 songs and
        // no problems.
        int songs = Directory.Exists(library.root) ? Directory.EnumerateDirectories(library.root).Count(d => Imports.ImportLibrary.IsId(Path.GetFileName(d))) : 0;
        output.WriteLine(problems.Count == 0 ? $"{library.root}: {songs} imported song(s), no problems" : $"{library.root}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// A missing library folder means nothing was imported and gives an empty list. Folders are
    /// taken in ordinal order so that the report does not depend on the order the file system lists
    /// them in.
    /// </summary>
    public static List<string> CheckImported(Imports.ImportLibrary library)
    {
        var problems = new List<string>();
        if (!Directory.Exists(library.root)) return problems;
        foreach (var dir in Directory.EnumerateDirectories(library.root).Order(StringComparer.Ordinal))
        {
            string id = Path.GetFileName(dir);
            if (!Imports.ImportLibrary.IsId(id)) continue;
            string label = $"imported {id}";
            string record = Path.Combine(dir, Imports.ImportLibrary.RecordName);
            string text;
            // A record that cannot be read ends the checks of its own folder only; the loop goes
            // on with the next song.
            try { text = RegularFile.ReadAllText(record, 16L << 20); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{label}: the record could not be read: {e.Message}");
                continue;
            }
            // A record file holds one object while CheckText wants an array, so brackets make it a
            // chart of one; its problems therefore read "record 0". The null content root keeps
            // out the shipped chart's record count, clips and bundle pictures; the song's own
            // audio and cover are checked below.
            problems.AddRange(CheckText("[" + text + "]", label, null));
            if (library.ReadRecord(id) is { } song && song.track != id) problems.Add($"{label}: the record names the track \"{song.track}\", not its folder's id");
            var audio = new FileInfo(Path.Combine(dir, Imports.ImportLibrary.AudioName));
            // A file of 44 bytes or fewer counts as no audio, the same as a missing one; 45 bytes
            // pass.
            if (!audio.Exists || audio.Length <= 44) problems.Add($"{label}: no audio {Imports.ImportLibrary.AudioName}");
            if (!File.Exists(Path.Combine(dir, Imports.ImportLibrary.CoverName))) problems.Add($"{label}: no cover {Imports.ImportLibrary.CoverName}");
        }
        return problems;
    }

    /// <summary>The problems of a chart file; with a content root, also its missing resources.</summary>
    public static List<string> CheckFile(string path, string? contentRoot)
    {
        // A directory is let through here, because "file not found" would be misleading for a path
        // that exists; the read below deals with it.
        if (!File.Exists(path) && !Directory.Exists(path)) return [$"{path}: file not found"];
        string text;
        try
        {
            text = RegularFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [$"{path}: the chart could not be read: {e.Message}"];
        }
        return CheckText(text, path, contentRoot);
    }

    /// <summary>
    /// Text that is not JSON, or whose root is not an array, gives a single problem and stops.
    /// Otherwise every record is checked, whatever was wrong with the ones before it.
    /// </summary>
    public static List<string> CheckText(string json, string label, string? contentRoot)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // The parser throws on blank text too, so that case is told apart here to give a
            // plainer message than the parser's.
            return [json.Trim().Length == 0 ? $"{label}: the chart could not be read: the file is empty" : $"{label}: not valid JSON: {e.Message}"];
        }
        // The elements handed to the record checks read from the document's memory, so all checks
        // must finish before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return [$"{label}: the chart must be a JSON array of records, found {Kind(root)}"];

            // Shared by all records of the chart to find repeated ids. The comparison is ordinal,
            // so ids that differ only in case are different tracks.
            var firstRecordOfTrack = new Dictionary<string, int>(StringComparer.Ordinal);
            var tracks = new List<string?>();
            int index = 0;
            foreach (var record in root.EnumerateArray())
            {
                // A record without a usable id adds null rather than nothing, which keeps list
                // positions equal to record numbers for the resource messages.
                tracks.Add(new RecordCheck(index, record, problems).Run(firstRecordOfTrack));
                index++;
            }
            if (contentRoot != null) CheckResources(label, contentRoot, tracks, problems);
        }
        return problems;
    }

    /// <summary>
    /// Records with a null or empty id are passed over, as there is no file name to look for, but
    /// they still count towards the number of records.
    /// </summary>
    private static void CheckResources(string label, string contentRoot, List<string?> tracks, List<string> problems)
    {
        if (tracks.Count < CatalogueRecordCount)
            problems.Add($"{label}: {tracks.Count} records, the catalogue reads {CatalogueRecordCount}");
        for (int i = 0; i < tracks.Count; i++)
        {
            if (string.IsNullOrEmpty(tracks[i])) continue;
            string prefix = $"record {i} ({tracks[i]}): ";
            if (!HasAny(contentRoot, "Songs", tracks[i]!, ClipFiles))
                problems.Add(prefix + $"no audio clip: none of Songs/{tracks[i]}{{{string.Join(",", ClipFiles)}}}");
            if (!HasAny(contentRoot, "Pics", tracks[i]!, PictureFiles))
                problems.Add(prefix + $"no picture Pics/{tracks[i]}.png");
        }
        foreach (var bundle in BundleIds)
        {
            if (!HasAny(contentRoot, "Pics", bundle, PictureFiles)) problems.Add($"{label}: bundle {bundle}: no picture Pics/{bundle}.png");
        }
    }

    /// <summary>
    /// The suffix is appended, not swapped in as an extension, so ".song.json" works like ".ogg"
    /// and a dot inside the name does no harm.
    /// </summary>
    private static bool HasAny(string root, string folder, string name, IReadOnlyList<string> suffixes) =>
        suffixes.Any(s => File.Exists(Path.Combine(root, folder, name + s)));

    /// <summary>
    /// Where in <paramref name="e"/> a string (or a member name) cannot be read as text: a lone surrogate escape
    /// such as "\uD800" is valid JSON but no text. Null when every one reads.
    /// </summary>
    public static string? UnreadableString(JsonElement e, string path = "")
    {
        // Walks depth first and stops at the first unreadable text, building its path on the way
        // down: a bad text in the fourth lyric line comes back as "lyrics[3].x".
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(e.GetString) ? null : (path.Length == 0 ? "a string" : path);
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (UnreadableString(item, $"{path}[{i}]") is { } inner) return inner;
                    i++;
                }
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // The name itself cannot be printed, so the message points to the object that
                    // holds it.
                    if (!Readable(() => p.Name)) return path.Length == 0 ? "a member name" : path + ": a member name";
                    if (UnreadableString(p.Value, path.Length == 0 ? p.Name : $"{path}.{p.Name}") is { } inner) return inner;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// JsonElement.GetString and JsonProperty.Name throw InvalidOperationException for a lone
    /// surrogate; the text read is dropped, since only whether it reads matters.
    /// </summary>
    private static bool Readable(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }

    internal static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The checks of one record; returns its track id when it has one.</summary>
    private sealed class RecordCheck(int index, JsonElement record, List<string> problems)
    {
        /// <summary>
        /// Holds a question mark until the track id has been read, so problems found earlier still
        /// name their record by number.
        /// </summary>
        private string _prefix = $"record {index} (?): ";

        private void Problem(string text) => problems.Add(_prefix + text);

        /// <summary>
        /// The order matters: the record must be an object before fields are looked up, and its
        /// strings must be readable before they are fetched. A failure of either kind returns null
        /// and skips the remaining checks.
        /// </summary>
        public string? Run(Dictionary<string, int> firstRecordOfTrack)
        {
            if (record.ValueKind != JsonValueKind.Object)
            {
                Problem($"must be a JSON object, found {Kind(record)}");
                return null;
            }
            // Must come before the field checks, because fetching an unreadable string there would
            // throw and end the whole run instead of reporting one record.
            if (UnreadableString(record) is { } where)
            {
                // When the track is itself the unreadable string, it cannot be quoted and the
                // prefix keeps its question mark.
                if (where != "track" && Text("track") is { } named) _prefix = $"record {index} ({named}): ";
                Problem($"{where}: a lone surrogate escape (\\uD800 to \\uDFFF without its pair) is not text");
                return null;
            }
            string? track = Text("track");
            _prefix = $"record {index} ({track ?? "?"}): ";
            foreach (var field in SongFields)
            {
                if (!record.TryGetProperty(field, out var value)) Problem($"missing field \"{field}\"");
                else if (field == "lyrics" ? value.ValueKind != JsonValueKind.Array : value.ValueKind != JsonValueKind.String)
                    Problem($"field \"{field}\" must be {(field == "lyrics" ? "an array" : "a string")}, found {Kind(value)}");
            }

            // An empty id is not entered in the dictionary, so two empty ids are not also reported
            // as duplicates. A failed TryAdd leaves the first index in place: if records 2, 5 and
            // 9 share an id, both 5 and 9 point to record 2.
            if (track is { Length: 0 }) Problem("empty track id");
            else if (track != null && !firstRecordOfTrack.TryAdd(track, index))
                Problem($"track id also used by record {firstRecordOfTrack[track]}");

            // Zero is a valid cost, that of a free song, whereas both lengths must be positive.
            // Fields that are missing or not strings give null here without a second message, as
            // the loop above reported them.
            Integer("cost", allowZero: true);
            int? intro = Integer("introLength", allowZero: false);
            int? duration = Integer("songDurationms", allowZero: false);
            // A comparison with null is false, so nothing is reported unless both numbers are
            // valid. Equal values pass: ChartBuilder writes them when no line starts late enough
            // to end the intro.
            if (intro > duration) Problem($"introLength {intro} is longer than songDurationms {duration}");
            // The preview point is a field of our own and may be left out or empty (the game then finds one).
            if (Text("previewMs") is { Length: > 0 } && Integer("previewMs", allowZero: true) is { } preview && preview >= duration)
                Problem($"previewMs {preview} is not inside the song ({duration} ms)");

            // Runs even if the duration was invalid; the null then only turns off the comparison
            // with the song's end.
            if (record.TryGetProperty("lyrics", out var lyrics) && lyrics.ValueKind == JsonValueKind.Array)
                CheckLyrics(lyrics, duration);
            return track;
        }

        /// <summary>
        /// Gives null both for a missing field and for one that is not a string; callers that must
        /// tell these apart look at the element themselves.
        /// </summary>
        private string? Text(string field) =>
            record.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>
        /// Null means no usable number. Only digits with an optional leading sign are accepted, so
        /// " 30", "30.5" and "1,000" are reported as not an integer, and so is "3000000000", which
        /// overflows an int.
        /// </summary>
        private int? Integer(string field, bool allowZero)
        {
            if (Text(field) is not { } text) return null;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                Problem($"\"{field}\" \"{text}\" is not an integer");
                return null;
            }
            // A negative number parses and is caught here, so "-5" gets the range message rather
            // than the one about not being an integer.
            if (value < 0 || (value == 0 && !allowZero))
            {
                Problem($"\"{field}\" {value} must be {(allowZero ? "0 or more" : "more than 0")}");
                return null;
            }
            return value;
        }

        /// <summary>
        /// Goes through all lines even when their number is out of bounds, so the count and the
        /// faults of single lines are reported together.
        /// </summary>
        private void CheckLyrics(JsonElement lyrics, int? durationMs)
        {
            if (lyrics.GetArrayLength() < 2) Problem($"{lyrics.GetArrayLength()} lyric line(s); a layout needs at least 2");
            if (lyrics.GetArrayLength() > ReadData.MaxLines) Problem($"{lyrics.GetArrayLength()} lyric lines; a song is played with at most {ReadData.MaxLines}");
            double? previous = null;
            int k = 0;
            foreach (var line in lyrics.EnumerateArray())
            {
                // The label is made before the counter moves on, and the counter moves before any
                // continue, so skipped lines still use up their number.
                string at = $"line {k}: ";
                k++;
                if (line.ValueKind != JsonValueKind.Object)
                {
                    Problem(at + $"must be a JSON object, found {Kind(line)}");
                    continue;
                }
                double? t = Time(line, "t", at, required: true);
                double? e = Time(line, "e", at, required: false);
                // The chain gives at most one problem for the text, and its order matters:
                // GetString would throw on a number or an object, so the type is tested first.
                if (!line.TryGetProperty("x", out var x)) Problem(at + "missing \"x\" (the lyric text)");
                else if (x.ValueKind != JsonValueKind.String) Problem(at + $"\"x\" must be a string, found {Kind(x)}");
                else if (string.IsNullOrWhiteSpace(x.GetString())) Problem(at + "empty lyric text");
                else if (x.GetString()!.Length > ReadData.MaxLyricLength) Problem(at + $"lyric text of {x.GetString()!.Length} characters; a tile shows at most {ReadData.MaxLyricLength}");

                // Without a valid start there is nothing to compare. The line does not become the
                // previous one either, so the next line is measured against the last valid start.
                if (t is null) continue;
                // An end equal to the start is a problem too: 12.50 to 12.50 is reported. A line
                // with no end is fine.
                if (e is not null && e <= t) Problem(at + $"ends at {e:0.00} s, not after its start {t:0.00} s");
                // Two lines may start at the same time; only a step backwards is reported.
                if (previous is not null && t < previous) Problem(at + $"starts at {t:0.00} s, before the line above ({previous:0.00} s)");
                // Dividing by 1000.0 keeps the fraction: with 185500 ms a start at 185.40 s
                // passes, while whole-number division would put the end at 185 s and report it. A
                // start exactly at the end passes.
                if (durationMs is not null && t > durationMs / 1000.0) Problem(at + $"starts at {t:0.00} s, after the song's end ({durationMs / 1000.0:0.00} s)");
                // Set even when this line was out of order, so each line is judged by its
                // neighbour: starts of 10, 20, 15 and 17 report only the 15.
                previous = t;
            }
        }

        /// <summary>
        /// Null stands for absent, wrong type or unreadable time; each adds a problem except an
        /// absent optional time, so callers need not report null again.
        /// </summary>
        private double? Time(JsonElement line, string key, string at, bool required)
        {
            if (!line.TryGetProperty(key, out var v))
            {
                if (required) Problem(at + $"missing \"{key}\" (start time)");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                Problem(at + $"\"{key}\" must be a string, found {Kind(v)}");
                return null;
            }
            string text = v.GetString()!;
            double? seconds = LyricTimeText.TryParse(text);
            if (seconds is null) Problem(at + $"\"{key}\" \"{text}\" is not a time (minutes:seconds, \".\" decimals, seconds below 60)");
            return seconds;
        }
    }
}
