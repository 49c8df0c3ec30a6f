/*
 * Plays gameplay scenes and reads back the session file that the recorder keeps in the data
 * folder, to check when a session is written and what it holds. The tests report a pause or a
 * window state to the app, step a frame so that the game can react, then count the file's lines.
 * Starting the game writes one session itself, so the expected counts include it.
 */
using System.Text.Json;
using Melodune.Game.Ads;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Ads;

public class AttributionTests
{
    private const string Key = "K7Q2M9X4B8N1V6C3Z5L0P2R8T4Y6W1AB";

    /// <summary>
    /// One JSON object per line, read afresh at each call. ReadAllLines throws when there is no
    /// file, so a session must have been recorded first.
    /// </summary>
    private static List<JsonElement> Sessions(GameplayFixture f) =>
        File.ReadAllLines(Path.Combine(f.dataPath, AttributionRecorder.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void A_session_is_recorded_at_start_and_on_each_resume_by_the_first_manager_only()
    {
        // The key must be set before the scene loads, as the start already records a session.
        using var f = new GameplayFixture(beforeScene: () => RunState.Current.ads.settings.attributionAndroidKey = Key);
        var first = AttributionManager.instance;
        Assert.Single(Sessions(f));

        f.host.engine.App.ReportPause(true);
        f.Step();
        Assert.Single(Sessions(f));
        f.host.engine.App.ReportPause(false);
        f.Step();

        // A second manager left alive would answer the next resume too: the start and two resumes
        // make 3 lines, and a fourth would betray it.
        SceneManager.LoadScene("Gameplay");
        f.Step(3);
        Assert.Same(first, AttributionManager.instance);
        Assert.Single(Engine.Current.objects, o => !o.destroyed && o.name == "AttributionManager");
        f.host.engine.App.ReportPause(true);
        f.Step();
        f.host.engine.App.ReportPause(false);
        f.Step();

        var sessions = Sessions(f);
        Assert.Equal(3, sessions.Count);
        Assert.Single(sessions.Select(s => s.GetProperty("installId").GetString()).Distinct());
        Assert.All(sessions, s => Assert.Equal("GooglePlay", s.GetProperty("store").GetString()));
        // The key has 32 characters: 28 are masked and the last four stay readable.
        Assert.All(sessions, s => Assert.Equal(new string('*', 28) + "W1AB", s.GetProperty("key").GetString()));
        // The key is never written or logged in the clear.
        Assert.DoesNotContain(Key, File.ReadAllText(Path.Combine(f.dataPath, AttributionRecorder.FileName)));
        Assert.DoesNotContain(f.Log(), l => l.Contains(Key, StringComparison.Ordinal));
    }

    [Theory]
    // what the window reports, in order (focused, minimised) → sessions recorded after the start's
    [InlineData(new[] { false, false, true, false }, 1)]                         // focus lost, then regained
    [InlineData(new[] { true, true, true, false }, 1)]                           // minimised, then restored
    [InlineData(new[] { false, false, false, true, false, true, true, false }, 1)] // away and minimised, back only once focused and restored
    [InlineData(new[] { false, true, true, true }, 0)]                           // restored but not yet focused: still away
    [InlineData(new[] { false, false, true, false, false, false, true, false }, 2)]
    public void The_window_leaving_and_coming_back_is_a_pause_and_a_resume_that_opens_a_session(bool[] reports, int resumes)
    {
        using var f = new GameplayFixture();
        var app = f.host.engine.App;
        // The array is flat, two entries to a report, hence the step of 2.
        for (int i = 0; i < reports.Length; i += 2)
        {
            app.ReportWindow(focused: reports[i], minimised: reports[i + 1]);
            f.Step();
        }
        Assert.Equal(1 + resumes, Sessions(f).Count);
        // Only the last pair decides: focused but still minimised leaves the app paused with
        // isFocused true.
        Assert.Equal(!reports[^2] || reports[^1], app.isPaused);
        Assert.Equal(reports[^2], app.isFocused);
    }

    [Fact]
    public void The_install_id_is_made_once_per_data_folder()
    {
        using var f = new GameplayFixture();
        f.Relaunch();
        var ids = Sessions(f).Select(s => s.GetProperty("installId").GetString()).ToList();
        Assert.Equal(2, ids.Count);
        Assert.Equal(ids[0], ids[1]);
    }
}
