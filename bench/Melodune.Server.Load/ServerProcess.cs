using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Melodune.Server.Load;

/// <summary>One standalone server instance in a child process, on a free port of 127.0.0.1.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    private const string Prefix = "MELODUNE_SERVER_";

    public bool HasExited => _process.HasExited;

    /// <summary>The most resident memory the process has had, from /proc; 0 where that is not there.</summary>
    public long PeakResidentBytes
    {
        get
        {
            var status = $"/proc/{_process.Id}/status";
            if (_process.HasExited || !File.Exists(status))
                return 0;
            var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
    }

    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches its figures; without Refresh, a later reading could repeat an earlier
            // one.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static async Task<ServerProcess> StartAsync(string serverDll, string connectionString, string signingKey, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
                 {
                     serverDll, "--Urls", "http://127.0.0.1:0", "--Storage:Provider", "Postgres", "--Storage:DataDir", dataDir,
                     "--ConnectionStrings:Postgres", connectionString, "--Auth:SigningKey", signingKey,
                     "--RateLimit:SignInPerMinute", "100000", "--RateLimit:ScorePostsPerMinute", "100000000",
                     "--RateLimit:ScorePostsPerMinutePerAddress", "100000000", "--Diagnostics:ServerTiming", "true",
                 })
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET_gcServer"] = "1";
        // socket completions, and with them Kestrel's requests, run on the socket threads instead of hopping to the
        // pool: fewer wake-ups per call (the request path on PostgreSQL is asynchronous, nothing blocks those threads)
        info.Environment["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1";
        // MELODUNE_SERVER_X=v sets X=v for the servers only (runtime settings to compare, e.g. the collector's)
        foreach (var (name, value) in Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                     .Select(e => ((string)e.Key, (string?)e.Value)).Where(e => e.Item1.StartsWith(Prefix, StringComparison.Ordinal)))
            info.Environment[name[Prefix.Length..]] = value;
        var process = Process.Start(info)!;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(process); // also when the run is stopped from outside
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Listening().Match(line) is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
                Console.Error.WriteLine("server: " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return new ServerProcess(process, address);
    }

    public async ValueTask DisposeAsync()
    {
        Stop(_process);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        // The exit handler also runs for a process already disposed of, where HasExited throws
        // InvalidOperationException.
        try
        {
            if (!process.HasExited)
                process.Kill();
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
