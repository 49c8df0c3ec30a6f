namespace Melodune.Game.Catalogue;

/// <summary>Titles of the chart's songs by track id, taken once from the catalogue's records.</summary>
public sealed class Search : Component
{
    public static Search? instance { get => RunState.Current.catalogue.search; set => RunState.Current.catalogue.search = value; }

    public List<string> songTracks = new();
    public List<string> trackName = new();
    public bool read;

    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>The title of track <paramref name="tr"/>, or "Song" when the chart has no such song.</summary>
    public string searchTrackName(string tr)
    {
        if (!read) Fill();
        int k = songTracks.IndexOf(tr);
        return k >= 0 ? trackName[k] : "Song";
    }

    private void Fill()
    {
        if (database.instance?.catalogue is not { records.Count: > 0 } model) return;
        foreach (var song in model.records)
        {
            songTracks.Add(song.track);
            trackName.Add(song.title);
        }
        read = true;
    }
}
