using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Melodune;

/// <summary>
/// The one reader of numeric and true/false settings: a value that is not of its kind or out of its range is
/// reported in one line ("Setting Server:TimeoutSeconds: 'abc' is not a number from 1 to 120; the default 10 stays")
/// and the default is used. An empty or missing value is the default without a word.
/// </summary>
public static class SettingValues
{
    /// <summary>Where the lines go: the terminal, and the log of the engine that runs, if one does.</summary>
    public static Action<string> report { get; set; } = Report;

    private static void Report(string line)
    {
        var log = Melodune.Platform.Engine.HasCurrent ? Melodune.Platform.Engine.Current.Log : null;
        log?.Write(Melodune.Platform.LogLevel.Warning, line);
        // The window's log echoes its warnings already; a tool's log does not.
        if (log?.echoToConsole != true) Console.Error.WriteLine("Warning: " + line);
    }

    public static double Number(IConfiguration c, string key, double fallback, double min, double max)
    {
        if (Text(c, key) is not { } text) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max) return v;
        return Refuse(key, text, $"a number from {Show(min)} to {Show(max)}", Show(fallback), fallback);
    }

    public static int Whole(IConfiguration c, string key, int fallback, int min, int max)
    {
        if (Text(c, key) is not { } text) return fallback;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        return Refuse(key, text, $"a whole number from {Show(min)} to {Show(max)}", Show(fallback), fallback);
    }

    public static bool Flag(IConfiguration c, string key, bool fallback)
    {
        if (Text(c, key) is not { } text) return fallback;
        if (bool.TryParse(text, out var v)) return v;
        return Refuse(key, text, "true or false", fallback ? "true" : "false", fallback);
    }

    private static string? Text(IConfiguration c, string key) => c[key] is { } t && !string.IsNullOrWhiteSpace(t) ? t.Trim() : null;

    private static T Refuse<T>(string key, string text, string kind, string shown, T fallback)
    {
        report($"Setting {key}: '{text}' is not {kind}; the default {shown} stays");
        return fallback;
    }

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}
