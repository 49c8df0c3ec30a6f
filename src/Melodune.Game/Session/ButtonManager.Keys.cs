using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>
    /// Escape: an overlay over the whole game (a full-window ad) takes it first; then it pauses a moving run and
    /// resumes a paused one, as the pause button and the continue layer do; in the menus and on the results it
    /// closes the topmost open panel, the results going where their home button goes. Anywhere else (armed,
    /// rewinding, waiting, game over) it does nothing.
    /// </summary>
    public void EscapeKey()
    {
        if (escapeFirst?.Invoke() == true) return;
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

    /// <summary>
    /// Menu panels that close through a button of their own rather than a router operation: Escape presses it,
    /// so the panel closes with the button's sound and side effects. The scene fills it.
    /// </summary>
    internal List<(GameObject panel, Button close)> closeButtons { get; } = [];

    /// <summary>
    /// Asked before anything else when Escape is pressed; true when an overlay over the whole game took the key
    /// (whether or not it closed). The scene sets it.
    /// </summary>
    internal Func<bool>? escapeFirst { get; set; }

    // Each panel closes as its own close button or the router's close operation would, sound included.
    private void CloseTopPanel()
    {
        var panels = new List<(GameObject? panel, Action close)>
        {
            (Settings, closeSettingPanel),
            (Theme, closeThemePanel),
            (Language, closeLanguagePanel),
            (browserPopPanel, closeBrowserPopUp),
            (bundlePopPanel, closePopUp),
            (Login, closeLogin),
            (Store, closeStorePanel),
            (Browse, closeBrowsePanel),
            (Recent, closeRecentPanel),
            (highScorePanel, closeHighScore),
            (TutorialRewadPanal, () => Hide(TutorialRewadPanal)),
            (TapToPlay, CloseSelectGame),
        };
        foreach (var (panel, close) in closeButtons) panels.Add((panel, () => Press(close)));
        int top = -1;
        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].panel is not { activeInHierarchy: true } p) continue;
            if (top < 0 || Above(p, panels[top].panel!)) top = i;
        }
        if (top >= 0) panels[top].close();
    }

    private static void Press(Button close)
    {
        if (close.interactable && close.gameObject.activeInHierarchy) close.onClick.Invoke();
    }

    // Drawn later is on top: a panel inside another lies over it; otherwise the later of the two branches where
    // their paths from the canvas part. Panels under different roots keep the order of the table.
    private static bool Above(GameObject a, GameObject b)
    {
        var pathA = PathFromRoot(a.transform);
        var pathB = PathFromRoot(b.transform);
        if (pathA[0] != pathB[0]) return false;
        int i = 1;
        while (i < pathA.Count && i < pathB.Count && pathA[i] == pathB[i]) i++;
        if (i == pathA.Count || i == pathB.Count) return pathA.Count > pathB.Count;
        return pathA[i].GetSiblingIndex() > pathB[i].GetSiblingIndex();
    }

    private static List<Transform> PathFromRoot(Transform t)
    {
        var path = new List<Transform>();
        for (var node = t; node is not null; node = node.parent) path.Add(node);
        path.Reverse();
        return path;
    }
}
