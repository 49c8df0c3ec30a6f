using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Melodune.Game.Models;

namespace Melodune.Game.Play;

/// <summary>Loads chart records from the built-in chart file into <see cref="mySong"/>.</summary>
public sealed class ReadData : Component
{
    /// <summary>One chart record; every field is text, a flag is set when it is exactly "true".</summary>
    public sealed record Song
    {
        public string track = "";
        public string background = "";
        public string title = "";
        public string artist = "";
        public string introLength = "";
        public string songDurationms = "";
        public string cost = "";
        public string combine = "";
        public List<Element> lyrics = new();
        public string lyricsId = "";
        public string version = "";
        public string playwithad = "";
        public string vip = "";
        /// <summary>Where the song's preview starts, in milliseconds; empty: the game finds a point itself.</summary>
        public string previewMs = "";
    }

    /// <summary>One timed lyric line; <see cref="e"/> is null when the line has no end time.</summary>
    public sealed record Element
    {
        public string t = "";
        public string? e;
        public string x = "";
    }

    public static ReadData instance { get => RunState.Current.instances.readData!; set => RunState.Current.instances.readData = value; }

    /// <summary>The catalogue manager; set by the scene, not used here.</summary>
    public Component? DB;
    public Song mySong = new();
    /// <summary>The record <see cref="read"/> last loaded, typed.</summary>
    public ChartRecord myRecord { get; private set; } = new();
    public TextAsset? dataFile;

    private TextAsset? _parsedFrom;
    private JsonElement _records;
    private bool _parsedOk;
    private readonly Dictionary<int, Song> _checkedRecords = new();
    private IReadOnlyList<ChartRecord>? _typed;

    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>Number of records in the chart file (0 when it is missing or unreadable).</summary>
    public int RecordCount
    {
        get
        {
            if (dataFile is null || dataFile.text.Length == 0) dataFile = Resources.Load<TextAsset>("Data/MyData");
            if (dataFile is null || dataFile.text.Length == 0 || !ParseOnce()) return 0;
            return _records.GetArrayLength() + imported.Count;
        }
    }

    /// <summary>The player's imported songs, which follow the chart's own records; the list is replaced whole when it changes.</summary>
    public static IReadOnlyList<Song> imported => RunState.Current.play.importedSongs;

    /// <summary>Whether the track is one of the player's imported songs, which stay on this device.</summary>
    public static bool IsImported(string track) => imported.Any(s => s.track == track);

    /// <summary>Longest lyric text a tile carries (the longest shipped line has 76): a longer one is cut, so one line cannot stall the frame or bury the field.</summary>
    public const int MaxLyricLength = 120;

    /// <summary>The text a tile shows of a lyric line: at most <see cref="MaxLyricLength"/> characters, never half a pair.</summary>
    public static string CutToTile(string text)
    {
        if (text.Length <= MaxLyricLength) return text;
        int cut = char.IsHighSurrogate(text[MaxLyricLength - 1]) ? MaxLyricLength - 1 : MaxLyricLength;
        return text[..cut];
    }

    /// <summary>Most lyric lines a record is played with: rows, their memory and the score stay bounded.</summary>
    public const int MaxLines = 10_000;

    /// <summary>
    /// Loads record <paramref name="i"/> as a new <see cref="Song"/>, so a record a caller kept is never changed.
    /// A bad record is reported in the log once per chart file, however often it is read: a line with an
    /// unreadable start time is left out of the lyrics, a line with an empty or unreadable end time is kept as a
    /// normal tap line.
    /// </summary>
    public void read(int i)
    {
        mySong = new Song();
        myRecord = Record(i);
        if (dataFile is null || dataFile.text.Length == 0) dataFile = Resources.Load<TextAsset>("Data/MyData");
        if (dataFile is null || dataFile.text.Length == 0)
        {
            Debug.LogError("Data.txt not found in Resources/Data/");
            return;
        }
        if (!ParseOnce()) return;

        int count = _records.GetArrayLength() + imported.Count;
        if (i < 0 || i >= count)
        {
            Debug.LogError($"Chart record {i} does not exist: the chart holds {count} records");
            return;
        }
        var song = Checked(i);
        mySong = song with { lyrics = song.lyrics.ConvertAll(l => l with { }) };
    }

    /// <summary>
    /// Record <paramref name="i"/> without its lyrics and without changing <see cref="mySong"/>, which holds the
    /// song being played: for the song lists, which are rebuilt while a run goes on. Null when it does not exist.
    /// </summary>
    public Song? Peek(int i)
    {
        if (dataFile is null || dataFile.text.Length == 0) dataFile = Resources.Load<TextAsset>("Data/MyData");
        if (dataFile is null || dataFile.text.Length == 0 || !ParseOnce() || i < 0 || i >= _records.GetArrayLength() + imported.Count) return null;
        return Checked(i) with { lyrics = new List<Element>() };
    }

    /// <summary>
    /// Every record of the chart, typed, each made once per chart file when first asked for, so a bad record is
    /// reported when it is first used (an empty list when the chart cannot be read). The song lists and the run
    /// read these; <see cref="mySong"/> stays the text form the play field is given.
    /// </summary>
    public IReadOnlyList<ChartRecord> Records
    {
        get
        {
            int count = RecordCount;
            if (_typed is { } typed && ReferenceEquals(_typedFrom, dataFile) && ReferenceEquals(_typedImported, imported)) return typed;
            _typedFrom = dataFile;
            _typedImported = imported;
            return _typed = new TypedRecords(this, count);
        }
    }

    private TextAsset? _typedFrom;
    private IReadOnlyList<Song>? _typedImported;

    private sealed class TypedRecords(ReadData chart, int count) : IReadOnlyList<ChartRecord>
    {
        private readonly ChartRecord?[] _records = new ChartRecord?[count];

        public ChartRecord this[int i] => _records[i] ??= Typed(i, chart.Checked(i)) with { imported = i >= chart._records.GetArrayLength() };

        public int Count => count;

        public IEnumerator<ChartRecord> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Record <paramref name="i"/>, typed; one with no track when the chart holds no such record.</summary>
    public ChartRecord Record(int i)
    {
        var records = Records;
        return i >= 0 && i < records.Count ? records[i] : new ChartRecord { index = i };
    }

    /// <summary>A record of the chart's shape, typed as the chart's own records are.</summary>
    public static ChartRecord Typed(int i, Song s) => new()
    {
        index = i,
        track = s.track ?? "",
        title = s.title ?? "",
        artist = s.artist ?? "",
        background = s.background ?? "",
        introLength = WholeNumber(s.introLength),
        songDurationms = WholeNumber(s.songDurationms),
        cost = WholeNumber(s.cost),
        combine = s.combine == "true",
        playwithad = s.playwithad == "true",
        vip = s.vip == "true",
        previewMs = WholeNumber(s.previewMs),
        lyricsId = s.lyricsId ?? "",
        version = s.version ?? "",
        lyrics = s.lyrics.ConvertAll(l => new LyricLine(
            TileManager.TryGetTimeInSec(l.t, out float start) ? start : 0,
            l.e is not null && TileManager.TryGetTimeInSec(l.e, out float end) ? end : null,
            l.x)),
    };

    private static int? WholeNumber(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    private Song Checked(int i)
    {
        int shipped = _records.GetArrayLength();
        if (i >= shipped) return imported[i - shipped];
        if (!_checkedRecords.TryGetValue(i, out var song))
        {
            song = Map(_records[i], i);
            _checkedRecords[i] = song;
        }
        return song;
    }

    /// <summary>Reads a small record the way <see cref="read"/> reads one, so that the mapping is set up.</summary>
    public static void WarmUp()
    {
        using var doc = JsonDocument.Parse("{\"track\":\"t\",\"title\":null,\"lyrics\":[{\"t\":\"0:01\",\"e\":\"0:02\",\"x\":\"x\"}]}");
        _ = doc.RootElement.Deserialize(ChartJson.Default.Song);
    }

    private static Song Map(JsonElement element, int i)
    {
        Song? song;
        try
        {
            song = element.Deserialize(ChartJson.Default.Song);
        }
        // A lone surrogate escape ("\uD800") is valid JSON that no string can hold.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Debug.LogError($"Chart record {i} could not be read: {e.Message}");
            return new Song();
        }
        if (song is null)
        {
            Debug.LogError($"Chart record {i} is empty");
            return new Song();
        }
        return Checked(song, i, element);
    }

    private bool ParseOnce()
    {
        if (ReferenceEquals(_parsedFrom, dataFile)) return _parsedOk;
        _parsedFrom = dataFile;
        _parsedOk = false;
        _checkedRecords.Clear();
        try
        {
            using var doc = JsonDocument.Parse(dataFile!.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError("The chart file is not a JSON array of records");
                return false;
            }
            _records = doc.RootElement.Clone();
            _parsedOk = true;
        }
        catch (JsonException e)
        {
            Debug.LogError($"The chart file could not be read: {e.Message}");
        }
        return _parsedOk;
    }

    private static Song Checked(Song song, int i, JsonElement element)
    {
        string name = $"Chart record {i} ({song.track})";
        if (!element.TryGetProperty("lyrics", out var l) || l.ValueKind != JsonValueKind.Array || song.lyrics is null)
        {
            Debug.LogError($"{name} has no lyrics");
            return song with { lyrics = new List<Element>() };
        }
        var kept = new List<Element>(song.lyrics.Count);
        for (int k = 0; k < song.lyrics.Count; k++)
        {
            var line = song.lyrics[k];
            if (line is null)
            {
                Debug.LogError($"{name}, line {k}: not a lyric line; the line is left out");
                continue;
            }
            if (!TileManager.TryGetTimeInSec(line.t, out _))
            {
                Debug.LogError($"{name}, line {k}: start time \"{line.t}\" is not a time text; the line is left out");
                continue;
            }
            if (line.e is not null && !TileManager.TryGetTimeInSec(line.e, out _))
            {
                Debug.LogError($"{name}, line {k}: end time \"{line.e}\" is not a time text; the line is played as a normal tile");
                line = line with { e = null };
            }
            if (line.x is null) line = line with { x = "" };
            else if (line.x.Length > MaxLyricLength)
            {
                Debug.LogError($"{name}, line {k}: the lyric text is {line.x.Length} characters long; it is cut to {MaxLyricLength}");
                line = line with { x = CutToTile(line.x) };
            }
            kept.Add(line);
        }
        if (kept.Count > MaxLines)
        {
            Debug.LogError($"{name} has {kept.Count} lyric lines; only the first {MaxLines} are played");
            kept.RemoveRange(MaxLines, kept.Count - MaxLines);
        }
        return song with { lyrics = kept };
    }
}

// The mapping is written at build time: through reflection, the first record a tool run read paid for building
// the serializer's metadata and converters.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ReadData.Song))]
internal sealed partial class ChartJson : JsonSerializerContext;
