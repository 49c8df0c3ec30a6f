using Melodune.Game.Play;
using static Melodune.Game.Session.Widgets;

namespace Melodune.Game.Session;

/// <summary>The keyboard's way through the controller: Escape backs out, Space or Enter continues.</summary>
internal sealed class KeyControls(ButtonManager bm)
{
    public void EscapeKey()
    {
        if (bm.escapeFirst?.Invoke() == true) return;
        if (bm.pausePanel.activeInHierarchy)
        {
            bm.resume();
            bm.tapToContinue();
        }
        else if (IsPlaying) bm.pause();
        else CloseTopPanel();
    }

    public void ContinueKey()
    {
        if (bm.pausePanel.activeInHierarchy)
        {
            bm.resume();
            bm.tapToContinue();
        }
        else if (bm.GameOver.activeInHierarchy && X321.GO) bm.Continue();
        else if (bm.TapToPlayContinue.activeInHierarchy && !bm.rewinding
                 && bm.TapToPlayContinue.GetComponent<Button>() is { enabled: true }) bm.tapToContinue();
    }

    private bool IsPlaying =>
        bm.gamePlay.activeInHierarchy && !bm.TapToPlayContinue.activeInHierarchy && !bm.rewinding
        && !bm.GameOver.activeInHierarchy && !bm.GameWin.activeInHierarchy && Time.timeScale > 0;

    // Each panel closes as its own close button or the router's close operation would, sound included.
    private void CloseTopPanel()
    {
        var panels = new List<(GameObject? panel, Action close)>
        {
            (bm.Settings, bm.closeSettingPanel),
            (bm.Theme, bm.closeThemePanel),
            (bm.Language, bm.closeLanguagePanel),
            (bm.browserPopPanel, bm.closeBrowserPopUp),
            (bm.bundlePopPanel, bm.closePopUp),
            (bm.Login, bm.closeLogin),
            (bm.Store, bm.closeStorePanel),
            (bm.Browse, bm.closeBrowsePanel),
            (bm.Recent, bm.closeRecentPanel),
            (bm.highScorePanel, bm.closeHighScore),
            (bm.TutorialRewadPanal, () => Hide(bm.TutorialRewadPanal)),
            (bm.TapToPlay, bm.CloseSelectGame),
        };
        foreach (var (panel, close) in bm.closeButtons) panels.Add((panel, () => Press(close)));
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
