/*
 * Switches the menu panels whose scene objects the ButtonManager holds; the router keeps no state
 * of its own, so what is open is known only from those objects. Browse, Recent and Store exclude
 * one another: opening one hides the other two. Settings, Language, Theme, Profile and Login open
 * over whatever is showing and leave it alone. The static methods touch no panel and play no tap;
 * they only log a click or open a web page.
 */
using System.Collections;
using static Melodune.Game.Session.Widgets;

namespace Melodune.Game.Session;

/// <summary>
/// The menus' panel router: each operation is bound to a button, plays the tap sound, shows or hides its panel
/// and only the neighbours it names, and logs the click.
/// </summary>
internal sealed class PanelRouter(ButtonManager bm)
{
    /// <summary>
    /// Throws when there is no game manager; as callers tap first, their panels then stay
    /// unchanged.
    /// </summary>
    internal void Tap() => bm.context.instances.gameManager!.TapSound();

    public void OpenSettingPanel()
    {
        Tap();
        Show(bm.Settings);
        Analytics.LogEvent("settings_clicked");
    }

    public void CloseSettingPanel()
    {
        Tap();
        Hide(bm.Settings);
    }

    public void OpenLanguagePanel()
    {
        Tap();
        Show(bm.Language);
    }

    public void CloseLanguagePanel()
    {
        Tap();
        Hide(bm.Language);
    }

    public void OpenBrowsePanel()
    {
        Tap();
        Show(bm.Browse);
        // The coroutine waits at its first yield, so its hide and show run after the two
        // neighbours below are hidden.
        bm.StartCoroutine(RefreshBrowser());
        Hide(bm.Recent);
        Hide(bm.Store);
        Analytics.LogEvent("browse_clicked");
    }

    // Hidden and shown again once the frame is drawn, so the shop's lists lay themselves out anew.
    private IEnumerator RefreshBrowser()
    {
        yield return WaitForEndOfFrame.Instance;
        Hide(bm.Browse);
        Show(bm.Browse);
    }

    /// <summary>
    /// Hides Browse alone: a Recent or Store panel that was hidden when Browse opened is not
    /// brought back.
    /// </summary>
    public void CloseBrowsePanel()
    {
        Tap();
        Hide(bm.Browse);
    }

    public void OpenRecentPanel()
    {
        Tap();
        Show(bm.Recent);
        Hide(bm.Browse);
        Hide(bm.Store);
        Analytics.LogEvent("mymusic_clicked");
    }

    public void CloseRecentPanel()
    {
        Tap();
        Hide(bm.Recent);
    }

    public void OpenStorePanel()
    {
        Tap();
        Show(bm.Store);
        Hide(bm.Recent);
        Hide(bm.Browse);
    }

    public void CloseStorePanel()
    {
        Tap();
        Hide(bm.Store);
    }

    public void OpenThemePanel()
    {
        Tap();
        // Runs while the panel is still hidden; without a changeTheme only this step is skipped
        // and the panel opens anyway.
        bm.context.instances.changeTheme?.CheckTheme();
        Show(bm.Theme);
        Analytics.LogEvent("design_clicked");
    }

    public void CloseThemePanel()
    {
        Tap();
        Hide(bm.Theme);
    }

    public void OpenProfile()
    {
        Tap();
        Show(bm.Profile);
        Analytics.LogEvent("profile_clicked");
    }

    public void CloseProfile()
    {
        Tap();
        Hide(bm.Profile);
    }

    public void OpenLogin()
    {
        Tap();
        Show(bm.Login);
    }

    public void CloseLogin()
    {
        Tap();
        Hide(bm.Login);
    }

    /// <summary>
    /// Counts the click without opening anything; OpenStorePanel opens the store but logs nothing.
    /// </summary>
    public static void StoreClicked() => Analytics.LogEvent("store_clicked");

    public static void CoinsClicked() => Analytics.LogEvent("coins_clicked");

    public static void DiamondsClicked() => Analytics.LogEvent("diamonds_clicked");

    public static void PopupStoreClicked() => Analytics.LogEvent("popup_click_store");

    public static void PopupCloseClicked() => Analytics.LogEvent("popup_click_close");

    public static void OpenPrivacyPolicy()
    {
        Application.OpenURL(SiteSettings.privacyPolicyUrl);
        Analytics.LogEvent("Privacy_policy_clicked");
    }

    public static void OpenTermsOfUse() => Application.OpenURL(SiteSettings.termsOfUseUrl);

    public static void OpenRateUs()
    {
        // A null or empty address opens nothing and leaves a warning, yet the click is logged
        // either way.
        if (string.IsNullOrEmpty(SiteSettings.storePageUrl)) Debug.LogWarning("Unable to open store page: Unsupported platform");
        else Application.OpenURL(SiteSettings.storePageUrl);
        Analytics.LogEvent("Rate_us_clicked");
    }

    /// <summary>
    /// Silent and unlogged; a panel carrying NoAdsPopUP starts its own closing countdown when this
    /// enables it.
    /// </summary>
    public void ShowNoAdsPopUp() => Show(bm.noAdsPopUp);
}
