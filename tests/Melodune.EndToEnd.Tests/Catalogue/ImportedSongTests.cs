using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Melodune.EndToEnd.Tests.Harness;
using Melodune.Synth;

namespace Melodune.EndToEnd.Tests.Catalogue;

/// <summary>
/// A song of our synthesizer, encoded to MP3 by the system's lame and put with its LRC into the data folder's
/// Import folder: the game offers it in its import panel, imports it, lists it on the home screen marked as
/// imported, and the demo player plays it to its results without a word to the server.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class ImportedSongTests(VirtualScreen screen)
{
    private const string Track = "b3fe8f0f89776c2ece0b";

    // Window pixels of a 540×960 window: the panel's Import, the daily rewards' Close, the first home row, Rockstar.
    private const string ImportButton = "155 660", CloseRewards = "270 807", FirstHomeRow = "260 243", Rockstar = "270 640";

    [Fact]
    public async Task A_pair_in_the_import_folder_is_offered_imported_listed_and_played_to_its_results()
    {
        using var run = new WindowSession(screen, "import", WindowSession.TutorialShown);
        PutSongInImportFolder(run.data);
        await run.Play([
            $"at 7 capture {run.Shot("panel.png")}",
            $"at 7.5 click {ImportButton}",
            $"at 8.5 click {CloseRewards}",
            $"at 10 capture {run.Shot("row.png")}",
            $"at 10.5 click {FirstHomeRow}",
            $"at 12 click {Rockstar}",
            $"at 22 capture {run.Shot("field.png")}"], 60, "--autoplay-picked");
        var shots = run.Keep("import-", "panel.png", "row.png", "field.png");
        Assert.All(shots, s => Assert.True(s.BrightnessVariance() > 50));
        Assert.True(shots[0].MeanDifference(shots[1]) > 12, "the panel and the home list look alike");

        var log = run.Log();
        Assert.Empty(log.Errors);
        var imported = Directory.GetDirectories(Path.Combine(run.data, "imported")).Select(Path.GetFileName).Single();
        Assert.Single(log.Where($"Imported \"Fixture Song\" ({imported})"));
        Assert.Single(log.Where("Leaderboard skipped: an imported song has none"));
        Assert.Single(log.Where("UpdateScore skipped: an imported song's scores stay on this device"));
        Assert.DoesNotContain(log.lines, l => l.message.Contains("UpdateScore Request", StringComparison.Ordinal));
        using var scores = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.data, "imported", "scores.json")));
        Assert.True(scores.RootElement.GetProperty("rockstar").GetProperty(imported!).GetInt32() > 0);
    }

    private static void PutSongInImportFolder(string data)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        string inbox = Directory.CreateDirectory(Path.Combine(data, "Import")).FullName;
        string wav = AudioCache.GetOrRender(Path.Combine(content, "Songs", Track + AudioCache.SongSuffix), Path.Combine(data, "render"));
        var lame = Process.Start(new ProcessStartInfo("lame", ["--quiet", "-b", "128", wav, Path.Combine(inbox, "fixture.mp3")]))!;
        lame.WaitForExit();
        Assert.Equal(0, lame.ExitCode);
        using var chart = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Data", "MyData.json")));
        var record = chart.RootElement.EnumerateArray().First(r => r.GetProperty("track").GetString() == Track);
        var lines = record.GetProperty("lyrics").EnumerateArray().Select(l =>
        {
            var t = l.GetProperty("t").GetString()!.Split(':');
            double s = int.Parse(t[0], CultureInfo.InvariantCulture) * 60 + double.Parse(t[1], CultureInfo.InvariantCulture);
            return string.Create(CultureInfo.InvariantCulture, $"[{(int)s / 60:00}:{s % 60:00.00}]{l.GetProperty("x").GetString()}");
        });
        File.WriteAllText(Path.Combine(inbox, "fixture.lrc"), "[ti:Fixture Song]\n[ar:Our Synth]\n" + string.Join("\n", lines));
    }
}
