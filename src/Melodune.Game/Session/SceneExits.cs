namespace Melodune.Game.Session;

/// <summary>The ways out of a run: each saves the profile where it must and loads the one game scene again.</summary>
internal sealed class SceneExits(ButtonManager bm)
{
    /// <summary>Plays the same song again: the reloaded scene reopens it on its mode-select panel.</summary>
    public void Restart()
    {
        Tap();
        Time.timeScale = 1;
        ButtonManager.restartLevel = RestartLevelText.ReopenSong;
        SaveProfile();
        SceneManager.ReloadActiveScene();
    }

    public void Reload()
    {
        Tap();
        SaveProfile();
        SceneManager.ReloadActiveScene();
    }

    /// <summary>Goes on to the song browser once the reloaded scene has rebuilt its song lists.</summary>
    public void NextPanel()
    {
        Tap();
        ButtonManager.restartLevel = RestartLevelText.SongBrowser;
        SaveProfile();
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Goes on to the next song of the chart (after the last, the first): the reloaded scene opens it on its mode-select panel.</summary>
    public void NextSong()
    {
        Tap();
        Time.timeScale = 1;
        int count = bm.RD.RecordCount;
        for (int step = 1; step <= count; step++)
        {
            int next = (ButtonManager.currentSongno + step) % count;
            var record = bm.RD.Record(next);
            if (!record.exists) continue;
            ButtonManager.currentSongno = next;
            ButtonManager.track = record.track;
            ButtonManager.merge = record.combine;
            ButtonManager.restartLevel = RestartLevelText.ReopenSong;
            break;
        }
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Leaves the results for the home panel.</summary>
    public void CloseGameWinPanel()
    {
        Tap();
        Time.timeScale = 1;
        bm.StopAllCoroutines();
        SaveProfile();
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    private void Tap() => bm.context.instances.gameManager!.TapSound();

    private void SaveProfile() => bm.context.links.profileStore?.setData();

    public static void HomeClicked() => Analytics.LogEvent("Home_clicked");
}
