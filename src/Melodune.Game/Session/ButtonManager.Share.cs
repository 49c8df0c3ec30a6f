using System.Collections;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Shows what sharing did, on the results panel.</summary>
    public Text? shareStatus;

    /// <summary>Captures the results screen and hands it to the share sheet once the file is written.</summary>
    public void ShareHighScore()
    {
        shareBtn.interactable = false;
        string fileName = "screenshot_" + Clock.Now.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(Application.persistentDataPath, fileName);
        Application.CaptureScreenshot(fileName);
        StartCoroutine(WaitForFileSaved(path));
    }

    public IEnumerator WaitForFileSaved(string filePath)
    {
        while (!File.Exists(filePath)) yield return null;
        string said = ShareSheet.Share(filePath, "Melodune", "Melodune",
            "Try and beat my high score on Melodune!" + "\n" + SiteSettings.storePageUrl);
        if (shareStatus is not null)
        {
            shareStatus.text = said;
            shareStatus.gameObject.SetActive(true);
        }
        shareBtn.interactable = true;
    }
}
