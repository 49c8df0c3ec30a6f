using System.Diagnostics;

namespace Melodune.Platform.Raylib;

/// <summary>Opens web and file addresses with the desktop's opener; nothing passes through a shell.</summary>
public static class UrlLauncher
{
    /// <summary>
    /// Needs an absolute address; a relative one fails to parse or lacks an accepted scheme.
    /// </summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile)
        && !url.Any(char.IsControl);

    // the desktop's own opener of addresses, given the address as one argument
    private static string Opener => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static bool Open(string url, LogHub log)
    {
        if (!IsAllowed(url))
        {
            log.Write(LogLevel.Warning, $"Not opening '{url}': only http, https and file addresses are opened");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write(LogLevel.Warning, $"Could not open '{url}': {e.Message}");
            return false;
        }
    }
}
