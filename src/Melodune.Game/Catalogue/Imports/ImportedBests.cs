using Melodune.Game.Session;

namespace Melodune.Game.Catalogue.Imports;

/// <summary>The results keep an imported song's best in the library through this.</summary>
internal sealed class ImportedBests : IImportedBests
{
    public void KeepBest(string track, bool rockstar, int score) => YourSongs.KeepBest(track, rockstar, score);
}
