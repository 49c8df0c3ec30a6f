/*
 * Starts the built game as a child process through GameProcess.RunAsync and judges it from
 * outside: by exit status, by what it prints and by what it leaves on disk. The statuses asserted
 * are 2 for a bad command line or input script, 1 for a missing display or a data folder in use,
 * and 0 where a problem is only reported and the command goes on. Tests that need a prepared data
 * folder make a temporary one first and hand it to the run. Where a test deletes its folder, that
 * is the last step, so a failed assertion leaves the folder on disk.
 */
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>How the program refuses to start: plain messages and exit statuses, never a stack trace.</summary>
public sealed class StartupErrorTests
{
    [Fact]
    public async Task Without_a_display_it_prints_one_error_line_and_exits_1()
    {
        // Both variables are cleared, since either an X11 or a Wayland display could let the
        // window open.
        var result = await GameProcess.RunAsync([], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, result.exitCode);
        var lines = result.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // RemoveEmptyEntries drops the empty piece after the final newline, so only lines with
        // text are counted.
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
        // Frames of a .NET stack trace begin with " at ", so the message itself must not contain
        // that text either.
        Assert.DoesNotContain(" at ", result.stderr);
    }

    /// <summary>
    /// One option is unknown; the other is known but comes without the script path it needs.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--script")]
    public async Task A_bad_command_line_prints_the_usage_and_exits_2(string arg)
    {
        var result = await GameProcess.RunAsync([arg], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(2, result.exitCode);
        Assert.Contains("--data-dir", result.stderr);
        Assert.Contains("Usage", result.stderr);
    }

    [Theory]
    [InlineData("")]
    [InlineData("state")]
    public async Task A_data_folder_option_naming_a_file_says_it_is_a_file_and_touches_nothing(string command)
    {
        var folder = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "mine");
        string[] args = command == "" ? ["--data-dir", file, "--no-audio"] : [command, "--data-dir", file, "--json"];
        // The arguments already carry their own --data-dir, so the harness is told not to add one.
        var result = await GameProcess.RunAsync(args, new Dictionary<string, string?> { ["DISPLAY"] = null }, folder, addDataDir: false);
        Assert.Equal(2, result.exitCode);
        Assert.Contains($"--data-dir: '{file}' is a file, not a folder", result.stderr);
        Assert.Equal("mine", File.ReadAllText(file));
        // The folder still holds a-file and nothing else: no lock, log or preferences were created
        // beside it.
        Assert.Single(Directory.GetFileSystemEntries(folder));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("state")]
    public async Task A_second_start_on_a_data_folder_in_use_says_so_in_one_line_and_exits_1_touching_nothing(string command)
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        string[] args = command == "" ? ["--data-dir", data, "--no-audio"] : [command, "--data-dir", data, "--json"];
        // The test process itself holds the folder's lock for this block, so the child meets a
        // live holder. Leaving the block releases it, which the later start depends on.
        using (var running = DataFolderLock.TryTake(data))
        {
            Assert.NotNull(running);
            // Taken after the lock, so that anything the lock itself writes is in both snapshots
            // and only the refused run could make them differ.
            var before = Snapshot(data);
            var refused = await GameProcess.RunAsync(args, new Dictionary<string, string?> { ["DISPLAY"] = null }, data, addDataDir: false);
            Assert.Equal(1, refused.exitCode);
            Assert.Equal($"Melodune is already running with this data folder: '{data}' (from --data-dir)", refused.stderr.Trim());
            Assert.Equal(before, Snapshot(data));
        }
        // What a killed game leaves (the file, no holder) is taken over.
        var next = await GameProcess.RunAsync(["state", "--json"], new Dictionary<string, string?>(), data);
        Assert.True(next.exitCode == 0, next.stderr);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// One line per entry with path, last write time and size, so an entry added, removed, resized
    /// or rewritten changes the string. Sorting is needed because the file system promises no
    /// order. A folder gets -1, as FileInfo.Length throws for it.
    /// </summary>
    private static string Snapshot(string dir) => string.Join('\n', Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal).Select(f => $"{f} {new FileInfo(f).LastWriteTimeUtc:O} {(File.Exists(f) ? new FileInfo(f).Length : -1)}"));

    /// <summary>
    /// "NaN" is worth its own case: .NET parses it as a double, so a check that only parses would
    /// accept it, while no range comparison holds for it.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    public async Task A_server_timeout_that_is_not_a_number_is_one_line_and_the_default(string value)
    {
        var result = await GameProcess.RunAsync(["state", "--json", $"--Server:TimeoutSeconds={value}"], new Dictionary<string, string?>());
        Assert.True(result.exitCode == 0, result.stderr);
        Assert.Contains($"Setting Server:TimeoutSeconds: '{value}' is not a number from 1 to 120; the default 10 stays", result.stderr);
        Assert.DoesNotContain(" at ", result.stderr);
        // No folder was passed in, so the one the run used is known only from the result.
        Directory.Delete(result.dataDir, recursive: true);
    }

    [Fact]
    public async Task A_server_that_could_not_start_is_not_said_to_have_not_stopped_cleanly()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        // A plain file holding the name "server" keeps a folder of that name from being created,
        // which makes the server's start fail.
        File.WriteAllText(Path.Combine(data, "server"), "a file where the server's folder goes");
        var result = await GameProcess.RunAsync(["state", "--json"], new Dictionary<string, string?>(), data);
        Assert.True(result.exitCode == 0, result.stderr);
        Assert.DoesNotContain("did not stop cleanly", result.stderr);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task A_broken_input_script_is_reported_with_its_line_and_exits_2()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        var script = GameProcess.Script(data, "at 1 quit", "at soon click 1 2");
        var result = await GameProcess.RunAsync(["--script", script], new Dictionary<string, string?>(), data);
        Assert.Equal(2, result.exitCode);
        Assert.Contains("line 2", result.stderr);
    }

    [Fact]
    public async Task Help_lists_the_options_and_subcommands()
    {
        var result = await GameProcess.RunAsync(["--help"], new Dictionary<string, string?>());
        Assert.Equal(0, result.exitCode);
        // Help that was asked for is a success: status 0, and the text on stdout rather than
        // stderr.
        foreach (var word in new[] { "--data-dir", "--no-audio", "--perf-log", "--script", "check-chart", "import", "imports" })
            Assert.Contains(word, result.stdout);
    }
}
