namespace Melodune.Game.Catalogue.Imports;

/// <summary>What the player asks to import: an audio file, its LRC when they name one, and titles they set themselves.</summary>
public sealed record ImportSource(string audio, string? lrc = null, string? title = null, string? artist = null);
