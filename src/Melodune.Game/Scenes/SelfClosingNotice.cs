using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>A short card of text low on the screen that closes itself after a while, or at a tap.</summary>
internal static class SelfClosingNotice
{
    public static GameObject Build(Transform canvas, string name, string text, float bottom, float height)
    {
        var notice = Ui.Box(canvas, name, Palette.CardRaised, 44).At(0.5f, 0, 0, bottom, 900, height);
        Ui.Label(notice.transform, "Text", text, Palette.Small, Palette.TextMain).Fill(30, 0, 30, 0);
        var popUp = notice.gameObject.AddComponent<NoAdsPopUP>();
        var button = notice.gameObject.AddComponent<Button>();
        button.targetGraphic = notice;
        button.onClick.AddListener(popUp.TurnOffPopUP);
        notice.gameObject.SetActive(false);
        return notice.gameObject;
    }
}
