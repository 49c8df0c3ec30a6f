namespace Melodune.EndToEnd.Tests.Release;

/// <summary>The [Service] settings of a systemd unit file that a start without systemd has to follow.</summary>
public sealed record ServiceUnit(string user, string group, string workingDirectory, string stateDirectory, string[] execStart,
    IReadOnlyDictionary<string, string> environment, string type)
{
    public static ServiceUnit Read(string file)
    {
        var service = new Dictionary<string, List<string>>();
        string section = "";
        foreach (var raw in File.ReadAllLines(file))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';') continue;
            if (line[0] == '[') { section = line; continue; }
            if (section != "[Service]") continue;
            int eq = line.IndexOf('=');
            var key = line[..eq];
            if (!service.TryGetValue(key, out var values)) service[key] = values = [];
            values.Add(line[(eq + 1)..]);
        }
        string One(string key) => service.TryGetValue(key, out var v) ? v[^1] : throw new InvalidDataException($"{file} has no {key}=");
        var environment = service.GetValueOrDefault("Environment", []).Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // The unit's command line has no quoting of ours to undo: plain words.
        return new ServiceUnit(One("User"), One("Group"), One("WorkingDirectory"), One("StateDirectory"),
            One("ExecStart").Split(' ', StringSplitOptions.RemoveEmptyEntries), environment, One("Type"));
    }
}
