namespace Melodune.Game.Ads;

/// <summary>
/// The app's ad account and how the house-ad network behaves; the executable fills these from its settings
/// ("Ads:..."), so every load, fill and failure path can be driven by hand and in tests.
/// </summary>
public sealed class HouseAdSettings
{
    /// <summary>The ad account's key; the game's code never reads or logs it.</summary>
    public string sdkKey = "";
    public string interstitialIdAndroid = "4f1c2a9be07d3816";
    public string rewardIdAndroid = "9d27e5c1a4b08f63";
    public string bannerIdAndroid = "b5e8037a1c6d92f4";
    public string interstitialIdIos = "e3a1f07c5b9d2846";
    public string rewardIdIos = "17c9b4e2d08a5f3e";
    public string bannerIdIos = "6a0d3f8e2b7c1594";

    /// <summary>Real seconds one load takes.</summary>
    public float loadSeconds = 1;
    /// <summary>Share of loads that find an ad (0..1); the others fail with no fill.</summary>
    public float fillRate = 1;
    /// <summary>How many loads of each kind fail before loads succeed.</summary>
    public int failLoads;
    /// <summary>Every show of a full-window ad fails to display.</summary>
    public bool failDisplay;
    /// <summary>The attribution API keys; only their last four characters are ever logged.</summary>
    public string attributionIosKey = "", attributionAndroidKey = "";
    /// <summary>The session bus for reminders; empty takes the desktop session's own.</summary>
    public string notificationBus = "";

    /// <summary>Real seconds a rewarded ad must be watched to earn its reward.</summary>
    public float rewardedSeconds = 15;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialCloseSeconds = 5;
}
