/*
 * Parses an authored song file into a header dictionary and a flat list of lyric items. Load
 * splits the file at the "---" line, reads the header, checks that the required keys are present
 * and passes the remaining lines to ExpandSections, which classifies them and copies repeated
 * sections in place. Format errors found here throw a FormatException that starts with the path.
 * Header values stay text, so a bad number shows up only where a caller parses it.
 */
namespace Melodune.ContentTool;

/// <summary>One authored song file (<c>Songs/NN-name.txt</c>): a header of "key: value" lines, "---", then the lyrics.</summary>
internal sealed record SongSource(
    string File,
    IReadOnlyDictionary<string, string> Header,
    IReadOnlyList<LyricItem> Items)
{
    public string Title => Header["title"];
    public string Artist => Header["artist"];
    public string? Get(string key) => Header.TryGetValue(key, out var v) ? v : null;
    /// <summary>
    /// Compares whole words, so "combine-capital" does not also set "combine"; without a "flags"
    /// header every flag is false.
    /// </summary>
    public bool Flag(string name) => (Get("flags") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name);

    private static readonly string[] Required = ["title", "artist", "cost", "bpm", "key", "mode", "progression", "start"];

    public static SongSource Load(string path)
    {
        var lines = System.IO.File.ReadAllLines(path);
        // Must match exactly: a separator with a trailing space is not found.
        int split = Array.IndexOf(lines, "---");
        if (split < 0) throw new FormatException($"{path}: no '---' line between header and lyrics");
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Take(split).Where(l => l.Trim().Length > 0))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) throw new FormatException($"{path}: header line without ':': {line}");
            // Splits at the first colon, so "title: One: Two" keeps "One: Two". A repeated key
            // overwrites the earlier value.
            header[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        foreach (var key in Required)
        {
            if (!header.ContainsKey(key)) throw new FormatException($"{path}: header lacks '{key}'");
        }
        return new SongSource(path, header, ExpandSections(path, lines.Skip(split + 1)));
    }

    /// <summary>
    /// "[name]" opens a section; "*name" repeats it. A blank line is a one-bar rest, "-" a two-bar break.
    /// A line ending in "~" is held; one ending in "^" lasts just under a second; " | " splits a line into a
    /// quick triple, " + " into a quick pair.
    /// </summary>
    private static List<LyricItem> ExpandSections(string path, IEnumerable<string> lines)
    {
        var sections = new Dictionary<string, List<LyricItem>>();
        var items = new List<LyricItem>();
        // The open section; items before the first "[name]" go into the song alone and cannot be
        // repeated.
        List<LyricItem>? current = null;
        // Starts true so that blank lines before the first lyric add no rest.
        bool lastWasRest = true;
        foreach (var raw in lines)
        {
            string line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                // Later items go into both the song and this list. Opening a name again starts a
                // new list, which later repeats then use.
                current = sections[line[1..^1]] = [];
                continue;
            }
            if (line.StartsWith('*'))
            {
                // The section has to be opened above its repeat. The copied items do not become
                // part of the section now open.
                if (!sections.TryGetValue(line[1..], out var repeat))
                    throw new FormatException($"{path}: repeat of unknown section '{line[1..]}'");
                items.AddRange(repeat);
                lastWasRest = false;
                continue;
            }
            // Order matters: separators are tested before end marks, so "a | b | c~" is a triple
            // whose last text keeps its "~".
            LyricItem item = line switch
            {
                "" => new LyricItem(LyricKind.Rest, [], 1),
                "-" => new LyricItem(LyricKind.Rest, [], 2),
                _ when line.Contains(" | ") => new LyricItem(LyricKind.Triple, Split(line, " | ", 3, path), 0),
                _ when line.Contains(" + ") => new LyricItem(LyricKind.Pair, Split(line, " + ", 2, path), 0),
                _ when line.EndsWith('~') => new LyricItem(LyricKind.Held, [line[..^1].TrimEnd()], 0),
                _ when line.EndsWith('^') => new LyricItem(LyricKind.NearSecond, [line[..^1].TrimEnd()], 0),
                _ => new LyricItem(LyricKind.Plain, [line], 0),
            };
            // A run of blank lines counts as one bar. A "-" is never skipped: blank then "-" rests
            // three bars, "-" then blank only two.
            if (item.Kind == LyricKind.Rest && lastWasRest && item.Bars == 1) continue;
            lastWasRest = item.Kind == LyricKind.Rest;
            items.Add(item);
            current?.Add(item);
        }
        while (items.Count > 0 && items[^1].Kind == LyricKind.Rest) items.RemoveAt(items.Count - 1);
        return items;
    }

    private static string[] Split(string line, string separator, int count, string path)
    {
        // Empty parts are kept and counted, and the count must be exact: "a | b" throws because a
        // triple needs three.
        var parts = line.Split(separator, StringSplitOptions.TrimEntries);
        if (parts.Length != count) throw new FormatException($"{path}: expected {count} parts in '{line}'");
        return parts;
    }
}

/// <summary>
/// Rest carries only Bars; the other kinds have Bars 0 and one text, or two for Pair and three for
/// Triple.
/// </summary>
internal enum LyricKind { Plain, Held, NearSecond, Pair, Triple, Rest }

/// <summary>An authored lyric item: one line, or a quick pair or triple of lines, or a rest of some bars.</summary>
internal sealed record LyricItem(LyricKind Kind, string[] Texts, int Bars);
