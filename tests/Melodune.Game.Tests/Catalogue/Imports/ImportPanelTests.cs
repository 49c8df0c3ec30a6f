using Melodune.Game.Catalogue;
using Melodune.Game.Catalogue.Imports;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune.Game.Tests.Catalogue.Imports;

/// <summary>The import panel in the real scene, headless: a dropped pair is shown, imported on Import and listed; a bad drop is one line.</summary>
public sealed class ImportPanelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-import-panel-").FullName;
    private const string Lyrics = "[ti:Panel Song]\n[ar:Panel Singer]\n[00:01.00]the first line\n[00:02.50]the second line\n[00:03.50]\n[00:04.00]the third line";

    private string Pair(string name)
    {
        var samples = new float[6 * 8000];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        string wav = Path.Combine(_dir, name + ".wav");
        using (var f = File.Create(wav)) Melodune.Synth.WavFile.Write(f, samples, 8000, 1);
        File.WriteAllText(Path.Combine(_dir, name + ".lrc"), Lyrics);
        return wav;
    }

    private static GameplayFixture Game()
    {
        var f = new GameplayFixture(beforeScene: () => RunState.Current.settings.mediaDecoder = new MediaDecoder(quiet: true));
        Inbox.readOnWorker = false;
        return f;
    }

    private static ImportInbox Inbox => EngineObject.FindObjectOfType<ImportInbox>()!;

    private static string Text(string name) => Inbox.panel!.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == name).text;

    [Fact]
    public void A_dropped_pair_is_shown_then_imported_and_listed_first_marked_as_imported()
    {
        using var f = Game();
        string wav = Pair("song");
        f.host.backend.Drop(wav, Path.ChangeExtension(wav, ".lrc"));
        Assert.True(f.StepUntil(() => Inbox.panel!.activeSelf, 10));
        Assert.Equal("Import this song?", Text("Heading"));
        Assert.Equal("Panel Song\nPanel Singer\n0:06  \u00b7  3 lines", Text("Details"));
        Assert.Equal("the first line\nthe second line\nthe third line", Text("FirstLines"));
        Assert.Empty(YourSongs.library.List());

        Inbox.Import();
        f.Step(2);
        Assert.False(Inbox.panel!.activeSelf);
        var song = Assert.Single(YourSongs.library.List());
        var first = database.instance!.homeContent!.GetChild(0).GetComponent<SongButton>()!;
        Assert.Equal(song.id, first.song!.track);
        Assert.Equal("Panel Singer" + SongButton.ImportedMark, first.artistTxt!.text);
        Assert.Contains(Enumerable.Range(0, database.instance.myMusicContent!.childCount),
            i => database.instance.myMusicContent.GetChild(i).GetComponent<SongButton>()?.song?.track == song.id);
    }

    [Fact]
    public void A_pair_in_the_import_folder_is_offered_and_cancel_keeps_nothing()
    {
        using var f = Game();
        string inbox = Directory.CreateDirectory(Path.Combine(f.dataPath, ImportInbox.FolderName)).FullName;
        string wav = Pair("folder");
        File.Copy(wav, Path.Combine(inbox, "folder.wav"));
        File.Copy(Path.ChangeExtension(wav, ".lrc"), Path.Combine(inbox, "folder.lrc"));
        Assert.True(f.StepUntil(() => Inbox.panel!.activeSelf, 10));
        Inbox.Cancel();
        f.StepSeconds(ImportInbox.ScanSeconds * 2);
        Assert.False(Inbox.panel!.activeSelf);
        Assert.Empty(YourSongs.library.List());
    }

    [Fact]
    public void A_drop_without_audio_is_refused_with_one_line()
    {
        using var f = Game();
        string notes = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(notes, "hello");
        f.host.backend.Drop(notes);
        Assert.True(f.StepUntil(() => Inbox.panel!.activeSelf, 5));
        Assert.Equal("Not imported", Text("Heading"));
        Assert.Equal("Only audio files (WAV, OGG, MP3, FLAC) and their LRC can be imported", Text("Details"));
        Assert.False(Inbox.importBtn!.activeSelf);
        Assert.True(Inbox.okBtn!.activeSelf);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
