using System.Text.Json;

namespace Melodune.Game.Catalogue;

/// <summary>Titles of the chart's songs by track id, taken once from the catalogue's records.</summary>
public sealed class Search : Component
{
    public static Search? instance { get => RunState.Current.catalogue.search; set => RunState.Current.catalogue.search = value; }

    /// <summary>
    /// Entry k here belongs to entry k of trackName, so the two must grow together.
    /// </summary>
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
        // A linear search that finds the first match, so of two records with one id the earlier
        // title is returned.
        int k = songTracks.IndexOf(tr);
        return k >= 0 ? trackName[k] : "Song";
    }

    private void Fill()
    {
        // The catalogue holds the chart's records, typed and read once; the file is read here only before it does.
        if (RunState.Current.catalogue.model is { records.Count: > 0 } catalogue)
        {
            foreach (var song in catalogue.records)
            {
                songTracks.Add(song.track);
                trackName.Add(song.title);
            }
            read = true;
            return;
        }
        var data = Resources.Load<TextAsset>("Data/MyData");
        if (data is null || data.text.Length == 0)
        {
            Debug.LogError("Data.txt not found in Resources/Data/");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(data.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
            foreach (var song in doc.RootElement.EnumerateArray())
            {
                if (song.ValueKind != JsonValueKind.Object) continue;
                songTracks.Add(Member(song, "track"));
                trackName.Add(Member(song, "title"));
            }
            read = true;
        }
        catch (JsonException e)
        {
            Debug.LogError("The chart file could not be read for song titles: " + e.Message);
        }
    }

    /// <summary>
    /// Gives "" for a missing or non-string member, which keeps both lists the same length.
    /// </summary>
    private static string Member(JsonElement song, string name) =>
        song.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
