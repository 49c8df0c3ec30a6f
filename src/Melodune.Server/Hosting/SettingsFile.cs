using Microsoft.Extensions.Configuration.Json;

namespace Melodune.Server.Hosting;

/// <summary>
/// An operator's settings file outside the program's folder (`SettingsFile=/etc/melodune-server/settings.json`):
/// read after the shipped appsettings.json and before the environment and the command line, which still win.
/// </summary>
public static class SettingsFile
{
    public const string Key = "SettingsFile";

    public static void AddSettingsFile(this ConfigurationManager config)
    {
        if (config[Key] is not { Length: > 0 } path) return;
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"{Key}: {full} does not exist", full);
        var source = new JsonConfigurationSource { Path = full, Optional = false, ReloadOnChange = false };
        source.ResolveFileProvider();
        var sources = (IList<IConfigurationSource>)config.Sources;
        int after = sources.Select((s, i) => (s, i)).LastOrDefault(p => p.s is JsonConfigurationSource).i;
        sources.Insert(after + 1, source);
    }
}
