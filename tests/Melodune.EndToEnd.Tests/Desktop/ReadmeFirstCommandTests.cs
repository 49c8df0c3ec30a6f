using System.Diagnostics;
using System.Runtime.InteropServices;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>
/// The README's first command, `scripts/run`, as a new player types it: no arguments, in a home folder of their own,
/// on the default data folder. The window draws, Ctrl+C in the terminal closes it cleanly, and a second start finds
/// the same player.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed partial class ReadmeFirstCommandTests(VirtualSoundCard sound) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);
    private readonly string _home = Directory.CreateTempSubdirectory("melodune-home-").FullName;

    public void Dispose() => FolderTree(_home);

    [Fact, LongRun(45)]
    public async Task Scripts_run_without_arguments_opens_the_window_on_the_default_data_folder_and_quits_on_ctrl_c()
    {
        using var screen = VirtualScreen.Private();
        var data = Path.Combine(_home, ".local", "share", "Melodune");
        string? player = null;
        for (int start = 1; start <= 2; start++)
        {
            var run = await RunUntilSignedIn(screen.display, data);
            var shot = Path.Combine(_home, $"start-{start}.png");
            var png = ScreenGrab.Window(screen.display, shot);
            GameProcess.KeepArtifact(shot, $"readme-first-command-start-{start}.png");
            Assert.Equal((540, 960), (png.width, png.height));
            Assert.True(png.BrightnessVariance() > 50, $"the window looks blank (variance {png.BrightnessVariance():F1})");

            var (exit, terminal) = await run.CtrlC();
            Assert.True(exit == 0, $"start {start}: exit {exit}:\n{terminal}");
            Assert.Empty(run.LeftRunning());
            // Quiet: the script's own two lines, and no line of the game's normal play.
            Assert.Equal(["Building Melodune (the first build takes a minute)...", "Starting Melodune"], terminal.Split('\n', StringSplitOptions.RemoveEmptyEntries));

            var log = GameLog.Read(data);
            Assert.Empty(log.Errors);
            Assert.Contains(log.lines, l => l.message.StartsWith("Free Songs = ", StringComparison.Ordinal));
            // A new guest at the first start, the same player resumed at the second.
            var id = log.lines.Select(l => PlayerOf(l.message)).Last(p => p is not null);
            if (start == 1) Assert.Contains(log.lines, l => l.message.StartsWith(SignedIn, StringComparison.Ordinal));
            player ??= id;
            Assert.Equal(player, id);
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the preferences were not written at the quit");
        }
    }

    private const string SignedIn = "User signed in successfully:", Resumed = "GET Data from ";

    private static string? PlayerOf(string line) =>
        line.StartsWith(SignedIn, StringComparison.Ordinal) ? line[(line.LastIndexOf('(') + 1)..].TrimEnd(')')
        : line.StartsWith(Resumed, StringComparison.Ordinal) ? line[Resumed.Length..]
        : null;

    private async Task<GameRun> RunUntilSignedIn(string display, string data)
    {
        var repo = RepositoryRoot();
        var psi = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _home };
        psi.ArgumentList.Add(Path.Combine(repo, "scripts", "run"));
        psi.Environment.Clear();
        psi.Environment["PATH"] = Environment.GetEnvironmentVariable("PATH");
        psi.Environment["HOME"] = _home;
        psi.Environment["DISPLAY"] = display;
        // The player's own sound server (a desktop session has one).
        psi.Environment["PULSE_SERVER"] = sound.server;
        // The packages a machine that has built .NET code before keeps: a fresh home would fetch all of them again.
        psi.Environment["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } packages
            ? packages : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("scripts/run did not start");
        var run = new GameRun(p);
        int from = GameLog.LineCount(data);
        var until = DateTime.UtcNow + Limit;
        while (!GameLog.Read(data, from).lines.Any(l => PlayerOf(l.message) is not null))
        {
            if (p.HasExited || DateTime.UtcNow > until)
            {
                var (exit, terminal) = await run.CtrlC();
                throw new Xunit.Sdk.XunitException($"the game did not sign in (exit {exit}):\n{terminal}\nlog:\n{GameLog.Read(data, from).Tail(200)}");
            }
            await Task.Delay(100);
        }
        return run;
    }

    /// <summary>The run of scripts/run in a process group of its own, as a terminal holds it.</summary>
    private sealed class GameRun
    {
        private readonly Process _p;
        private readonly Task<string> _stdout, _stderr;

        public GameRun(Process p)
        {
            _p = p;
            _stdout = p.StandardOutput.ReadToEndAsync();
            _stderr = p.StandardError.ReadToEndAsync();
        }

        /// <summary>SIGINT to the whole group, as Ctrl+C in the terminal sends it; the exit status and all the terminal got.</summary>
        public async Task<(int exit, string terminal)> CtrlC()
        {
            if (!_p.HasExited) kill(-_p.Id, SIGINT);
            using var cts = new CancellationTokenSource(Limit);
            try { await _p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException)
            {
                kill(-_p.Id, SIGKILL);
                throw new Xunit.Sdk.XunitException("the game did not end on Ctrl+C");
            }
            return (_p.ExitCode, await _stdout + await _stderr);
        }

        /// <summary>Processes of the run's group still there after it ended (a game left behind).</summary>
        public List<int> LeftRunning()
        {
            var left = new List<int>();
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                try
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    if (int.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture) == _p.Id) left.Add(pid);
                }
                catch (IOException) { }
            }
            return left;
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(GameProcess.OutputDir); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Melodune.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above " + GameProcess.OutputDir);
    }

    private static void FolderTree(string path)
    {
        try { Melodune.Platform.FolderTree.Delete(path); }
        catch (IOException) { }
    }

    private const int SIGINT = 2, SIGKILL = 9;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
