using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>A short notice over the bottom of the screen that no video is ready; it closes itself.</summary>
internal static class NoAdsNotice
{
    public static GameObject Build(Transform canvas)
    {
        var notice = Ui.Box(canvas, "NoAdsPopUP", Palette.CardRaised, 44).At(0.5f, 0, 0, 320, 900, 150);
        Ui.Label(notice.transform, "Text", "No video ready right now. Try again in a moment.", Palette.Small, Palette.TextMain).Fill(30, 0, 30, 0);
        var popUp = notice.gameObject.AddComponent<NoAdsPopUP>();
        var button = notice.gameObject.AddComponent<Button>();
        button.targetGraphic = notice;
        button.onClick.AddListener(popUp.TurnOffPopUP);
        notice.gameObject.SetActive(false);
        return notice.gameObject;
    }
}
