using System.Text.Json.Nodes;

namespace Melodune.Platform;

public enum AppStoreType { GooglePlay, AppStore, Desktop }

/// <summary>
/// Install attribution kept on the device: every opened session is one JSON line in "attribution.jsonl" in the
/// data folder, with an install id made once per data folder. The API key is recorded and logged masked.
/// </summary>
public sealed class AttributionRecorder
{
    public const string FileName = "attribution.jsonl";
    public const string InstallIdFile = "attribution-install-id";

    private readonly Engine _engine;
    private readonly string _apiKey;

    private AttributionRecorder(Engine engine, string apiKey)
    {
        _engine = engine;
        _apiKey = apiKey;
    }

    /// <summary>The recorder for an API key.</summary>
    public static AttributionRecorder GetInstance(string apiKey) => new(Engine.Current, apiKey);

    public AppStoreType appStoreType { get; private set; } = AppStoreType.Desktop;

    public void SetAppStoreType(AppStoreType type) => appStoreType = type;

    /// <summary>Only the last four characters of a key are ever written or shown.</summary>
    public static string Mask(string key) => key.Length <= 4 ? new string('*', key.Length) : new string('*', key.Length - 4) + key[^4..];

    /// <summary>Opens a session: one line in the session file.</summary>
    public void Connect()
    {
        var data = _engine.App.persistentDataPath;
        string key = Mask(_apiKey);
        try
        {
            Directory.CreateDirectory(data);
            // A node, not the reflection serializer: that one's set-up would be paid at every start of the game.
            var line = new JsonObject
            {
                ["installId"] = InstallId(data),
                ["time"] = _engine.WallClock.UtcNow.ToString("O"),
                ["store"] = appStoreType.ToString(),
                ["key"] = key,
            }.ToJsonString();
            RegularFile.AppendAllText(Path.Combine(data, FileName), line + "\n", MaxSessionFileBytes);
            _engine.Log.Write(LogLevel.Info, key.Length > 0 ? $"Attribution session recorded (key {key})" : "Attribution session recorded (no key set)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Write(LogLevel.Warning, "Attribution session not recorded: " + e.Message);
        }
    }

    // One line a start: years of play stay far below it.
    private const long MaxSessionFileBytes = 16L << 20;

    private static string InstallId(string data)
    {
        var path = Path.Combine(data, InstallIdFile);
        string? kept = null;
        try { kept = RegularFile.ReadIfExists(path, 1024)?.Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // What is not an id of ours (a pipe, a device, a damaged file) gives way to a new one, written whole.
        if (kept is { Length: > 0 and <= 64 } && kept.All(char.IsAsciiLetterOrDigit)) return kept;
        var id = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(path, id);
        return id;
    }
}
