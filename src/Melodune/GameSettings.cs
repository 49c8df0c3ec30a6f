using Microsoft.Extensions.Configuration;

namespace Melodune;

/// <summary>
/// Settings of a desktop run, from appsettings.json, then MELODUNE__ environment variables, then the command
/// line (options win). Any setting can be given on the command line as --Section:Key=value.
/// </summary>
public sealed record GameSettings(string dataDir, bool audio, int windowWidth, int windowHeight, IConfiguration configuration)
{
    public const string EnvironmentPrefix = "MELODUNE__";

    public static IConfiguration Load(IEnumerable<string> settingArgs) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(settingArgs.ToArray())
            .Build();

    /// <summary>
    /// The settings of a run; a value that is not of its kind or out of its range is reported and its default used
    /// (<see cref="SettingValues"/>); a data folder that cannot be one throws a <see cref="FormatException"/>.
    /// </summary>
    public static GameSettings From(IConfiguration c, string? dataDirOption, bool noAudioOption) => From(c, DataFolder.Resolve(dataDirOption, c), noAudioOption);

    private static GameSettings From(IConfiguration c, DataFolder.Choice data, bool noAudioOption) => new(
        data.path,
        !noAudioOption && SettingValues.Flag(c, "Audio:Enabled", true),
        SettingValues.Whole(c, "Window:Width", 540, MinWindowSide, MaxWindowSide),
        SettingValues.Whole(c, "Window:Height", 960, MinWindowSide, MaxWindowSide),
        c)
    { startScene = FirstScene.FromSetting(c[FirstScene.SettingKey]), dataFolder = data };

    /// <summary>The data folder with where its name came from, for messages about it.</summary>
    public DataFolder.Choice dataFolder { get; init; }

    /// <summary>The scene the window opens with (see <see cref="FirstScene"/>).</summary>
    public string startScene { get; init; } = FirstScene.Default;

    public const int MinWindowSide = 160, MaxWindowSide = 7680;

    /// <summary>Splits "--Section:Key=value" / "--Section:Key value" settings from the program's own options.</summary>
    public static (List<string> options, List<string> settings) SplitArgs(IReadOnlyList<string> args)
    {
        var options = new List<string>();
        var settings = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            bool isSetting = a.StartsWith("--", StringComparison.Ordinal) && a.Split('=')[0].Contains(':');
            if (!isSetting) { options.Add(a); continue; }
            settings.Add(a);
            if (!a.Contains('=') && i + 1 < args.Count) settings.Add(args[++i]);
        }
        return (options, settings);
    }
}
