namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// Takes the songs the player brings: files dropped on the window and pairs put into the data folder's
/// "Import" folder, read at start and every few seconds. Each new pair opens the import panel: its title,
/// artist, length and first lines, Import or Cancel; a refusal shows its one line there.
/// </summary>
public sealed class ImportInbox : Component
{
    public const string FolderName = "Import";
    public const float ScanSeconds = 2;
    private static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    public GameObject? panel;
    public Text? heading, details, firstLines;
    public GameObject? importBtn, cancelBtn, okBtn;
    /// <summary>Reading and decoding a song takes a moment: off the frame in the game, on the frame where frames are stepped by a test.</summary>
    public bool readOnWorker = true;

    private readonly Queue<ImportSource> _waiting = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private Task<PreparedImport>? _preparing;
    private PreparedImport? _shown;
    private float _untilScan;
    private int _libraryCount = -1;

    public string inboxFolder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>Whether a pair is being read or waits on the panel.</summary>
    public bool busy => _preparing is not null || _shown is not null || _waiting.Count > 0;

    protected override void Start()
    {
        try { Directory.CreateDirectory(inboxFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"The import folder {inboxFolder} could not be made: {e.Message}"); }
        Scan();
    }

    protected override void Update()
    {
        if (Input.droppedFiles.Count > 0) Take(Input.droppedFiles);
        _untilScan -= Time.unscaledDeltaTime;
        if (_untilScan <= 0) Scan();
        if (_preparing is { IsCompleted: true } done) Prepared(done);
        if (_preparing is null && _shown is null && _waiting.TryDequeue(out var next)) Begin(next);
    }

    /// <summary>Dropped files: each audio file with the dropped LRC of its name, or the one LRC dropped with it, or the one beside it.</summary>
    public void Take(IReadOnlyList<string> files)
    {
        var audio = files.Where(IsAudio).ToList();
        var lyrics = files.Where(f => f.EndsWith(".lrc", StringComparison.OrdinalIgnoreCase)).ToList();
        if (audio.Count == 0)
        {
            Refused(lyrics.Count > 0 ? "Drop the song's audio file with its LRC" : "Only audio files (WAV, OGG, MP3, FLAC) and their LRC can be imported");
            return;
        }
        foreach (var a in audio)
        {
            string stem = Path.GetFileNameWithoutExtension(a);
            string? lrc = lyrics.FirstOrDefault(l => Path.GetFileNameWithoutExtension(l) == stem) ?? (audio.Count == 1 && lyrics.Count == 1 ? lyrics[0] : null);
            _waiting.Enqueue(new ImportSource(a, lrc));
        }
    }

    private static bool IsAudio(string f) => AudioExtensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    // New audio files in the folder, each once a launch; a song made by the command line meanwhile joins the lists.
    private void Scan()
    {
        _untilScan = ScanSeconds;
        int count = YourSongs.library.List().Count;
        if (_libraryCount >= 0 && count != _libraryCount) YourSongs.Refresh();
        _libraryCount = count;
        if (!Directory.Exists(inboxFolder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(inboxFolder).Where(IsAudio).Order(StringComparer.Ordinal))
            {
                var info = new FileInfo(f);
                if (_seen.Add($"{f}|{info.Length}|{info.LastWriteTimeUtc.Ticks}")) _waiting.Enqueue(new ImportSource(f, quiet: true));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Begin(ImportSource source)
    {
        if (RunState.Current.settings.mediaDecoder is not { } decoder) return;
        var library = YourSongs.library;
        Debug.Log($"Import: reading {source.audio}" + (source.lrc is { } l ? $" with {l}" : ""));
        Func<PreparedImport> prepare = () => new SongImporter(decoder).Prepare(source, library);
        if (readOnWorker) _preparing = Task.Run(prepare);
        else
        {
            var done = new TaskCompletionSource<PreparedImport>();
            try { done.SetResult(prepare()); }
            catch (Exception e) { done.SetException(e); }
            _preparing = done.Task;
        }
        _source = source;
    }

    private ImportSource? _source;

    private void Prepared(Task<PreparedImport> task)
    {
        _preparing = null;
        try
        {
            var prepared = task.GetAwaiter().GetResult();
            if (prepared.alreadyImported)
            {
                prepared.Dispose();
                if (_source?.quiet != true) Refused($"\"{prepared.title}\" is already one of your songs");
                return;
            }
            Show(prepared);
        }
        catch (ImportRefused e) { Refused(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { Refused(e.Message); }
    }

    private void Show(PreparedImport prepared)
    {
        _shown = prepared;
        Set(heading, "Import this song?");
        string notes = (prepared.droppedPastEnd > 0 ? $"\n{prepared.droppedPastEnd} line(s) after the audio's end left out" : "")
            + (prepared.cutLines > 0 ? $"\n{prepared.cutLines} long line(s) cut" : "");
        Set(details, $"{prepared.title}\n{prepared.artist}\n{prepared.length}  \u00b7  {prepared.record.lyrics.Count} lines{notes}");
        Set(firstLines, string.Join("\n", prepared.FirstLines(4)));
        Buttons(choosing: true);
        Open();
    }

    private void Refused(string line)
    {
        Debug.LogWarning("Import refused: " + line);
        Set(heading, "Not imported");
        Set(details, line);
        Set(firstLines, "");
        Buttons(choosing: false);
        Open();
    }

    // Over every other panel: the player brought the song just now.
    private void Open()
    {
        transform.SetAsLastSibling();
        panel?.SetActive(true);
    }

    private void Buttons(bool choosing)
    {
        importBtn?.SetActive(choosing);
        cancelBtn?.SetActive(choosing);
        okBtn?.SetActive(!choosing);
    }

    /// <summary>The panel's Import: the song is stored and joins My Music and the home list.</summary>
    public void Import()
    {
        if (_shown is not { } prepared || RunState.Current.settings.mediaDecoder is not { } decoder) return;
        _shown = null;
        panel?.SetActive(false);
        try
        {
            var song = new SongImporter(decoder).Commit(prepared, YourSongs.library);
            Debug.Log($"Imported \"{song.title}\" ({song.id})");
            YourSongs.Refresh();
            _libraryCount = YourSongs.library.List().Count;
        }
        catch (ImportRefused e) { Refused(e.Message); }
        finally { prepared.Dispose(); }
    }

    /// <summary>The panel's Cancel, and its OK after a refusal.</summary>
    public void Cancel()
    {
        _shown?.Dispose();
        _shown = null;
        panel?.SetActive(false);
    }

    protected override void OnDestroy() => _shown?.Dispose();

    private static void Set(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }
}
