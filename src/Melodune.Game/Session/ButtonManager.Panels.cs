using System.Collections;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// The menus' panel router: each operation is bound to a button, plays the tap sound, shows or hides its panel
/// and only the neighbours it names, and logs the click.
/// </summary>
public sealed partial class ButtonManager
{
    /// <summary>The notice that no video is ready; it closes itself.</summary>
    public GameObject? noAdsPopUp;

    private static void Tap() => GameManager.instance.TapSound();

    public void openSettingPanel()
    {
        Tap();
        Show(Settings);
        Analytics.LogEvent("settings_clicked");
    }

    public void closeSettingPanel()
    {
        Tap();
        Hide(Settings);
    }

    public void openLanguagePanel()
    {
        Tap();
        Show(Language);
    }

    public void closeLanguagePanel()
    {
        Tap();
        Hide(Language);
    }

    public void openBrowsePanel()
    {
        Tap();
        Show(Browse);
        StartCoroutine(RefreshBrowser());
        Hide(Recent);
        Hide(Store);
        Analytics.LogEvent("browse_clicked");
    }

    // Hidden and shown again once the frame is drawn, so the shop's lists lay themselves out anew.
    private IEnumerator RefreshBrowser()
    {
        yield return WaitForEndOfFrame.Instance;
        Hide(Browse);
        Show(Browse);
    }

    public void closeBrowsePanel()
    {
        Tap();
        Hide(Browse);
    }

    public void openRecentPanel()
    {
        Tap();
        Show(Recent);
        Hide(Browse);
        Hide(Store);
        Analytics.LogEvent("mymusic_clicked");
    }

    public void closeRecentPanel()
    {
        Tap();
        Hide(Recent);
    }

    public void openStorePanel()
    {
        Tap();
        Show(Store);
        Hide(Recent);
        Hide(Browse);
    }

    public void closeStorePanel()
    {
        Tap();
        Hide(Store);
    }

    public void openThemePanel()
    {
        Tap();
        ChangeTheme.instance?.CheckTheme();
        Show(Theme);
        Analytics.LogEvent("design_clicked");
    }

    public void closeThemePanel()
    {
        Tap();
        Hide(Theme);
    }

    public void openProfile()
    {
        Tap();
        Show(Profile);
        Analytics.LogEvent("profile_clicked");
    }

    public void closeProfile()
    {
        Tap();
        Hide(Profile);
    }

    public void openLogin()
    {
        Tap();
        Show(Login);
    }

    public void closeLogin()
    {
        Tap();
        Hide(Login);
    }

    public void closePopUp()
    {
        Tap();
        Hide(bundlePopPanel);
    }

    public void closeBrowserPopUp()
    {
        Tap();
        Hide(browserPopPanel);
    }

    /// <summary>Shown when a purchase lacks diamonds.</summary>
    public void openBuyOptions() => Show(buyOptPanel);

    public void StoreClicked() => Analytics.LogEvent("store_clicked");

    public void CoinsClicked() => Analytics.LogEvent("coins_clicked");

    public void DiamondsClicked() => Analytics.LogEvent("diamonds_clicked");

    public void PopupStoreClicked() => Analytics.LogEvent("popup_click_store");

    public void PopupCloseClicked() => Analytics.LogEvent("popup_click_close");

    public void OpenPrivacyPolicy()
    {
        Application.OpenURL(SiteSettings.privacyPolicyUrl);
        Analytics.LogEvent("Privacy_policy_clicked");
    }

    public void OpenTermsOfUse() => Application.OpenURL(SiteSettings.termsOfUseUrl);

    public void OpenRateUs()
    {
        if (string.IsNullOrEmpty(SiteSettings.storePageUrl)) Debug.LogWarning("Unable to open store page: Unsupported platform");
        else Application.OpenURL(SiteSettings.storePageUrl);
        Analytics.LogEvent("Rate_us_clicked");
    }

    /// <summary>Tells the player no video is ready yet; the notice closes itself.</summary>
    public void ShowNoAdsPopUp() => Show(noAdsPopUp);
}
