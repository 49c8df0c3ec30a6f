using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The pop-up cards the missions and the calendar are made of: a dimmed screen with one card on it.</summary>
internal static class RewardCards
{
    /// <summary>A hidden full-screen group with a centred card; returns the group and the card.</summary>
    public static (GameObject panel, Transform card) Popup(Transform canvas, string name, float width, float height)
    {
        var panel = Ui.Group(canvas, name, active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, width, height).transform;
        return (panel, card);
    }

    /// <summary>A pop-up with a heading and one line under it at the top of the card, and a close button at its foot.</summary>
    public static (GameObject panel, Transform card) Titled(Transform canvas, string name, float width, float height,
        string heading, string body, Action tap)
    {
        var (panel, card) = Popup(canvas, name, width, height);
        Ui.Label(card, "Heading", heading, Palette.Heading - 4, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, width - 80, 90);
        Ui.Label(card, "Body", body, Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -175, width - 80, 50);
        Ui.Button(card, "Close", "Close", Palette.CardRaised, () =>
        {
            tap();
            panel.SetActive(false);
        }).At(0.5f, 0, 0, 95, 500, 105);
        return (panel, card);
    }

    /// <summary>The button named <paramref name="name"/> on the pop-up's card.</summary>
    public static Button CardButton(GameObject panel, string name = "Close") =>
        panel.transform.Find("Card/" + name)!.GetComponent<Button>()!;

    /// <summary>A button on a card that closes its pop-up.</summary>
    public static void Dismiss(Transform card, GameObject panel, string caption, Action tap) =>
        Ui.Button(card, "Ok", caption, Palette.Pink, () =>
        {
            tap();
            panel.SetActive(false);
        }, Palette.Body).At(0.5f, 0, 0, 110, 460, 120);
}
