/*
 * Runs the import commands as separate processes and checks their JSON, error lines and exit
 * codes. Every call goes through Run, which passes the same temporary data folder, so a song
 * imported by one call is there for the next to list, check or remove. Dispose deletes that folder
 * together with the audio and lyrics written beside it.
 */
using System.Text.Json.Nodes;
using Melodune.EndToEnd.Tests.Harness;

namespace Melodune.EndToEnd.Tests.Catalogue;

/// <summary>The import commands of the real program: one JSON object on success, one line and status 1 when refused.</summary>
public sealed class ImportCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-import-cli-").FullName;
    private string data => Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;

    /// <summary>
    /// addDataDir is false because --data-dir is already among the arguments here.
    /// </summary>
    private async Task<GameResult> Run(params string[] args) =>
        await GameProcess.RunAsync([.. args, "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = null }, data, addDataDir: false);

    [Fact]
    public async Task Import_list_import_again_and_remove_from_the_command_line()
    {
        // 4 × 8000 samples written at 8000 Hz in one channel last 4 s; the 0:04 and 4000 ms
        // expected below rest on this.
        var samples = new float[4 * 8000];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        string wav = Path.Combine(_dir, "tone.wav");
        using (var f = File.Create(wav)) Melodune.Synth.WavFile.Write(f, samples, 8000, 1);
        // Two lines fall within the 4 s and the one at 9 s lies past them, hence 2 lines and 1
        // dropped. The first import is not given this file, so it must find it by the name it
        // shares with tone.wav.
        File.WriteAllText(Path.Combine(_dir, "tone.lrc"), "[00:00.50]one\n[00:01.50]two\n[00:09.00]past the end");

        var made = await Run("import", wav, "--title", "Tone", "--artist", "Us", "--json");
        Assert.True(made.exitCode == 0, made.stderr);
        var song = JsonNode.Parse(made.stdout)!;
        string id = song["id"]!.GetValue<string>();
        Assert.Equal(("Tone", "Us", "0:04", 4000, 2, 1, false), (song["title"]!.GetValue<string>(), song["artist"]!.GetValue<string>(),
            song["length"]!.GetValue<string>(), song["lengthMs"]!.GetValue<int>(), song["lines"]!.GetValue<int>(),
            song["droppedPastEnd"]!.GetValue<int>(), song["alreadyImported"]!.GetValue<bool>()));
        foreach (var mode in new[] { "rockstar", "legend" })
            Assert.InRange(song["difficulty"]![mode]!.GetValue<double>(), 0, 10);

        // Now the lyrics are named and the title is left out, yet the same id must come back.
        var again = JsonNode.Parse((await Run("import", wav, Path.Combine(_dir, "tone.lrc"), "--json")).stdout)!;
        Assert.Equal(id, again["id"]!.GetValue<string>());
        Assert.True(again["alreadyImported"]!.GetValue<bool>());

        var list = JsonNode.Parse((await Run("imports", "--json")).stdout)!["songs"]!.AsArray();
        Assert.Equal(id, Assert.Single(list)!["id"]!.GetValue<string>());
        var check = await Run("check-chart");
        Assert.Equal(0, check.exitCode);
        Assert.Contains("1 imported song(s), no problems", check.stdout);

        Assert.Equal(0, (await Run("imports", "--remove", id, "--json")).exitCode);
        Assert.Empty(JsonNode.Parse((await Run("imports", "--json")).stdout)!["songs"]!.AsArray());
        // A second removal of the same id must fail, since the first has emptied the list.
        var gone = await Run("imports", "--remove", id, "--json");
        Assert.Equal((1, $"no imported song {id}"), (gone.exitCode, gone.stderr.Trim()));
    }

    [Fact]
    public async Task A_refused_import_is_one_line_on_standard_error_and_status_1()
    {
        // The extension says MP3 but the content is plain text, so the name alone must not get it
        // accepted.
        string bad = Path.Combine(_dir, "bad.mp3");
        File.WriteAllText(bad, "not audio");
        var result = await Run("import", bad, "--json");
        Assert.Equal(1, result.exitCode);
        Assert.Equal("", result.stdout);
        Assert.Equal("bad.mp3: not WAV, OGG Vorbis, MP3 or FLAC audio", result.stderr.Trim());
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
