using System.Diagnostics;

namespace Melodune.EndToEnd.Tests.Harness;

public sealed record GameResult(int exitCode, string stdout, string stderr, string dataDir);

/// <summary>Starts the built game (the copy in this test's output), each run with its own fresh data folder.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = LimitFor(10);

    /// <summary>
    /// How long a scripted run of <paramref name="scriptSeconds"/> may take before it counts as hung and is ended:
    /// it steps whole frames, so a machine busy with the tests beside it stretches it, here up to six times over
    /// after a minute to start. The hang guard of the whole run (hang-guard.runsettings) waits longer than the
    /// longest test's runs together.
    /// </summary>
    public static TimeSpan LimitFor(double scriptSeconds) => TimeSpan.FromSeconds(60 + 6 * scriptSeconds);
    public static string OutputDir => AppContext.BaseDirectory;
    public static string AudioConfig(string name) => Path.Combine(OutputDir, "Audio", name);

    public static async Task<GameResult> RunAsync(IEnumerable<string> args, IDictionary<string, string?> environment, string? dataDir = null,
        TimeSpan? timeout = null, bool addDataDir = true)
    {
        var limit = timeout ?? Timeout;
        dataDir ??= Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        var apphost = Path.Combine(OutputDir, "Melodune");
        var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo(DotnetHost());
        if (!File.Exists(apphost)) psi.ArgumentList.Add(Path.Combine(OutputDir, "Melodune.dll"));
        if (addDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.WorkingDirectory = dataDir;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_DATA_HOME"] = dataDir;
        // Runs start on the menus unless a test asks for a start scene; their scripts count time from there.
        psi.Environment["MELODUNE__Start__Scene"] = "Gameplay";
        foreach (var (k, v) in environment)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(limit);
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game ({string.Join(' ', psi.ArgumentList)}) did not end within {limit.TotalSeconds} s and was ended; " +
                $"its output:\n{await stderr}\nits log's last lines:\n{GameLog.Read(dataDir).Tail(30)}");
        }
        return new GameResult(p.ExitCode, await stdout, await stderr, dataDir);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

    /// <summary>Writes an input script into the data folder and returns its path.</summary>
    public static string Script(string dataDir, params string[] lines)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "input.script");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Keeps a copy of a screenshot under artifacts/e2e/ of the repository for people to look at.</summary>
    public static void KeepArtifact(string file, string name)
    {
        for (var dir = new DirectoryInfo(OutputDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Melodune.slnx"))) continue;
            var target = Path.Combine(dir.FullName, "artifacts", "e2e");
            Directory.CreateDirectory(target);
            File.Copy(file, Path.Combine(target, name), overwrite: true);
            return;
        }
    }
}
