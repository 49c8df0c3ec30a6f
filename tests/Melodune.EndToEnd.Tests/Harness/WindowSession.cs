using System.Text.Json.Nodes;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// One player's data folder for runs of the game in the virtual window: scripted runs on it, the state tool on
/// it (the next launch of the game), its screenshots kept under artifacts/e2e/; the folder goes with the session.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly VirtualScreen _screen;

    public WindowSession(VirtualScreen screen, string name, IReadOnlyDictionary<string, int>? prefs = null)
    {
        this._screen = screen;
        data = Directory.CreateTempSubdirectory($"melodune-e2e-{name}-").FullName;
        if (prefs is not null) SavedPrefs.Write(data, prefs);
    }

    /// <summary>Preferences of a player who has played the tutorial: the game starts on the menu.</summary>
    public static IReadOnlyDictionary<string, int> TutorialShown { get; } = new Dictionary<string, int> { ["TutorialShown"] = 1 };

    public string data { get; }

    public string Shot(string name) => Path.Combine(data, name);

    private Dictionary<string, string?> Environment() => new()
    {
        ["DISPLAY"] = _screen.display,
        ["WAYLAND_DISPLAY"] = null,
        ["DBUS_SESSION_BUS_ADDRESS"] = null,
    };

    /// <summary>Runs the game in the window on this folder with the script's lines and <paramref name="args"/>; it must end cleanly.</summary>
    public async Task<GameResult> Play(IReadOnlyList<string> lines, double quitAt, params string[] args)
    {
        var script = GameProcess.Script(data, [.. lines, FormattableString.Invariant($"at {quitAt} quit")]);
        var result = await GameProcess.RunAsync(["--script", script, "--no-audio", .. args], Environment(), data, GameProcess.LimitFor(quitAt));
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
        return result;
    }

    /// <summary>The state tool on this folder after <paramref name="actions"/>: the game's state at its next launch.</summary>
    public async Task<JsonNode> State(params string[] actions)
    {
        var args = new List<string> { "state", "--data-dir", data };
        foreach (var a in actions) args.AddRange(["--do", a]);
        args.Add("--json");
        var result = await GameProcess.RunAsync(args, Environment(), data);
        Assert.True(result.exitCode == 0, $"state exit {result.exitCode}: {result.stderr}");
        return JsonNode.Parse(result.stdout)!;
    }

    /// <summary>Keeps the named screenshots as artifacts (prefixed) and returns them loaded, in order.</summary>
    public PngImage[] Keep(string prefix, params string[] names)
    {
        foreach (var name in names)
        {
            Assert.True(File.Exists(Shot(name)), $"the capture {name} was not written");
            GameProcess.KeepArtifact(Shot(name), prefix + name);
        }
        return names.Select(n => PngImage.Load(Shot(n))).ToArray();
    }

    public GameLog Log() => GameLog.Read(data);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
