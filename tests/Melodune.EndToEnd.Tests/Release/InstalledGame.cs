using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Release;

/// <summary>
/// A player's home for runs of an installed game: its own HOME (so the default data folder is
/// ~/.local/share/Melodune in it), the test's virtual screen and sound device, no .NET anywhere.
/// </summary>
public sealed class InstalledGame : IDisposable
{
    private readonly VirtualScreen _screen;

    public InstalledGame(VirtualScreen screen, string program, string name)
    {
        this._screen = screen;
        this.program = program;
        home = Directory.CreateTempSubdirectory($"melodune-home-{name}-").FullName;
    }

    public string program { get; }
    public string home { get; }
    public string DataFolder => Path.Combine(home, ".local", "share", "Melodune");

    private Dictionary<string, string> Environment(VirtualSoundCard sound)
    {
        var e = new Dictionary<string, string>
        {
            ["PATH"] = Command.SystemPath,
            ["HOME"] = home,
            ["DISPLAY"] = _screen.display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["PULSE_SERVER"] = sound.server,
            ["LANG"] = "C.UTF-8",
        };
        if (System.Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 } alsa) e["ALSA_CONFIG_PATH"] = alsa;
        return e;
    }

    public Task<CommandResult> Run(VirtualSoundCard sound, params string[] args) =>
        Command.WithoutDotnetAsync(program, args, Environment(sound), GameProcess.Timeout);

    /// <summary>A scripted run on the default data folder (the script lies in it, as captures must).</summary>
    public async Task<GameLog> Play(VirtualSoundCard sound, IReadOnlyList<string> lines, double quitAt, params string[] args)
    {
        Directory.CreateDirectory(DataFolder);
        int from = GameLog.LineCount(DataFolder);
        var script = GameProcess.Script(DataFolder, [.. lines, FormattableString.Invariant($"at {quitAt} quit")]);
        var result = await Command.WithoutDotnetAsync(program, ["--script", script, .. args], Environment(sound), GameProcess.LimitFor(quitAt));
        result.Ok($"{program} {string.Join(' ', args)}");
        var log = GameLog.Read(DataFolder, from);
        Assert.Empty(log.Errors);
        return log;
    }

    public string Shot(string name) => Path.Combine(DataFolder, name);

    public void Dispose()
    {
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { }
    }
}
