using Melodune.Game.Automation;
using Melodune.Game.Catalogue.Imports;
using Melodune.Platform.Raylib;

namespace Melodune.Game.Tests.Catalogue.Imports;

/// <summary>A song of our synthesizer, imported from each format players bring, laid out and played to its results in both modes.</summary>
public sealed class ImportedSongPlayTests(SynthSongFixture song) : IClassFixture<SynthSongFixture>
{
    private const int FirstImported = Models.Catalogue.SongCount;

    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    [InlineData("mp3-mono-22k")]
    [InlineData("flac")]
    public void An_imported_song_plays_to_its_results_in_both_modes_with_its_tiles_at_the_lrc_times(string format)
    {
        string data = Directory.CreateTempSubdirectory("melodune-import-play-").FullName;
        try
        {
            string audio = song.Encoded(format);
            var library = new ImportLibrary(data);
            var (imported, _) = new SongImporter(new MediaDecoder(quiet: true)).Import(new ImportSource(audio, song.lrc), library);
            Assert.Equal("Fixture Song", imported.title);
            Assert.Equal("Our Synth", imported.artist);
            // Encoders pad or trim a few milliseconds; the length still comes from the audio.
            Assert.InRange(imported.lengthMs, 79_000, 81_500);
            Assert.True(File.Exists(imported.audioFile) && Melodune.Synth.AudioCache.IsWholeWav(imported.audioFile));

            var legend = LayoutReport.Run(Options(data, PlayMode.Legend));
            var rows = legend["rows"]!.AsArray().Where(r => r!["kind"]!.GetValue<string>() == "lyric").ToList();
            var expected = song.lines.Where(l => l.start * 1000 < imported.lengthMs).SkipLast(1).ToList();
            Assert.Equal(expected.Count, rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                Assert.Equal(expected[i].text, rows[i]!["text"]!.GetValue<string>());
                Assert.Equal(expected[i].start * 3, rows[i]!["depth"]!.GetValue<float>(), 0.01);
            }

            foreach (var mode in new[] { PlayMode.Rockstar, PlayMode.Legend })
            {
                var run = Simulation.Run(Options(data, mode), new SimulationInput(true, null, false));
                Assert.True(run["completed"]!.GetValue<bool>(), $"{format} {mode}: {run}");
                Assert.Equal(0, run["missedScore"]!.GetValue<int>());
                Assert.True(run["score"]!.GetValue<int>() > 0);
                Assert.Contains("UpdateScore skipped: an imported song's scores stay on this device", run["log"]!.AsArray().Select(l => l!.GetValue<string>()));
            }
            var scores = library.Scores();
            Assert.True(scores["rockstar"][imported.id] > 0);
            Assert.True(scores["legend"][imported.id] > scores["rockstar"][imported.id]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static ToolOptions Options(string data, PlayMode mode) => new()
    {
        record = FirstImported,
        mode = mode,
        contentRoot = ContentRoot.Path,
        dataDir = data,
    };
}
