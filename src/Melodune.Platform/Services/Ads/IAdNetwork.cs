namespace Melodune.Platform;

/// <summary>
/// An ad network as the game reaches it: banner, interstitial and rewarded ads per ad unit, their events and the
/// revenue of each paid impression. Every event is raised on the main thread.
/// </summary>
public interface IAdNetwork
{
    event Action? Initialized;
    void Initialize();

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdError>? BannerLoadFailed;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialHidden;

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    event Action<string, AdInfo>? InterstitialRevenuePaid;
    event Action<string, AdInfo>? RewardedRevenuePaid;
    event Action<string, AdInfo>? BannerRevenuePaid;
    event Action<string, AdInfo>? MRecRevenuePaid;
}

public enum BannerPosition { TopCenter, BottomCenter }

public enum AdErrorCode { Unspecified, NoFill, NetworkError, NoNetwork, FullscreenAdAlreadyShowing, FullscreenAdNotReady, DisplayFailed }

/// <summary>Why a load or a display failed; the code prints by its name.</summary>
public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What an ad was: its unit, its format ("BANNER", "INTER", "REWARDED"), the network and the revenue in US dollars.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

public sealed record AdReward(string Label, int Amount);
