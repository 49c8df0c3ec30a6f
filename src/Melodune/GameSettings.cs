using Microsoft.Extensions.Configuration;

namespace Melodune;

/// <summary>
/// Settings of a desktop run, from appsettings.json, then MELODUNE__ environment variables, then the command
/// line (options win). Any setting can be given on the command line as --Section:Key=value.
/// </summary>
public sealed record GameSettings(string dataDir, bool audio, double audioOffsetMs, int windowWidth, int windowHeight, IConfiguration configuration)
{
    public const string EnvironmentPrefix = "MELODUNE__";

    public static IConfiguration Load(IEnumerable<string> settingArgs) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(settingArgs.ToArray())
            .Build();

    public static GameSettings From(IConfiguration c, string? dataDirOption, bool noAudioOption) => new(
        DataFolder.Resolve(dataDirOption ?? c["DataDir"]),
        !noAudioOption && c.GetValue("Audio:Enabled", true),
        c.GetValue("Audio:OffsetMs", 0.0),
        c.GetValue("Window:Width", 540),
        c.GetValue("Window:Height", 960),
        c);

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
