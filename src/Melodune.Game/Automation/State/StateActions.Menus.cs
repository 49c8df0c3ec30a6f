/*
 * Maps the words of the "panel", "theme" and "sort" actions to calls on the menu objects of the
 * running scene. Each action has two steps that the action table ties together: a check that looks
 * only at the word and throws StateToolException for a bad one, and a run step that reaches for
 * the scene. The checks need no scene, so they can run before the game starts, and the run steps
 * lean on them having passed.
 */
using Melodune.Game.Session;

namespace Melodune.Game.Automation.State;

public static partial class StateActions
{
    /// <summary>
    /// Each entry takes the ButtonManager as a parameter instead of capturing one, so the keys can
    /// be checked while no scene exists. Keys compare by ordinal, so "StoreClicked" is found and
    /// "storeclicked" is refused.
    /// </summary>
    private static readonly Dictionary<string, Action<ButtonManager>> RouterOperations = new(StringComparer.Ordinal)
    {
        ["openSettingPanel"] = b => b.openSettingPanel(),
        ["closeSettingPanel"] = b => b.closeSettingPanel(),
        ["openLanguagePanel"] = b => b.openLanguagePanel(),
        ["closeLanguagePanel"] = b => b.closeLanguagePanel(),
        ["openBrowsePanel"] = b => b.openBrowsePanel(),
        ["closeBrowsePanel"] = b => b.closeBrowsePanel(),
        ["openRecentPanel"] = b => b.openRecentPanel(),
        ["closeRecentPanel"] = b => b.closeRecentPanel(),
        ["openStorePanel"] = b => b.openStorePanel(),
        ["closeStorePanel"] = b => b.closeStorePanel(),
        ["openThemePanel"] = b => b.openThemePanel(),
        ["closeThemePanel"] = b => b.closeThemePanel(),
        ["openProfile"] = b => b.openProfile(),
        ["closeProfile"] = b => b.closeProfile(),
        ["openLogin"] = b => b.openLogin(),
        ["closeLogin"] = b => b.closeLogin(),
        ["openPopUp"] = b => b.openPopUp(),
        ["closePopUp"] = b => b.closePopUp(),
        ["closeBrowserPopUp"] = b => b.closeBrowserPopUp(),
        ["openBuyOptions"] = b => b.openBuyOptions(),
        ["StoreClicked"] = b => b.StoreClicked(),
        ["CoinsClicked"] = b => b.CoinsClicked(),
        ["DiamondsClicked"] = b => b.DiamondsClicked(),
        ["PopupStoreClicked"] = b => b.PopupStoreClicked(),
        ["PopupCloseClicked"] = b => b.PopupCloseClicked(),
        ["OpenPrivacyPolicy"] = b => b.OpenPrivacyPolicy(),
        ["OpenTermsOfUse"] = b => b.OpenTermsOfUse(),
        ["OpenRateUs"] = b => b.OpenRateUs(),
    };

    /// <summary>
    /// The indexer throws KeyNotFoundException for an unknown name; CheckRouterOperation runs first
    /// and turns that case into a tool error.
    /// </summary>
    private static void RouterOperation(string name) => RouterOperations[name](ButtonManager.instance);

    private static void CheckRouterOperation(string name)
    {
        if (!RouterOperations.ContainsKey(name)) throw new StateToolException($"panel: '{name}' is not a panel operation");
    }

    // The picker's three entries.
    private static void PickTheme(string value)
    {
        if (ChangeTheme.instance is not { } ct)
        {
            // A scene without the picker leaves a log line and the run goes on, unlike a bad
            // value, which stops it.
            Debug.Log("No theme picker in the scene");
            return;
        }
        // The last arm stands for "2" alone, because CheckTheme has refused every value but "0",
        // "1" and "2". A new theme needs an arm here and its value there.
        Action pick = value switch { "0" => ct.theme, "1" => ct.theme1, _ => ct.theme2 };
        pick();
    }

    private static void CheckTheme(string value)
    {
        if (value is not ("0" or "1" or "2")) throw new StateToolException($"theme: '{value}' is not 0, 1 or 2");
    }

    /// <summary>
    /// With no Recent panel, or no MyMusic on it, the chain ends early and nothing is sorted.
    /// </summary>
    private static void SortMyMusic(string value) =>
        ButtonManager.instance.Recent?.GetComponent<Catalogue.MyMusic>()?.SortBy(SortOf(value));

    /// <summary>
    /// FirstOrDefault gives the enum's zero value when no name matches, so the name is compared a
    /// second time to tell a real match from that default. Comparing names also refuses numeric
    /// text such as "1", which Enum.TryParse would accept.
    /// </summary>
    private static Models.MusicSort SortOf(string value) =>
        Enum.GetValues<Models.MusicSort>().FirstOrDefault(s => s.ToString() == value) is var s && s.ToString() == value
            ? s : throw new StateToolException($"sort: '{value}' is not title, artist, difficulty, length or recent");
}
