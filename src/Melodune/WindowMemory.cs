/*
 * Restore applies the window state that Keep stored under the same preference keys. Size and
 * position are used together or not at all, while fullscreen is handled separately in both
 * directions.
 */
using Melodune.Game.Comfort;
using Melodune.Platform;
using Melodune.Platform.Raylib;

namespace Melodune;

/// <summary>The window's size, place and fullscreen state, kept in the preferences between launches.</summary>
public static class WindowMemory
{
    public static void Restore(RaylibBackend backend)
    {
        if (PlayerPrefs.HasKey(ComfortPrefs.WindowWidthKey) && PlayerPrefs.HasKey(ComfortPrefs.WindowHeightKey))
        {
            int w = PlayerPrefs.GetInt(ComfortPrefs.WindowWidthKey), h = PlayerPrefs.GetInt(ComfortPrefs.WindowHeightKey);
            // Both limits are inclusive. One side out of range drops the stored position too, and
            // the window is left as it is.
            if (w >= GameSettings.MinWindowSide && h >= GameSettings.MinWindowSide && w <= GameSettings.MaxWindowSide && h <= GameSettings.MaxWindowSide)
                backend.PlaceWindow(PlayerPrefs.GetInt(ComfortPrefs.WindowXKey), PlayerPrefs.GetInt(ComfortPrefs.WindowYKey), w, h);
        }
        // Without a stored value the default 0 means windowed; only exactly 1 means fullscreen.
        Screen.fullScreen = PlayerPrefs.GetInt(ComfortPrefs.FullscreenKey, 0) == 1;
    }

    public static void Keep(RaylibBackend backend)
    {
        PlayerPrefs.SetInt(ComfortPrefs.FullscreenKey, Screen.fullScreen ? 1 : 0);
        // With no placement to report, the four values stored earlier stay as they were; only the
        // fullscreen flag has changed.
        if (backend.windowPlacement is not { } p) return;
        PlayerPrefs.SetInt(ComfortPrefs.WindowXKey, p.x);
        PlayerPrefs.SetInt(ComfortPrefs.WindowYKey, p.y);
        PlayerPrefs.SetInt(ComfortPrefs.WindowWidthKey, p.width);
        PlayerPrefs.SetInt(ComfortPrefs.WindowHeightKey, p.height);
    }
}
