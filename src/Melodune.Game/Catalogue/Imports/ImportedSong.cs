namespace Melodune.Game.Catalogue.Imports;

/// <summary>One song the player imported, as the library lists it.</summary>
public sealed record ImportedSong(string id, string title, string artist, int lengthMs, int lines, string folder)
{
    public string audioFile => Path.Combine(folder, ImportLibrary.AudioName);
    public string coverFile => Path.Combine(folder, ImportLibrary.CoverName);
    public string recordFile => Path.Combine(folder, ImportLibrary.RecordName);

    /// <summary>Length as minutes and seconds, "3:07".</summary>
    public string length => $"{lengthMs / 60000}:{lengthMs / 1000 % 60:00}";
}
