using System.Text.Json;
using System.Text.Json.Nodes;
using Melodune.Game.Play;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// The player's imported songs in the data folder: one folder per song, named by the content of the audio and
/// lyrics it was made from, holding the decoded audio, the chart record and the cover. Best scores of these
/// songs are kept here too, on this device only.
/// </summary>
public sealed class ImportLibrary(string dataFolder)
{
    public const string FolderName = "imported";
    public const string AudioName = "song.wav";
    public const string CoverName = "cover.png";
    public const string RecordName = "record.json";
    public const string LyricsName = "lyrics.lrc";
    private const string ScoresName = "scores.json";
    /// <summary>A song being written stands under a name starting with this until it is whole.</summary>
    internal const string PartPrefix = ".part-";

    public string root { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>Content ids are 20 lower-case hex digits, like the shipped track ids; nothing else names a song folder.</summary>
    public static bool IsId(string id) => id.Length == 20 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The whole songs, by title, then id. A folder whose record cannot be read is left out.</summary>
    public IReadOnlyList<ImportedSong> List()
    {
        var songs = new List<ImportedSong>();
        if (!Directory.Exists(root)) return songs;
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            if (!IsId(Path.GetFileName(dir))) continue;
            if (Find(Path.GetFileName(dir)) is { } s) songs.Add(s);
        }
        return songs.OrderBy(s => s.title, StringComparer.OrdinalIgnoreCase).ThenBy(s => s.id, StringComparer.Ordinal).ToList();
    }

    public ImportedSong? Find(string id)
    {
        if (!IsId(id)) return null;
        string folder = Path.Combine(root, id);
        if (!File.Exists(Path.Combine(folder, AudioName)) || ReadRecord(id) is not { } song) return null;
        int ms = int.TryParse(song.songDurationms, out int d) ? d : 0;
        return new ImportedSong(id, song.title, song.artist, ms, song.lyrics.Count, folder);
    }

    /// <summary>The chart record of a song, in the chart file's own form.</summary>
    public ReadData.Song? ReadRecord(string id)
    {
        string path = Path.Combine(root, id, RecordName);
        if (!IsId(id) || !File.Exists(path)) return null;
        try
        {
            var text = RegularFile.ReadAllText(path, 16L << 20);
            return JsonSerializer.Deserialize(text, ImportJson.Default.Song);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    /// <summary>Removes a song with its files and its scores; false when there is no such song.</summary>
    public bool Remove(string id)
    {
        if (!IsId(id)) return false;
        string folder = Path.Combine(root, id);
        if (!Directory.Exists(folder)) return false;
        // Renamed first, so a crash midway leaves a part folder the next start clears, not half a song.
        string doomed = Path.Combine(root, $"{PartPrefix}{id}-removed-{Environment.ProcessId}");
        Directory.Move(folder, doomed);
        var scores = Scores();
        bool changed = false;
        foreach (var mode in scores.Values) changed |= mode.Remove(id);
        if (changed) SaveScores(scores);
        FolderTree.Delete(doomed);
        return true;
    }

    /// <summary>Removes what an import or a removal that was cut off left behind.</summary>
    public void RemoveLeftovers()
    {
        if (!Directory.Exists(root)) return;
        foreach (var dir in Directory.EnumerateDirectories(root, PartPrefix + "*"))
        {
            try { FolderTree.Delete(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Best scores by mode ("rockstar", "legend"), then by song id.</summary>
    public Dictionary<string, Dictionary<string, int>> Scores()
    {
        var scores = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal) { ["rockstar"] = new(), ["legend"] = new() };
        try
        {
            if (RegularFile.ReadIfExists(Path.Combine(root, ScoresName), 4L << 20) is not { } text) return scores;
            if (JsonNode.Parse(text) is not JsonObject o) return scores;
            foreach (var (mode, map) in scores)
                if (o[mode] is JsonObject m)
                    foreach (var (id, v) in m)
                        if (IsId(id) && v is JsonValue value && value.TryGetValue(out int n)) map[id] = n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return scores;
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the song's best of that mode.</summary>
    public void KeepBest(string id, bool rockstar, int score)
    {
        var scores = Scores();
        var map = scores[rockstar ? "rockstar" : "legend"];
        if (map.TryGetValue(id, out int best) && best >= score) return;
        map[id] = score;
        SaveScores(scores);
    }

    private void SaveScores(Dictionary<string, Dictionary<string, int>> scores)
    {
        Directory.CreateDirectory(root);
        var o = new JsonObject();
        foreach (var (mode, map) in scores)
        {
            var m = new JsonObject();
            foreach (var (id, n) in map.OrderBy(p => p.Key, StringComparer.Ordinal)) m[id] = n;
            o[mode] = m;
        }
        AtomicFile.WriteAllText(Path.Combine(root, ScoresName), o.ToJsonString());
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ReadData.Song))]
internal sealed partial class ImportJson : System.Text.Json.Serialization.JsonSerializerContext;
