using System.Globalization;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Online;

/// <summary>
/// The game in its window with its embedded server: a Rockstar run by the demo player to its results, where a
/// guest is asked for a name; once it is given, the song's leaderboard shows it with the run's best score.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class LeaderboardRunTests(VirtualScreen screen)
{
    // "Thunder in a Teacup", the shortest Rockstar part.
    private const int Song = 16;
    private const string Track = "864b48b3e8411cadd888";
    // Window pixels (origin top left): the name panel's field and button, the results' high-score button.
    private const string NameField = "270 765", Confirm = "270 860", HighScores = "395 780";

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

    [Fact]
    public async Task After_a_Rockstar_run_the_songs_leaderboard_shows_the_players_name_and_best_score()
    {
        var data = Directory.CreateTempSubdirectory("melodune-e2e-").FullName;
        SavedPrefs.Write(data, new Dictionary<string, int> { ["TutorialShown"] = 1, ["TutorialRewardGranted"] = 1 });

        // First launch: a new guest plays the song; when its results come tells the second launch when to act.
        var first = await Run(data, [], quitAt: 45);
        var start = first.First("ANONYMOUS SIGN IN");
        var end = first.First("Missed Score = 0");
        Assert.Contains(first.lines, l => l.message.StartsWith("UpdateScore Success", StringComparison.Ordinal));
        double t = (end - start).TotalSeconds;

        // Second launch: the same guest, the same run. On its results the name panel asks for a name; the
        // high-score panel then shows the leaderboard. The clicks before the results land on an empty field.
        var shot = Path.Combine(data, "leaderboard.png");
        var second = await Run(data,
        [
            $"at {S(t + 0.3)} click {NameField}", $"at {S(t + 0.6)} click {NameField}", $"at {S(t + 0.9)} click {NameField}",
            $"at {S(t + 1.1)} type Rita", $"at {S(t + 1.5)} click {Confirm}",
            $"at {S(t + 2.1)} click {HighScores}", $"at {S(t + 2.4)} click {HighScores}",
            $"at {S(t + 3.3)} capture {shot}",
        ], quitAt: t + 5);

        Assert.Contains("GETTING SIGN IN DATA", second.lines.Select(l => l.message));
        Assert.DoesNotContain("ANONYMOUS SIGN IN", second.lines.Select(l => l.message));
        var best = second.lines.Last(l => l.message.StartsWith("UpdateScore Request", StringComparison.Ordinal)).message;
        var score = best[(best.LastIndexOf('=') + 1)..];
        Assert.Contains(second.lines, l => l.message.EndsWith(", name=Rita", StringComparison.Ordinal));
        var board = second.lines.Last(l => l.message.StartsWith("GetLeaderboard Success", StringComparison.Ordinal)).message;
        Assert.Contains($"\"rank\":{{\"rankNo\":1,\"name\":\"Rita\",\"score\":{score}}}", board);
        Assert.Contains(Track, second.lines.First(l => l.message.StartsWith("GetLeaderboard started", StringComparison.Ordinal)).message);

        Assert.True(File.Exists(shot), "the leaderboard was not captured");
        GameProcess.KeepArtifact(shot, "leaderboard.png");
        var png = PngImage.Load(shot);
        var row = png.Average(300, 385);
        Assert.True(row.b > row.r + 40 && row.b > row.g + 40, $"no blue first row on the leaderboard: ({row.r:F0}, {row.g:F0}, {row.b:F0})");
        Directory.Delete(data, recursive: true);
    }
}
