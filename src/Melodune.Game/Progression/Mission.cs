using Melodune.Game.Play;

namespace Melodune.Game.Progression;

/// <summary>One drawn mission: its text with the song title in place, and the song it names.</summary>
public sealed class Mission(string description, ReadData.Song? associatedSong)
{
    public string description = description;
    public bool isCompleted;
    public ReadData.Song? associatedSong = associatedSong;
}
