using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>
    /// Escape: pauses a moving run and resumes a paused one, as the pause button and the continue layer do;
    /// in the menus it closes the topmost open panel. Anywhere else (armed, rewinding, waiting, game over,
    /// results) it does nothing.
    /// </summary>
    public void EscapeKey()
    {
        if (pausePanel.activeInHierarchy)
        {
            resume();
            tapToContinue();
        }
        else if (IsPlaying) pause();
        else CloseTopPanel();
    }

    /// <summary>Space or Enter: continues whatever a click would continue (a paused or stopped run, a revive).</summary>
    public void ContinueKey()
    {
        if (pausePanel.activeInHierarchy)
        {
            resume();
            tapToContinue();
        }
        else if (GameOver.activeInHierarchy && X321.GO) Continue();
        else if (TapToPlayContinue.activeInHierarchy && !rewinding
                 && TapToPlayContinue.GetComponent<Button>() is { enabled: true }) tapToContinue();
    }

    private bool IsPlaying =>
        gamePlay.activeInHierarchy && !TapToPlayContinue.activeInHierarchy && !rewinding
        && !GameOver.activeInHierarchy && !GameWin.activeInHierarchy && Time.timeScale > 0;

    private void CloseTopPanel()
    {
        (GameObject? panel, Action close)[] panels =
        {
            (Settings, () => Hide(Settings)),
            (Theme, () => Hide(Theme)),
            (highScorePanel, closeHighScore),
            (TutorialRewadPanal, () => Hide(TutorialRewadPanal)),
            (TapToPlay, CloseSelectGame),
        };
        int top = -1;
        for (int i = 0; i < panels.Length; i++)
        {
            if (panels[i].panel is not { activeInHierarchy: true } p) continue;
            if (top < 0 || Above(p, panels[top].panel!)) top = i;
        }
        if (top >= 0) panels[top].close();
    }

    // Drawn later is on top: compare the two panels' places among the canvas's children.
    private static bool Above(GameObject a, GameObject b) =>
        a.transform.parent == b.transform.parent && a.transform.GetSiblingIndex() > b.transform.GetSiblingIndex();
}
