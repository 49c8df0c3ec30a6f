using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>A short notice that a save reached the server but this device could not keep its own copy; it closes itself.</summary>
internal static class DeviceCopyNotice
{
    public const string Message = "This device could not keep a copy of your progress. It was sent to the server; check the free space of the disk.";

    public static GameObject Build(Transform canvas)
    {
        var notice = Ui.Box(canvas, "DeviceCopyNotice", Palette.CardRaised, 44).At(0.5f, 0, 0, 480, 900, 190);
        Ui.Label(notice.transform, "Text", Message, Palette.Small, Palette.TextMain).Fill(30, 0, 30, 0);
        var popUp = notice.gameObject.AddComponent<NoAdsPopUP>();
        var button = notice.gameObject.AddComponent<Button>();
        button.targetGraphic = notice;
        button.onClick.AddListener(popUp.TurnOffPopUP);
        notice.gameObject.SetActive(false);
        return notice.gameObject;
    }
}
