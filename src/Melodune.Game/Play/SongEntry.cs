namespace Melodune.Game.Play;

/// <summary>One song of the built-in list as the home panel shows it.</summary>
internal sealed record SongEntry(int index, string track, string title, string artist, bool combined, Sprite? picture);
