namespace Melodune.Game.Catalogue;

/// <summary>Title of a song of the chart by its track id.</summary>
public static class SongTitles
{
    public static string? Find(string track)
    {
        if (RunState.Current.instances.readData is not { } rd) return null;
        for (int i = 0, n = rd.RecordCount; i < n; i++)
            if (rd.Peek(i) is { } s && s.track == track) return s.title;
        return null;
    }
}
