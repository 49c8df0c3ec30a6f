using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>The overlay shown while a song is being opened.</summary>
internal static class LoadingOverlay
{
    public static void Build(Transform canvas, ButtonManager bm)
    {
        var overlay = Ui.Group(canvas, "Loading", active: false);
        Ui.Box(overlay.transform, "Backdrop", Palette.SkyBottom.WithAlpha(0.92f)).Fill();
        Ui.Label(overlay.transform, "Caption", "Loading\u2026", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 0, 800, 100);
        bm.Loading = overlay;
    }
}
