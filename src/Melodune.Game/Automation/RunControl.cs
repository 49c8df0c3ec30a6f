using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>What a player without hands does between presses: continue after a stop, revive or let go.</summary>
internal static class RunControl
{
    /// <summary>The layout is written and only the start tile's press is awaited.</summary>
    public static bool IsArmed(ButtonManager bm) =>
        bm.TapToPlayContinue.activeInHierarchy && bm.TapToPlayContinue.GetComponent<Button>() is { enabled: false };

    /// <summary>
    /// Taps the continue layer once a rewind has finished, and takes the revive when asked to.
    /// True when the frame was spent on that.
    /// </summary>
    public static bool HandleWaits(ButtonManager bm, bool revive)
    {
        if (revive && bm.GameOver.activeInHierarchy && X321.GO)
        {
            bm.Continue();
            return true;
        }
        if (bm.TapToPlayContinue.activeInHierarchy && !bm.pausePanel.activeInHierarchy && !bm.rewinding
            && bm.TapToPlayContinue.GetComponent<Button>() is { enabled: true })
        {
            bm.tapToContinue();
            return true;
        }
        return false;
    }
}
