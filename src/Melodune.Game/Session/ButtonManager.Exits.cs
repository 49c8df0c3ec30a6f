using Melodune.Game.Catalogue;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Plays the same song again: the reloaded scene reopens it on its mode-select panel.</summary>
    public void restart()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 1;
        restartLevel = RestartLevelText.ReopenSong;
        SaveProfile();
        SceneManager.ReloadActiveScene();
    }

    public void reload()
    {
        GameManager.instance.TapSound();
        SaveProfile();
        SceneManager.ReloadActiveScene();
    }

    /// <summary>Goes on to the song browser once the reloaded scene has rebuilt its song lists.</summary>
    public void nextPanel()
    {
        GameManager.instance.TapSound();
        restartLevel = RestartLevelText.SongBrowser;
        SaveProfile();
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Goes on to the next song of the chart (after the last, the first): the reloaded scene opens it on its mode-select panel.</summary>
    public void NextSong()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 1;
        int count = RD.RecordCount;
        for (int step = 1; step <= count; step++)
        {
            int next = (currentSongno + step) % count;
            var record = RD.Record(next);
            if (!record.exists) continue;
            currentSongno = next;
            track = record.track;
            merge = record.combine;
            restartLevel = RestartLevelText.ReopenSong;
            break;
        }
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Leaves the results for the home panel.</summary>
    public void closeGameWinPanel()
    {
        GameManager.instance.TapSound();
        Time.timeScale = 1;
        StopAllCoroutines();
        SaveProfile();
        SceneManager.LoadScene(SceneNames.Gameplay);
    }

    private static void SaveProfile() => database.instance?.setData();

    public void HomeClicked() => Analytics.LogEvent("Home_clicked");
}
