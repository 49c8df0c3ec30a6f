using Melodune.Game.Play;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>
/// The player's imported songs as the game plays them: their records after the chart's, their audio and covers
/// from the data folder, their best scores kept on this device.
/// </summary>
public static class YourSongs
{
    public static ImportLibrary library => new(Application.persistentDataPath);

    /// <summary>Reads the library again and has every song list rebuilt with it.</summary>
    public static void Refresh()
    {
        var lib = library;
        RegisterAudio(lib);
        var songs = lib.List().Select(s => lib.ReadRecord(s.id)).OfType<ReadData.Song>().ToList();
        var play = RunState.Current.play;
        // The same songs keep the same list, so the typed chart and the lists' model made from it are kept too.
        if (songs.Count != play.importedSongs.Count || !songs.Select(s => s.track).SequenceEqual(play.importedSongs.Select(s => s.track)))
            play.importedSongs = songs;
        MergeScores();
        database.done = true;
    }

    /// <summary>The song's cover from the data folder; null when it is not an imported song.</summary>
    public static Sprite? Cover(string id)
    {
        if (!ReadData.IsImported(id) || library.Find(id) is not { } song || !File.Exists(song.coverFile)) return null;
        return new Sprite(new Texture2D(id, song.coverFile, SongImporter.CoverSize, SongImporter.CoverSize));
    }

    /// <summary>Keeps a best score of an imported song in the data folder; the server never hears of it.</summary>
    public static void KeepBest(string id, bool rockstar, int score) => library.KeepBest(id, rockstar, score);

    // The profile shows the device's bests of these songs; the profile document leaves them out.
    public static void MergeScores()
    {
        var profile = RunState.Current.instances.saveData?.cloudProfile;
        if (profile is null) return;
        var scores = library.Scores();
        foreach (var (id, n) in scores["rockstar"]) profile.learnHighScore[id] = Math.Max(n, profile.learnHighScore.GetValueOrDefault(id));
        foreach (var (id, n) in scores["legend"]) profile.challengeHighScore[id] = Math.Max(n, profile.challengeHighScore.GetValueOrDefault(id));
    }

    private static void RegisterAudio(ImportLibrary lib)
    {
        var state = RunState.Current.catalogue;
        if (state.importedAudio) return;
        state.importedAudio = true;
        string root = lib.root;
        Engine.Current.Resources.AddAudioGenerator((path, _) =>
        {
            const string prefix = "Songs/";
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
            string id = path[prefix.Length..];
            if (!ImportLibrary.IsId(id)) return null;
            var song = new ImportLibrary(Path.GetDirectoryName(root)!).Find(id);
            return song is null ? null : new AudioClip(id, song.lengthMs / 1000f, song.audioFile);
        });
    }
}
