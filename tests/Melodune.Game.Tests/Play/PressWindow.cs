using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Scenes;
using Melodune.Game.Session;
using System.Numerics;
using Melodune.Platform;

namespace Melodune.Game.Tests.Play;

/// <summary>
/// The real "Gameplay" scene headless at a chosen frame rate, a shipped song played by lane keys (or touches) pressed at
/// the song's line times plus a delay of the caller's choosing: what a press that early or late is judged.
/// </summary>
internal static class PressWindow
{
    /// <summary>The outcome of a press <paramref name="delaysMs"/>[i] ms after row i's line, row by row.</summary>
    public static List<(double delayMs, HitOutcome outcome, float offsetMs)> Play(int framesPerSecond, IReadOnlyList<double> delaysMs, bool touch = false, int record = 0)
    {
        string data = Directory.CreateTempSubdirectory("melodune-presses-").FullName;
        var results = new List<(double, HitOutcome, float)>();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { dataPath = data, contentRoot = Catalogue.ContentRoot.Path, randomSeed = 7 }, framesPerSecond);
            PlayerPrefs.SetInt("TutorialShown", 1);
            SynthAudio.Register(host.engine, Path.Combine(data, "audio"));
            GameScenes.Register(host.engine);
            host.engine.Scenes.LoadNow(GameScenes.Gameplay);
            host.Step();
            var bm = ButtonManager.instance;
            var song = ReadData.instance.Record(record);
            bm.searchedSong2(record, song.track);
            bm.tapToplayGame();
            Assert.True(host.StepUntil(() => Melodune.Game.Automation.RunControl.IsArmed(bm), 5));
            Assert.True(LaneKeys.instance.PressStartTile());
            host.Step();

            var rows = TileManager.instance.transform;
            var lanes = new List<OnTouch>();
            for (int r = 0; r < rows.childCount; r++)
                foreach (var lane in rows.GetChild(r).gameObject.GetComponentsInChildren<OnTouch>())
                    if (lane.correct && !lane.isStart && !lane.isBonus) lanes.Add(lane);
            int count = Math.Min(lanes.Count, delaysMs.Count);
            var gm = GameManager.instance;
            int recorded = gm.hitTimings.Count;
            for (int i = 0; i < count; i++)
            {
                var lane = lanes[i];
                double due = lane.transform.position.Z / TileManager.DepthPerSecond + delaysMs[i] / 1000;
                var key = LaneKeys.bindings.lanes[Lanes.IndexOf(lane.gameObject.name)][0];
                // The frame whose interval holds the press reads it.
                bool reached = host.StepUntil(() =>
                {
                    Melodune.Game.Automation.RunControl.HandleWaits(bm, revive: true);
                    return bm.music.timeExact + host.frameSeconds * bm.music.pitch >= due || lane.destroyed;
                }, 600);
                Assert.True(reached);
                if (bm.music.timeExact > due) continue;
                if (lane.destroyed) continue;
                double at = host.engine.Time.unscaledTimeAsDouble + (due - bm.music.timeExact) / Math.Max(bm.music.pitch, 1e-6);
                if (!touch) host.backend.KeyDown(key, at);
                else host.backend.MouseDown(ScreenPoint(lane), at);
                host.Step();
                if (!touch) host.backend.KeyUp(key);
                else host.backend.MouseUp();
                host.Step();
                if (gm.hitTimings.Count > recorded)
                {
                    var hit = gm.hitTimings[^1];
                    results.Add((delaysMs[i], hit.outcome, hit.offsetMs));
                    recorded = gm.hitTimings.Count;
                }
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        return results;
    }

    // Where the tile is seen: the middle of its collider through the main camera.
    private static Vector2 ScreenPoint(OnTouch lane)
    {
        var s = Camera.main!.WorldToScreenPoint(lane.GetComponent<Collider>()!.bounds.center);
        return new Vector2(s.X, s.Y);
    }
}
