namespace Melodune.Game.Catalogue.Imports;

/// <summary>An import that did not happen, with the one line that says why; nothing of it was kept.</summary>
public sealed class ImportRefused(string message) : Exception(message);
