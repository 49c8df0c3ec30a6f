using Microsoft.Extensions.Configuration;

namespace Melodune;

/// <summary>
/// The player's data folder: the --data-dir option, else the DataDir setting, else ~/.local/share/Melodune
/// (XDG_DATA_HOME respected). An empty setting means the default: the shipped settings file holds one.
/// </summary>
public static class DataFolder
{
    public const string SettingKey = "DataDir";

    /// <summary>A folder and where its name came from ("--data-dir", "MELODUNE__DataDir", "HOME", ...), for messages about it.</summary>
    public readonly record struct Choice(string path, string source)
    {
        public override string ToString() => $"'{path}' (from {source})";
    }

    /// <summary>
    /// The folder to use; a name that is empty (as an option) or holds a NUL character, or a path that names a file,
    /// is refused with a <see cref="FormatException"/> whose message names where the name came from.
    /// </summary>
    public static Choice Resolve(string? option, IConfiguration settings)
    {
        var choice = Choose(option, settings);
        if (File.Exists(choice.path)) throw new FormatException($"The data folder {choice} is a file, not a folder");
        return choice;
    }

    private static Choice Choose(string? option, IConfiguration settings)
    {
        if (option is not null) return Named(option, "--data-dir", emptyAllowed: false);
        if (settings[SettingKey] is { } setting && !string.IsNullOrWhiteSpace(setting))
            return Named(setting, SourceOf(settings), emptyAllowed: true);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) && !xdg.Contains('\0'))
            return new Choice(Path.Combine(xdg, "Melodune"), "XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new FormatException("No data folder: neither HOME nor XDG_DATA_HOME is set; give one with --data-dir");
        return new Choice(Path.Combine(home, ".local", "share", "Melodune"), "HOME");
    }

    private static Choice Named(string name, string source, bool emptyAllowed)
    {
        if (!emptyAllowed && string.IsNullOrWhiteSpace(name)) throw new FormatException($"{source}: an empty name is not a folder");
        if (name.Contains('\0')) throw new FormatException($"{source}: the folder name holds a NUL character");
        return new Choice(Path.GetFullPath(name), source);
    }

    // The last source that holds the key is the one whose value counts.
    private static string SourceOf(IConfiguration settings)
    {
        const string fallback = "setting " + SettingKey;
        if (settings is not IConfigurationRoot root) return fallback;
        foreach (var provider in root.Providers.Reverse())
        {
            if (!provider.TryGet(SettingKey, out var v) || string.IsNullOrWhiteSpace(v)) continue;
            return provider switch
            {
                Microsoft.Extensions.Configuration.Json.JsonConfigurationProvider json => $"setting {SettingKey} in {json.Source.Path ?? "a settings file"}",
                Microsoft.Extensions.Configuration.EnvironmentVariables.EnvironmentVariablesConfigurationProvider => GameSettings.EnvironmentPrefix + SettingKey,
                Microsoft.Extensions.Configuration.CommandLine.CommandLineConfigurationProvider => $"--{SettingKey} on the command line",
                _ => fallback,
            };
        }
        return fallback;
    }
}
