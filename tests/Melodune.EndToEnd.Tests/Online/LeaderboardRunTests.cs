using System.Globalization;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Online;

/// <summary>
/// The game in its window with its embedded server: a named guest's Rockstar run by the demo player to its
/// results, after which the song's leaderboard shows the name with the run's best score.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class LeaderboardRunTests(VirtualScreen screen)
{
    // "Thunder in a Teacup", the shortest Rockstar part.
    private const int Song = 16;
    private const string Track = "864b48b3e8411cadd888";
    // Window pixels (origin top left) of the results' high-score button.
    private const string HighScores = "395 780";

    private Dictionary<string, string?> Environment() => new()
    {
        ["DISPLAY"] = screen.display,
        ["WAYLAND_DISPLAY"] = null,
        ["ALSA_CONFIG_PATH"] = GameProcess.AudioConfig("alsa-null.conf"),
    };

    private async Task<GameLog> Run(string dataDir, string[] script, double quitAt)
    {
        int from = GameLog.LineCount(dataDir);
        var file = GameProcess.Script(dataDir, [.. script, $"at {S(quitAt)} quit"]);
        var result = await GameProcess.RunAsync(["--script", file, "--autoplay", "--song", $"{Song}", "--no-audio"], Environment(), dataDir,
            TimeSpan.FromSeconds(quitAt + 90));
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.stderr}");
        var log = GameLog.Read(dataDir, from);
        Assert.Empty(log.Errors);
        return log;
    }

    private static string S(double seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    [Fact, LongRun(85)]
    public async Task After_a_Rockstar_run_the_songs_leaderboard_shows_the_players_name_and_best_score()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1, ["TutorialRewardGranted"] = 1 });

        // The player's first launch is a headless one that names the new guest through the name panel.
        var named = await GameProcess.RunAsync(["state", "--data-dir", data, "--do", "setName Rita", "--json"], Environment(), data);
        Assert.True(named.exitCode == 0, named.stderr);
        Assert.Contains("\"userName\":\"Rita\"", named.stdout);

        // In the window the demo player plays the song; when its results come tells the next launch when to look.
        var first = await Run(data, [], quitAt: 45);
        Assert.DoesNotContain("ANONYMOUS SIGN IN", first.lines.Select(l => l.message));
        // On the engine's clock, as the script's times are: on a busy machine it falls behind the wall clock
        // whenever a frame passes its cap, and the demo's results last only seconds.
        double t = first.At("Missed Score = 0") - first.At("GETTING SIGN IN DATA");

        // The same run again; around its results the high-score button is pressed until the panel is open (a press
        // in the last seconds of the run lands on an empty field), and captures are taken all along.
        var shots = Path.Combine(data, "shots");
        Directory.CreateDirectory(shots);
        var script = new List<string>();
        for (double at = t - 2.5; at <= t + 3.75; at += 0.25) script.Add($"at {S(at)} click {HighScores}");
        var captures = new List<string>();
        for (double at = t - 1; at <= t + 4.5; at += 0.5)
        {
            captures.Add(Path.Combine(shots, $"leaderboard-{captures.Count:00}.png"));
            script.Add($"at {S(at)} capture {captures[^1]}");
        }
        var second = await Run(data, [.. script], quitAt: t + 6);

        var posted = second.lines.Last(l => l.message.StartsWith("UpdateScore Request", StringComparison.Ordinal)).message;
        var score = posted[(posted.LastIndexOf('=') + 1)..];
        Assert.Contains(second.lines, l => l.message.EndsWith(", name=Rita", StringComparison.Ordinal));
        var board = second.lines.Last(l => l.message.StartsWith("GetLeaderboard Success", StringComparison.Ordinal)).message;
        Assert.Contains($"\"rank\":{{\"rankNo\":1,\"name\":\"Rita\",\"score\":{score}}}", board);
        Assert.Contains(Track, second.lines.First(l => l.message.StartsWith("GetLeaderboard started", StringComparison.Ordinal)).message);

        // Among the captures, the high-score panel with the player's row: a blue row where the first one goes.
        var shown = captures.Where(File.Exists).FirstOrDefault(c => IsBlueRow(PngImage.Load(c)));
        Assert.True(shown is not null, $"no capture shows the leaderboard row ({captures.Count(File.Exists)} taken)");
        GameProcess.KeepArtifact(shown, "leaderboard.png");
        Directory.Delete(data, recursive: true);
    }

    private static bool IsBlueRow(PngImage png)
    {
        var row = png.Average(300, 385);
        return row.b > row.r + 40 && row.b > row.g + 40;
    }
}
