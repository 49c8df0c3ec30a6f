using Melodune.Game.Play;
using Melodune.Game.Ads;
using Melodune.Game.Progression;

namespace Melodune.Game.Scenes;

/// <summary>
/// The ad manager with our house-ad network, the attribution recorder, the reminders, the tracking-consent
/// stub and the wallet with its two sounds. The first ad manager and attribution manager survive every reload;
/// the ones a later load builds destroy themselves.
/// </summary>
internal static class AdsScene
{
    public static void Build(IReadOnlyList<SongEntry> songs, Action<SongEntry> openSong)
    {
        var settings = RunState.Current.ads.settings;

        var adsObject = new GameObject("AdManager");
        var network = adsObject.AddComponent<HouseAdNetwork>();
        network.catalogue = songs;
        // Through the live session controller: the network outlives the scene that built it.
        network.openSong = openSong;
        var ads = adsObject.AddComponent<AdManager>();
        ads.network = network;
        ads.SDK_Key = settings.sdkKey;
        ads.InterstitialId_Android = settings.interstitialIdAndroid;
        ads.RewardId_Android = settings.rewardIdAndroid;
        ads.BannerId_Android = settings.bannerIdAndroid;
        ads.InterstitialId_Ios = settings.interstitialIdIos;
        ads.RewardId_Ios = settings.rewardIdIos;
        ads.BannerId_Ios = settings.bannerIdIos;

        var attribution = new GameObject("AttributionManager").AddComponent<AttributionManager>();
        attribution.ios_Key = settings.attributionIosKey;
        attribution.android_Key = settings.attributionAndroidKey;

        var service = DesktopNotifications.For(Engine.Current);
        if (settings.notificationBus.Length > 0) service.busAddress = settings.notificationBus;
        new GameObject("NotificationManager").AddComponent<NotificationManager>().notifications = service;
        new GameObject("IOSATTConntroller").AddComponent<IOSATTConntroller>();
    }

    /// <summary>The wallet component with the success and refusal sounds every purchase in the game plays.</summary>
    public static CoinsManager Wallet()
    {
        var go = new GameObject("CoinsManager");
        var wallet = go.AddComponent<CoinsManager>();
        wallet.model = RunState.Current.wallet.model;
        wallet.purchased = GameplayScene.Source(go.transform, "purchased", "Sounds/purchase");
        wallet.error = GameplayScene.Source(go.transform, "error", "Sounds/refusal");
        return wallet;
    }
}
