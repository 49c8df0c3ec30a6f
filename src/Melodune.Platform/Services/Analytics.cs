/*
 * Records game events in memory and, when there is a data folder, appends each to a file as one
 * line of JSON. The static Analytics methods pass events to the current engine's log. A failed
 * write costs only the file line, as the event is already in the list.
 */
using System.Text.Json;

namespace Melodune.Platform;

public readonly record struct AnalyticsEvent(string name, IReadOnlyDictionary<string, object> parameters);

/// <summary>Named events with optional parameters, appended as JSON lines to analytics.jsonl in the data folder.</summary>
public sealed class AnalyticsLog
{
    private readonly string? _path;
    private readonly List<AnalyticsEvent> _events = new();
    private bool _writeFailed;

    public AnalyticsLog(string? dataPath) => _path = dataPath is null ? null : Path.Combine(dataPath, "analytics.jsonl");

    public IReadOnlyList<AnalyticsEvent> events => _events;

    public void Log(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        // The caller's dictionary is kept, not copied, so changing it later changes the recorded
        // event.
        var e = new AnalyticsEvent(name, parameters ?? new Dictionary<string, object>());
        _events.Add(e);
        if (_path is null) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["time"] = DateTime.UtcNow.ToString("O"),
                ["event"] = name,
                ["params"] = e.parameters,
            });
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only or full data folder: said once, and the game goes on.
            if (_writeFailed) return;
            // Never reset: later failures stay silent, though each event still tries the file.
            _writeFailed = true;
            Debug.LogWarning($"Analytics event '{name}' not written: {ex.Message}");
        }
    }
}

public static class Analytics
{
    public static void LogEvent(string name) => Engine.Current.Analytics.Log(name);

    /// <summary>
    /// Keys must differ within one call, since ToDictionary throws on a repeat before anything is
    /// logged.
    /// </summary>
    public static void LogEvent(string name, params (string key, object value)[] parameters) =>
        Engine.Current.Analytics.Log(name, parameters.ToDictionary(p => p.key, p => p.value));
}
