using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The settings panel: menu music and sound switches, the way to the other settings, the game's pages
/// (privacy policy, terms, rate us) and the version of the game.
/// </summary>
internal static class SettingsPanel
{
    /// <summary>With the links, the close button and the three page links are left for the caller to wire.</summary>
    public sealed record Parts(GameObject panel, Toggle music, Toggle sound, Text version, Links? links);

    public sealed record Links(Button close, Button privacyPolicy, Button termsOfUse, Button rateUs);

    public static Parts Build(Transform canvas, Action switchMusic, Action switchSound, Action? openMore = null, bool links = false)
    {
        var panel = Ui.Group(canvas, "Settings", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        // With the links the card grows downward: its top and the rows under it stay where they were.
        float height = links ? 1040 : 740;
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, (740 - height) / 2, 900, height);
        var c = card.transform;
        Ui.Label(c, "Heading", "Settings", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -100, 700, 90);
        var close = Ui.Button(c, "Close", "\u2715", Palette.CardRaised, links ? null : () => panel.SetActive(false), 44, radius: 40).At(1, 1, -80, -80, 90, 90);
        var music = Ui.Switch(c, "musicToggle", "Menu music", switchMusic).At(0.5f, 1, 0, -270, 760, 130);
        var sound = Ui.Switch(c, "soundToggle", "Sound effects", switchSound).At(0.5f, 1, 0, -430, 760, 130);
        if (openMore is not null)
            Ui.Button(c, "moreSettings", "More settings…", Palette.Pink, openMore, Palette.Small).At(0.5f, 1, 0, -590, 760, 110);
        Links? pages = null;
        if (links)
        {
            var rateUs = Ui.Button(c, "RateUs", "\u2605  Rate us", Palette.CardRaised, null, Palette.Small, Palette.Gold).At(0.5f, 1, 0, -740, 760, 110);
            var privacy = Ui.Button(c, "PrivacyPolicy", "Privacy policy", Palette.Card, null, Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, -195, -880, 370, 90);
            var terms = Ui.Button(c, "TermsOfUse", "Terms of use", Palette.Card, null, Palette.Small - 4, Palette.TextSoft).At(0.5f, 1, 195, -880, 370, 90);
            pages = new Links(close, privacy, terms, rateUs);
        }
        var version = Ui.Label(c, "appVersion", "", Palette.Small - 8, Palette.TextFaint).At(0.5f, 0, 0, 50, 700, 40);
        return new Parts(panel, music, sound, version, pages);
    }
}
