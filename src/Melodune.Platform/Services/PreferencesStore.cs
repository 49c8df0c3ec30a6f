using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Melodune.Platform;

/// <summary>
/// Typed key-value preferences in one JSON file. Changes are written at the end of the frame they happen in,
/// through a temporary file that replaces the old one, so a crash leaves either the old or the new file.
/// </summary>
public sealed class PreferencesStore
{
    private readonly string? _path;
    private readonly LogHub _log;
    private readonly Dictionary<string, object> _values = new();
    private bool _dirty;

    public PreferencesStore(string? path, LogHub log)
    {
        _path = path;
        _log = log;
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

    public void SaveIfDirty()
    {
        if (_dirty) Save();
    }

    public void Save()
    {
        _dirty = false;
        if (_path is null) return;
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
        try
        {
            AtomicFile.WriteAllText(_path, doc.ToJsonString(WriteOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            _log.Write(LogLevel.Error, $"Preferences could not be saved to {_path}: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the document is not an object");
            foreach (var (k, v) in Section(root, "int")) _values[k] = Read(v, k, ReadInt);
            foreach (var (k, v) in Section(root, "float")) _values[k] = Read(v, k, ReadFloat);
            foreach (var (k, v) in Section(root, "string")) _values[k] = Read(v, k, ReadString);
        }
        // Whatever the parser or a value finds wrong, the file as a whole is not trusted.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException
                                      or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = $"{_path}.damaged-{Clock.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { aside = "(could not be moved)"; }
            _log.Write(LogLevel.Error, $"Preferences file was damaged and has been set aside as {aside}; starting with empty preferences ({e.Message})");
        }
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => new JsonObject(),
        JsonObject o => o,
        _ => throw new JsonException($"section '{name}' is not an object"),
    };

    private static object Read(JsonNode? node, string key, Func<JsonValue, object?> read) =>
        (node is JsonValue v ? read(v) : null) ?? throw new JsonException($"value of '{key}' has the wrong type");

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
