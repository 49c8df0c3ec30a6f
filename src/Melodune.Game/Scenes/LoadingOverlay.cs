/*
 * Builds the loading overlay inactive and returns its root for the caller to show. The caption is
 * always part of it, while the how-to-play box is handed to `LoadingPanal`, which can switch it
 * separately.
 */
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The overlay shown while a song is being opened; until the tutorial is played it also says how to play.</summary>
internal static class LoadingOverlay
{
    public static GameObject Build(Transform canvas)
    {
        var overlay = Ui.Group(canvas, "Loading", active: false);
        Ui.Box(overlay.transform, "Backdrop", Palette.SkyBottom.WithAlpha(0.92f)).Fill();
        Ui.Label(overlay.transform, "Caption", "Loading\u2026", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 0, 800, 100);
        var hint = Ui.Box(overlay.transform, "Tutorial", Palette.Card, 40).At(0.5f, 0.5f, 0, -260, 880, 240);
        Ui.Label(hint.transform, "Title", "First time here?", Palette.Body, Palette.Pink, style: FontStyle.Bold).At(0.5f, 1, 0, -60, 800, 60);
        Ui.Label(hint.transform, "Text", "Tap each lyric tile as it crosses the bar.", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -150, 800, 80);
        // Only the hint box is passed on, so hiding it takes its title and text along but leaves
        // the backdrop and caption.
        overlay.AddComponent<LoadingPanal>().Tutorial = hint.gameObject;
        return overlay;
    }
}
