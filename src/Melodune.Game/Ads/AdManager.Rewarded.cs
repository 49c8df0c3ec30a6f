/*
 * Keeps a rewarded ad loaded, pays its reward and reports paid impressions to analytics.
 * InitializeRewardedAds attaches the handlers and requests the first ad; after that a hidden ad or
 * a failed display requests the next at once, and a failed load requests it after a back-off. The
 * failure count, the next delay and the retry handle carry the back-off from event to event, and a
 * fill resets the first two. ShowRewardedVideoAd stores the reward callback, which the reward
 * event takes or a failed display drops.
 */
using System.Collections;
using System.Globalization;

namespace Melodune.Game.Ads;

public sealed partial class AdManager
{
    private const string ImpressionEvent = "ad_impression";
    /// <summary>The wait before the first reload after a failed rewarded load; it doubles with each failure up to the cap.</summary>
    public const float RewardedRetryFirstSeconds = 5, RewardedRetryMaxSeconds = 180;

    private Coroutine? _rewardedRetry;
    /// <summary>
    /// The next wait, not the current one: RetryLoadRewarded doubles it as a wait begins, so it
    /// already reads 10 during the first 5-second wait.
    /// </summary>
    private float _rewardedRetryDelay = RewardedRetryFirstSeconds;
    private int _rewardedFailures;

    /// <summary>Failed rewarded loads since the last one that filled.</summary>
    public int rewardedFailureStreak => _rewardedFailures;
    /// <summary>True while a rewarded reload waits out its back-off.</summary>
    public bool rewardedRetryRunning => _rewardedRetry is { isDone: false };

    private void InitializeRewardedAds()
    {
        if (network is null) return;
        network.RewardedLoaded += OnRewardedLoaded;
        network.RewardedLoadFailed += OnRewardedLoadFailed;
        network.RewardedDisplayed += OnRewardedDisplayed;
        network.RewardedClicked += OnRewardedClicked;
        network.RewardedRevenuePaid += OnRewardedRevenuePaid;
        network.RewardedHidden += OnRewardedHidden;
        network.RewardedDisplayFailed += OnRewardedDisplayFailed;
        network.RewardedReceivedReward += OnRewardedReceivedReward;
        // Requested after the handlers are attached, so a network that answers within the call is
        // still heard.
        LoadRewardedAd();
    }

    private void OnRewardedLoaded(string adUnitId, AdInfo info)
    {
        // A lone failure already has its own error line; from two up the count is logged, since
        // the later failures of a streak were not.
        if (_rewardedFailures > 1)
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad loaded after {0} failed loads", _rewardedFailures));
        _rewardedFailures = 0;
        _rewardedRetryDelay = RewardedRetryFirstSeconds;
    }
    private void OnRewardedDisplayed(string adUnitId, AdInfo info) { }
    private void OnRewardedClicked(string adUnitId, AdInfo info) { }
    private void OnRewardedRevenuePaid(string adUnitId, AdInfo info) { }

    // A network that fails at once would be asked again every frame: the reload waits, doubling up to a few
    // minutes, and a streak of failures is logged once, at its first.
    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        if (_rewardedFailures++ == 0)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Rewarded ad failed to load with error: {0} - {1}", error.Code, error.Message));
        // Failures reported during a wait are counted but share that wait: they neither lengthen
        // it nor start a second one.
        _rewardedRetry = StartOnce(_rewardedRetry, RetryLoadRewarded);
    }

    private IEnumerator RetryLoadRewarded()
    {
        // The waits run 5, 10, 20, 40, 80, 160 and then 180 seconds, as 320 is cut to the cap. The
        // next delay is stored before the yield, so a fill during the wait can reset it to 5
        // without this routine overwriting the reset.
        float delay = _rewardedRetryDelay;
        _rewardedRetryDelay = Math.Min(delay * 2, RewardedRetryMaxSeconds);
        yield return new WaitForSeconds(delay);
        // Forgotten first: a network that fails within the request starts the next wait.
        _rewardedRetry = null;
        // Does nothing once ads are removed, which also ends the chain: no request, no further
        // failure.
        LoadRewardedAd();
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        Debug.LogError("Rewarded ad failed to display: " + error.Message);
        // The ad was not shown, so its reward is forfeited; a callback left here could be paid by
        // a later reward event.
        _pendingReward = null;
        LoadRewardedAd();
    }

    /// <summary>
    /// HouseAdNetwork sets the unit idle before it raises this, so the new load is not turned away.
    /// </summary>
    private void OnRewardedHidden(string adUnitId, AdInfo info) => LoadRewardedAd();

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo info)
    {
        // Taken before the call, so a callback that shows another ad keeps its own.
        var callback = _pendingReward;
        _pendingReward = null;
        // HouseAdNetwork raises the reward while the ad still covers the game, so the callback
        // runs at time scale 0. A second reward event finds null and pays nothing.
        callback?.Invoke();
    }

    private void InitializeRevenueHandlers()
    {
        if (network is null) return;
        network.InterstitialRevenuePaid += OnAdRevenuePaid;
        // Joins OnRewardedRevenuePaid on the same event; that handler is empty, so an impression
        // is still reported once.
        network.RewardedRevenuePaid += OnAdRevenuePaid;
        network.BannerRevenuePaid += OnAdRevenuePaid;
        network.MRecRevenuePaid += OnAdRevenuePaid;
    }

    private void OnAdRevenuePaid(string adUnitId, AdInfo info)
    {
        Debug.Log("Ad Revenue Event: Ad Unit - " + info.AdUnitIdentifier + ", Format - " + info.AdFormat + ", "
            + string.Format(CultureInfo.InvariantCulture, "Revenue - {0} USD, Network - {1}", info.Revenue, info.NetworkName));
        Analytics.LogEvent(ImpressionEvent,
            ("ad_platform", "AppLovin"),
            ("ad_source", info.NetworkName),
            ("ad_unit_name", info.AdUnitIdentifier),
            ("ad_format", info.AdFormat),
            ("value", info.Revenue),
            ("currency", "USD"));
    }

    protected override void OnDestroy()
    {
        // A duplicate rejected by Awake must not clear the survivor's Instance, and it has no
        // handlers to detach, since Start returns early for it.
        if (Instance != this || network is null) return;
        // Removing a handler that was never attached does nothing, so this also holds when ads
        // were disabled and Start attached none.
        network.Initialized -= OnSdkInitialized;
        network.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        network.InterstitialDisplayed -= OnInterstitialDisplayed;
        network.InterstitialHidden -= OnInterstitialHidden;
        network.RewardedLoaded -= OnRewardedLoaded;
        network.RewardedLoadFailed -= OnRewardedLoadFailed;
        network.RewardedDisplayed -= OnRewardedDisplayed;
        network.RewardedClicked -= OnRewardedClicked;
        network.RewardedHidden -= OnRewardedHidden;
        network.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        network.RewardedReceivedReward -= OnRewardedReceivedReward;
        network.InterstitialRevenuePaid -= OnAdRevenuePaid;
        network.RewardedRevenuePaid -= OnAdRevenuePaid;
        network.BannerRevenuePaid -= OnAdRevenuePaid;
        network.MRecRevenuePaid -= OnAdRevenuePaid;
        network.BannerLoaded -= OnBannerLoaded;
        network.BannerLoadFailed -= OnBannerLoadFailed;
        Instance = null;
    }
}
