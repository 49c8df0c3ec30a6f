using System.Diagnostics;

namespace Melodune.EndToEnd.Tests.Release;

public sealed record CommandResult(int exitCode, string stdout, string stderr)
{
    public CommandResult Ok(string what)
    {
        Assert.True(exitCode == 0, $"{what}: exit {exitCode}\n{stderr}\n{stdout}");
        return this;
    }
}

/// <summary>Programs a player or an operator runs: with the environment given and nothing else of the test's.</summary>
public static class Command
{
    /// <summary>The system's own folders, without the .NET the tests run on (which lives outside them or is hidden).</summary>
    public const string SystemPath = "/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin";

    public static async Task<CommandResult> RunAsync(string file, IEnumerable<string> args, IDictionary<string, string>? environment = null,
        TimeSpan? timeout = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var limit = timeout ?? TimeSpan.FromMinutes(2);
        using var cts = new CancellationTokenSource(limit);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {limit.TotalSeconds} s: {await stderr}");
        }
        return new CommandResult(p.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// Runs a program in a mount namespace of its own in which every .NET installation of this machine is hidden
    /// under an empty folder: what runs there finds no runtime but the one it brings.
    /// </summary>
    public static Task<CommandResult> WithoutDotnetAsync(string program, IEnumerable<string> args, IDictionary<string, string> environment, TimeSpan timeout)
    {
        var hidden = DotnetFolders().Select(d => $"mount -t tmpfs none '{d}' || exit 96; ").Aggregate("", string.Concat);
        var script = hidden + "if command -v dotnet >/dev/null; then echo \"dotnet is still on the PATH: $(command -v dotnet)\" >&2; exit 97; fi; exec \"$@\"";
        return RunAsync("unshare", ["--mount", "--propagation", "private", "sh", "-c", script, "sh", program, .. args], environment, timeout);
    }

    private static IEnumerable<string> DotnetFolders()
    {
        var found = new HashSet<string>();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin"))
        {
            var host = Path.Combine(dir, "dotnet");
            if (!File.Exists(host)) continue;
            var real = new FileInfo(host).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? host;
            found.Add(Path.GetDirectoryName(real)!);
        }
        foreach (var v in new[] { "DOTNET_ROOT", "DOTNET_ROOT_X64" })
            if (Environment.GetEnvironmentVariable(v) is { Length: > 0 } root && Directory.Exists(root)) found.Add(Path.GetFullPath(root));
        foreach (var d in new[] { "/usr/share/dotnet", "/usr/lib/dotnet", "/opt/dotnet", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".dotnet") })
            if (Directory.Exists(d)) found.Add(d);
        // The folder the package went into is never one of them.
        return found.Where(d => !d.StartsWith("/opt/melodune", StringComparison.Ordinal));
    }
}
