namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Plays the same song again: the reloaded scene reopens it on its mode-select panel.</summary>
    public void restart()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 1;
        restartLevel = RestartLevelText.ReopenSong;
        SceneManager.ReloadActiveScene();
    }

    public void reload()
    {
        GameManager.instance.TapSound();
        SceneManager.ReloadActiveScene();
    }

    /// <summary>Goes on to the song browser once the reloaded scene has rebuilt its song lists.</summary>
    public void nextPanel()
    {
        GameManager.instance.TapSound();
        restartLevel = RestartLevelText.SongBrowser;
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Leaves the results for the home panel.</summary>
    public void closeGameWinPanel()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 1;
        StopAllCoroutines();
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    public void HomeClicked() => Analytics.LogEvent("Home_clicked");
}
