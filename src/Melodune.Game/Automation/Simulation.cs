using System.Text.Json.Nodes;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>How the simulated player presses: by itself, or from a list of presses.</summary>
public sealed record SimulationInput(bool autoplay, IReadOnlyList<ScriptedPress>? presses, bool revive);

/// <summary>Plays one run of a song headless at 60 frames per second, to its results screen.</summary>
public static class Simulation
{
    private const double FreezeAndStopAllowanceSeconds = 900;

    public static JsonObject Run(ToolOptions options, SimulationInput input)
    {
        using var session = ToolSession.Open(options);
        var host = session.host;
        var bm = ButtonManager.instance;
        var gm = GameManager.instance;
        var driver = new GameObject("Simulated player");
        if (input.autoplay) driver.AddComponent<Autoplay>().revive = input.revive;
        else
        {
            var script = driver.AddComponent<PressScript>();
            script.revive = input.revive;
            script.Load(input.presses ?? Array.Empty<ScriptedPress>());
        }
        int logStart = host.engine.Log.captured.Count;
        var counters = RunState.Current.session;
        int rewindsBefore = counters.rewinds, gameOversBefore = RunState.Current.play.gameOvers;
        session.ArmRun(asSongRow: true);

        // A run lasts its song plus the end fade, stops, rewinds and revive countdowns, and the tutorial's freezes,
        // in which a press scheduled a moment after the freeze began waits for the song to creep up to it.
        // A song's own length is trusted only up to the longest song the layouts fill.
        double limit = ReadData.instance.myRecord.songDurationms is >= 0 and var msLen
            ? Math.Min(msLen / 1000.0, TileManager.MaxSongSeconds) + FreezeAndStopAllowanceSeconds : 1200;
        bool ended = host.StepUntil(() => bm.GameWin.activeInHierarchy, limit);
        var log = host.engine.Log.captured.Skip(logStart).Select(e => (JsonNode)JsonValue.Create(e.message)!).ToArray();
        int gameOvers = RunState.Current.play.gameOvers - gameOversBefore;
        var track = ButtonManager.track;
        var profile = SaveData.instance.cloudProfile;
        var best = ButtonManager.lrn ? profile.learnHighScore : profile.challengeHighScore;
        return new JsonObject
        {
            ["score"] = GameManager.score,
            ["perfectScore"] = gm.perfectScore,
            ["greatScore"] = gm.greatScore,
            ["goodScore"] = gm.goodScore,
            ["missedScore"] = gm.missedScore,
            ["totalPerfectCount"] = gm.totalPerfectCount,
            ["tileCount"] = TileManager.instance.tileCount,
            ["warning"] = ButtonManager.warning,
            ["warning2"] = ButtonManager.warning2,
            ["stars"] = PlayerPrefs.HasKey(track) ? PlayerPrefs.GetInt(track) : null,
            ["completed"] = ended && bm.lastRunCompleted,
            ["failed"] = ended && !bm.lastRunCompleted,
            ["rewinds"] = counters.rewinds - rewindsBefore,
            ["gameOvers"] = gameOvers,
            ["highScore"] = best.TryGetValue(track, out var hs) ? hs : null,
            ["log"] = new JsonArray(log),
        };
    }
}
