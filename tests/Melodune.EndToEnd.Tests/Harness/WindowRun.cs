namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// One scripted, silent run of the game in the tests' window, on a fresh data folder that goes away with it.
/// Screenshots the script takes land in that folder; <see cref="KeepShots"/> keeps copies for people to look at.
/// </summary>
public sealed class WindowRun : IDisposable
{
    private readonly string _name;

    /// <param name="name">Names the data folder and the kept screenshots.</param>
    /// <param name="tutorialDone">Starts on the menu instead of the first-launch tutorial.</param>
    public WindowRun(string name, bool tutorialDone = true)
    {
        _name = name;
        data = Directory.CreateTempSubdirectory($"melodune-e2e-{name}-").FullName;
        if (tutorialDone) SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1 });
    }

    public string data { get; }

    public string Shot(string name) => Path.Combine(data, name);

    /// <summary>Plays the script to its end; the game must exit cleanly.</summary>
    public async Task<GameResult> PlayAsync(VirtualScreen screen, IEnumerable<string> script, params string[] options)
    {
        var path = GameProcess.Script(data, script.ToArray());
        var result = await GameProcess.RunAsync(["--script", path, "--no-audio", .. options], new Dictionary<string, string?>
        {
            ["DISPLAY"] = screen.display,
            ["WAYLAND_DISPLAY"] = null,
            ["DBUS_SESSION_BUS_ADDRESS"] = null,
        }, data);
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
        return result;
    }

    /// <summary>Keeps every named screenshot as an artifact, then loads them in the same order.</summary>
    public PngImage[] KeepShots(params string[] names)
    {
        foreach (var name in names) GameProcess.KeepArtifact(Shot(name), $"{_name}-{name}");
        return names.Select(name => PngImage.Load(Shot(name))).ToArray();
    }

    public string Log() => File.ReadAllText(Path.Combine(data, "logs", "melodune.log"));

    public void Dispose() => Directory.Delete(data, recursive: true);
}
