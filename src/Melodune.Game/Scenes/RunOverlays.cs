using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The full-screen tap-to-continue layer and the Get Ready countdown over the play field.</summary>
internal static class RunOverlays
{
    /// <summary>The layer (`TapToPlayContinue`), its band (`TapToPlayTxt`) and the line under it (`stopReason`).</summary>
    public sealed record ContinueLayer(GameObject layer, GameObject band, Text stopReason);

    public static ContinueLayer BuildContinueLayer(Transform canvas, ControllerWiring wire)
    {
        var layer = Ui.Box(canvas, "TapToPlayContinue", new Color(0, 0, 0, 0.01f));
        layer.Fill();
        var band = Ui.Box(layer.transform, "Band", Palette.SkyBottom.WithAlpha(0.6f), 40).At(0.5f, 0.5f, 0, 560, 760, 110);
        band.raycastTarget = false;
        var hint = Ui.Label(band.transform, "TapToPlayTxt", "Tap or press Space to play", Palette.Body, Palette.TextMain, style: FontStyle.Bold).Fill();
        band.gameObject.SetActive(false);
        // Why the song stopped, under the band, after a miss or a wrong tap.
        var reason = Ui.Label(layer.transform, "StopReason", "", Palette.Small - 2, Palette.Gold, style: FontStyle.Bold).At(0.5f, 0.5f, 0, 470, 900, 60);
        reason.outlineColor = Palette.SkyBottom;
        var button = layer.gameObject.AddComponent<Button>();
        button.targetGraphic = layer;
        wire.On(button, bm => bm.tapToContinue);
        layer.gameObject.SetActive(false);
        _ = hint;
        return new ContinueLayer(layer.gameObject, band.gameObject, reason);
    }

    /// <summary>
    /// The label is returned with the panel so that the caller can replace the initial text.
    /// </summary>
    public static (GameObject panel, Text label) BuildCountDown(Transform canvas)
    {
        var panel = Ui.Group(canvas, "CountDownPanel", active: false);
        var label = Ui.Label(panel.transform, "Text", "Get Ready", Palette.Title, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0.5f, 0, -20, 900, 130);
        label.outlineColor = Palette.SkyBottom;
        return (panel, label);
    }
}
