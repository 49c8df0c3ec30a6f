namespace Melodune.Platform;

public static class Application
{
    private static ApplicationState A => Engine.Current.App;

    public static string version => A.version;
    public static string platform => A.platform;
    public static string persistentDataPath => A.persistentDataPath;
    public static int targetFrameRate { get => A.targetFrameRate; set => A.targetFrameRate = value; }
    public static bool isFocused => A.isFocused;

    public static void OpenURL(string url)
    {
        A.openedUrls.Add(url);
        Engine.Current.Backend.OpenUrl(url);
    }

    /// <summary>Writes the next drawn frame as a PNG into the data folder; the file appears only once complete.</summary>
    public static void CaptureScreenshot(string fileName)
    {
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(persistentDataPath, fileName);
        Engine.Current.Backend.CaptureScreen(path);
    }

    public static void Quit() => A.RequestQuit();

    /// <summary>
    /// Asks the window's host for one full collection before the next frame, once the start-up's lasting objects are
    /// built. The first collection of a run moves every one of them out of the youngest generation; left to
    /// happen by itself it falls in a later frame of the menus or of a song. Only the first request of an app run
    /// counts.
    /// </summary>
    public static void CollectAfterStartUp() => A.RequestCollection();
}
