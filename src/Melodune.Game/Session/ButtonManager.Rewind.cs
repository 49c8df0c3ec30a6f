using System.Collections;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Moves the run back one second and waits for the player to continue.</summary>
    public IEnumerator Rewind()
    {
        yield break;
    }

    /// <summary>The free revive of the game-over panel.</summary>
    public void Continue() { }
}
