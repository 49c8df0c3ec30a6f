using System.Collections;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Shows what sharing did, on the results panel.</summary>
    public Text? shareStatus;

    public void ShareHighScore() { }

    public IEnumerator WaitForFileSaved(string filePath)
    {
        yield break;
    }
}
