/*
 * Builds a hidden sign-out card inside a group that stays active, and gives the card and its text
 * label to the SignedOutWatch on that group. Either button hides the card; logging in also opens
 * the profile's login.
 */
using Melodune.Game.Online;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>A card over the bottom of the screen while the server has ended this device's session: log in, or close it.</summary>
internal static class SignedOutNotice
{
    public static void Build(Transform canvas, ProfileManager profile)
    {
        // The watch sits on the group, not on the card, so hiding the card doesn't deactivate it.
        var watch = Ui.Group(canvas, "SignedOut").AddComponent<SignedOutWatch>();
        var card = Ui.Box(watch.transform, "SignedOutNotice", Palette.CardRaised, 44).At(0.5f, 0, 0, 330, 960, 420);
        var c = card.transform;
        Ui.Label(c, "Heading", "Signed out", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -70, 800, 80);
        var text = Ui.Label(c, "Text", SignedOutWatch.AccountSignedOut, Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -195, 860, 160);
        Ui.Button(c, "Close", "\u2715", Palette.Card, () => card.gameObject.SetActive(false), 44, radius: 40).At(1, 1, -70, -70, 90, 90);
        Ui.Button(c, "LogIn", "Log in", Palette.Pink, () =>
        {
            card.gameObject.SetActive(false);
            // The profile object is activated before openLogin, so the login never opens under an
            // object that is itself switched off.
            profile.gameObject.SetActive(true);
            profile.openLogin();
        }).At(0.5f, 0, 0, 90, 520, 110);
        card.gameObject.SetActive(false);
        watch.notice = card.gameObject;
        watch.text = text;
    }
}
