/*
 * Builds the hidden import card and hands its labels, buttons and root to the `ImportInbox`
 * component, which can then fill and switch them. All three buttons call back into that same
 * component.
 */
using Melodune.Game.Catalogue.Imports;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The card that asks before a song the player brought is imported, or says in one line why it was not.</summary>
internal static class ImportPanel
{
    public static void Build(Transform canvas)
    {
        // The component sits on the parent group and the card on a child, so hiding the card
        // leaves the component's own object active.
        var inbox = Ui.Group(canvas, "ImportInbox").AddComponent<ImportInbox>();
        var panel = Ui.Group(inbox.transform, "ImportPanel");
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.CardRaised, 44).At(0.5f, 0.5f, 0, 0, 960, 900);
        var c = card.transform;
        inbox.heading = Ui.Label(c, "Heading", "Import this song?", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -80, 860, 90);
        inbox.details = Ui.Label(c, "Details", "", Palette.Body, Palette.TextMain).At(0.5f, 1, 0, -280, 860, 280);
        inbox.firstLines = Ui.Label(c, "FirstLines", "", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -560, 860, 260);
        inbox.importBtn = Ui.Button(c, "Import", "Import", Palette.Pink, inbox.Import).At(0.5f, 0, -230, 90, 400, 120).gameObject;
        inbox.cancelBtn = Ui.Button(c, "Cancel", "Cancel", Palette.Card, inbox.Cancel).At(0.5f, 0, 230, 90, 400, 120).gameObject;
        // OK spans -200 to 200 and overlaps both Import (-430 to -30) and Cancel (30 to 430), so
        // it replaces that pair.
        inbox.okBtn = Ui.Button(c, "Ok", "OK", Palette.Card, inbox.Cancel).At(0.5f, 0, 0, 90, 400, 120).gameObject;
        panel.SetActive(false);
        inbox.panel = panel;
    }
}
