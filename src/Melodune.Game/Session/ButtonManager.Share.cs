using System.Collections;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    public void ShareHighScore() { }

    public IEnumerator WaitForFileSaved(string filePath)
    {
        yield break;
    }
}
