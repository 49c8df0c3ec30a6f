namespace Melodune.Game.Catalogue.Imports;

/// <summary>What the player asks to import: an audio file, its LRC when they name one, and titles they set themselves.</summary>
/// <param name="quiet">A pair found in the import folder again says nothing when it is already a song.</param>
public sealed record ImportSource(string audio, string? lrc = null, string? title = null, string? artist = null, bool quiet = false);
