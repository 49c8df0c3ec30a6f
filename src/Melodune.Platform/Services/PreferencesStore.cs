using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Melodune.Platform;

/// <summary>
/// Typed key-value preferences in one JSON file. Changes are written after the frame they happen in, off the
/// main thread, through a temporary file that replaces the old one, so a crash leaves either the old or the new
/// file; <see cref="Save"/> starts writing the newest state at once and <see cref="Flush"/> waits until it is on disk.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>A preferences file larger than this is not read as preferences.</summary>
    public const long MaxFileBytes = 16L << 20;

    private readonly string? _path;
    private readonly LogHub _log;
    private readonly Dictionary<string, object> _values = new();
    private bool _dirty;
    // A file the game may not read is the player's, not damaged: it is neither set aside nor written over.
    private bool _leaveFile;

    // The writer: the newest document waiting to be written, and what the last write found.
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private string? _queued;
    private bool _writing;
    private string? _writeError;
    private bool _failureLogged;
    private bool _wroteOk;

    public PreferencesStore(string? path, LogHub log)
    {
        _path = path;
        _log = log;
        if (path is not null) AtomicFile.RemoveLeftovers(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Load();
    }

    public string? path => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>End of frame: hands a changed state to the writer (or retries a failed write) without waiting.</summary>
    public void SaveIfDirty()
    {
        ReportWrite();
        if (_dirty) Queue();
    }

    /// <summary>
    /// Hands the current state to the writer now, without waiting: a save asked for inside a frame must not hold
    /// the frame for the disk. <see cref="Flush"/> waits for it.
    /// </summary>
    public void Save()
    {
        ReportWrite();
        Queue();
    }

    /// <summary>Waits for the writer: whatever was changed before is on disk (or its failure logged) afterwards.</summary>
    public void Flush()
    {
        if (_dirty && _held == 0) Queue();
        _idle.Wait();
        ReportWrite();
    }

    /// <summary>
    /// Holds writes back until the returned scope ends, so that changes made inside it reach the disk in one
    /// write, or not at all: a payout and the flag that says it was paid.
    /// </summary>
    public IDisposable Hold()
    {
        _held++;
        return new HoldScope(this);
    }

    private int _held;

    private sealed class HoldScope(PreferencesStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store._held--;
        }
    }

    private void Queue()
    {
        if (_held > 0)
        {
            _dirty = true;
            return;
        }
        _dirty = false;
        if (_path is null || _leaveFile) return;
        string text = Document();
        lock (_gate)
        {
            _queued = text;
            if (_writing) return;
            _writing = true;
            _idle.Reset();
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteQueued(), null);
    }

    private void WriteQueued()
    {
        while (true)
        {
            string text;
            lock (_gate)
            {
                if (_queued is null)
                {
                    _writing = false;
                    _idle.Set();
                    return;
                }
                text = _queued;
                _queued = null;
            }
            string? error = null;
            try { AtomicFile.WriteAllText(_path!, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
            lock (_gate)
            {
                _writeError = error;
                _wroteOk |= error is null;
            }
        }
    }

    // On the main thread: a failed write is logged once until a write succeeds again, and tried again.
    private void ReportWrite()
    {
        string? error;
        lock (_gate)
        {
            if (_writing) return;
            error = _writeError;
            _writeError = null;
            if (_wroteOk && error is null) _failureLogged = false;
            _wroteOk = false;
        }
        if (error is null) return;
        _dirty = true;
        if (_failureLogged) return;
        _failureLogged = true;
        _log.Write(LogLevel.Error, $"Preferences could not be saved to {_path}: {error}; the game goes on and tries again");
    }

    private string Document()
    {
        var doc = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in _values)
        {
            switch (v)
            {
                case int i: ints[k] = i; break;
                // JSON has no NaN or infinity: those go as their names, in quotes.
                case float f: floats[k] = float.IsFinite(f) ? f : f.ToString(CultureInfo.InvariantCulture); break;
                case string s: strings[k] = s; break;
            }
        }
        doc["int"] = ints;
        doc["float"] = floats;
        doc["string"] = strings;
        return doc.ToJsonString(WriteOptions);
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>
    /// Reads every value that can be read. A file that is no preferences document at all is set aside whole and
    /// the game starts empty; a document with some unreadable values keeps the others, drops those (named in the
    /// log) and leaves a copy of the file as it was.
    /// </summary>
    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        var dropped = new List<string>();
        try
        {
            var root = JsonNode.Parse(RegularFile.ReadAllText(_path, MaxFileBytes)) as JsonObject
                       ?? throw new JsonException("the document is not an object");
            foreach (var (name, read) in Sections)
            {
                var section = root[name];
                if (section is null) continue;
                if (section is not JsonObject values)
                {
                    dropped.Add($"section '{name}'");
                    continue;
                }
                foreach (var (k, v) in values)
                {
                    if (v is JsonValue value && read(value) is { } x) _values[k] = x;
                    else dropped.Add($"'{k}' ({name})");
                }
            }
        }
        catch (UnauthorizedAccessException e)
        {
            _values.Clear();
            _leaveFile = true;
            _log.Write(LogLevel.Warning, $"Preferences cannot be read ({e.Message}): the game runs on default preferences and leaves the file as it is");
            return;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException
                                      or ArgumentException or IOException)
        {
            _values.Clear();
            var aside = SetAside(move: true);
            _log.Write(LogLevel.Error, $"Preferences file was damaged and {aside}; starting with empty preferences ({e.Message})");
            return;
        }
        if (dropped.Count == 0) return;
        _dirty = true;
        var copy = SetAside(move: false);
        _log.Write(LogLevel.Error, $"Preferences file was damaged in part: {string.Join(", ", dropped)} could not be read and "
                                   + $"{(dropped.Count == 1 ? "is" : "are")} dropped, every other value is kept; the file as it was {copy}");
    }

    // The engine's wall clock where one runs (tests fix it); a store opened on its own stamps with the system's.
    private static IWallClock StampClock => Engine.HasCurrent ? Engine.Current.WallClock : SystemClock;
    private static readonly IWallClock SystemClock = new SystemWallClock();

    // A unique name each time, so one set-aside copy never replaces another.
    private string SetAside(bool move)
    {
        for (int n = 0; n < 100; n++)
        {
            var aside = $"{_path}.damaged-{StampClock.UtcNow:yyyyMMdd-HHmmss}{(n == 0 ? "" : "-" + n)}";
            try
            {
                if (move) File.Move(_path!, aside, overwrite: false);
                else File.Copy(_path!, aside, overwrite: false);
                return $"has been set aside as {aside}";
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"could not be set aside ({e.Message})";
            }
        }
        return "could not be set aside (too many copies)";
    }

    private static readonly (string name, Func<JsonValue, object?> read)[] Sections =
        [("int", ReadInt), ("float", ReadFloat), ("string", ReadString)];

    private static object? ReadInt(JsonValue v) => v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : null;

    private static object? ReadString(JsonValue v) => v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static object? ReadFloat(JsonValue v) => v.GetValueKind() switch
    {
        JsonValueKind.Number when v.TryGetValue(out float f) => f,
        JsonValueKind.String when float.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                                  && !float.IsFinite(f) => f,
        _ => null,
    };
}
