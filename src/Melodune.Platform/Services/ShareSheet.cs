namespace Melodune.Platform;

/// <summary>
/// Sharing on the desktop: the text goes to the clipboard and the file's folder opens in the file manager.
/// Returns a short line saying what happened, for the screen.
/// </summary>
public static class ShareSheet
{
    public static string Share(string filePath, string subject, string title, string text)
    {
        var backend = Engine.Current.Backend;
        backend.SetClipboard(text);
        var folder = Path.GetDirectoryName(filePath) ?? ".";
        Engine.Current.App.sharedFiles.Add((filePath, subject, title, text));
        backend.OpenUrl(new Uri(Path.GetFullPath(folder)).AbsoluteUri);
        Debug.Log($"Shared {Path.GetFileName(filePath)}: text copied to the clipboard, folder {folder} opened");
        return $"Screenshot saved as {Path.GetFileName(filePath)} - share text copied to the clipboard";
    }
}
