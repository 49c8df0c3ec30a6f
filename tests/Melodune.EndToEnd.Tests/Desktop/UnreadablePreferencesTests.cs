/*
 * Gives the game a preferences file it has no permission to read, runs the state command with a
 * change of theme, and checks that the file survives unchanged. How the file is made unreadable
 * depends on who runs the test: an ordinary user removes all permissions from it, while root keeps
 * the file and runs the game as nobody through runuser. The run must still succeed and say in its
 * log that it uses default preferences.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Desktop;

/// <summary>Preferences the game may not read belong to someone: they are left alone, not treated as damaged.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnreadablePreferencesTests
{
    [Fact]
    public async Task A_preferences_file_the_game_may_not_read_is_neither_set_aside_nor_written_over()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        var prefs = Path.Combine(data, "prefs.json");
        const string theirs = """{"int":{"TutorialShown":1,"Theme":2}}""";
        File.WriteAllText(prefs, theirs);
        // Root reads every file: the game then runs as an ordinary user who owns the folder but not the file.
        bool root = Environment.UserName == "root";
        // Only the folder changes owner, not the file in it, so nobody could create or rename
        // files there and a wrong attempt would show.
        if (root) Process.Start("chown", ["nobody", data])!.WaitForExit();
        // As root, owner-only access shuts nobody out; otherwise the owner is the very user
        // running the game, so every permission has to go.
        File.SetUnixFileMode(prefs, root ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);

        var psi = new ProcessStartInfo(root ? "runuser" : Path.Combine(GameProcess.OutputDir, "Melodune"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = data,
        };
        if (root) foreach (var a in new[] { "-u", "nobody", "--", Path.Combine(GameProcess.OutputDir, "Melodune") }) psi.ArgumentList.Add(a);
        // The theme command changes a stored preference (the file says 2), which gives the game a
        // reason to save.
        foreach (var a in new[] { "state", "--data-dir", data, "--do", "theme 1", "--json" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading stdout starts before stderr is awaited, so neither pipe can fill up and block
        // the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(GameProcess.Timeout);
        Assert.True(p.ExitCode == 0, stderr);

        var log = JsonNode.Parse(await stdout)!["log"]!.AsArray().Select(l => (string)l!).ToList();
        Assert.Single(log, l => l.StartsWith("Preferences cannot be read (", StringComparison.Ordinal)
                                && l.EndsWith("): the game runs on default preferences and leaves the file as it is", StringComparison.Ordinal));
        // The test needs read access back before it can compare the contents; root can read the
        // file regardless.
        if (!root) File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(theirs, File.ReadAllText(prefs));
        // The wildcard would also catch a copy set aside under a longer name starting with
        // "prefs".
        Assert.Equal(["prefs.json"], Directory.GetFiles(data, "prefs*").Select(Path.GetFileName));
        Directory.Delete(data, recursive: true);
    }
}
