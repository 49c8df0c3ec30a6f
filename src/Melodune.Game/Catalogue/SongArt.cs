namespace Melodune.Game.Catalogue;

/// <summary>
/// The pictures of songs and bundles, each loaded once and shared by every row that shows it. A missing one is
/// reported once and remembered as missing.
/// </summary>
public static class SongArt
{
    public static Sprite? Load(string id)
    {
        var cache = RunState.Current.catalogue.pictures;
        if (cache.TryGetValue(id, out var known)) return known;
        var picture = Imports.YourSongs.Cover(id) ?? Resources.Load<Sprite>("Pics/" + id);
        var reads = RunState.Current.catalogue.pictureReads;
        reads[id] = reads.GetValueOrDefault(id) + 1;
        if (picture is null) Debug.LogError("Sprite not found in Resources/Pics/" + id);
        cache[id] = picture;
        return picture;
    }
}
