/*
 * Takes ads from start-up to display through one surviving instance. Awake settles that instance
 * and the active unit ids, Start hooks Initialized and starts the network, and OnSdkInitialized
 * then attaches the handlers and requests the first ads. Show calls use what is already loaded,
 * while network events update the banner's readiness or request the next ad. Failed loads, and a
 * banner asked for too early, start retry coroutines, which StartOnce limits to one per handle.
 * The stored ads-removed preference gates start-up, interstitials and rewarded ads.
 */
using System.Collections;
using System.Globalization;
using Melodune.Game.Play;

namespace Melodune.Game.Ads;

/// <summary>
/// The game's one owner of the ad network: starts it, keeps a banner, an interstitial and a rewarded ad loaded,
/// retries failed loads, shows ads on request, pays a rewarded ad's reward through the caller's callback and
/// reports every paid impression.
/// </summary>
public sealed partial class AdManager : Component, IBannerAds
{
    /// <summary>
    /// Kept in RunState.Current rather than in a static field, so the manager belongs to the
    /// current run.
    /// </summary>
    public static AdManager? Instance { get => RunState.Current.ads.adManager; set => RunState.Current.ads.adManager = value; }

    public const string AdsRemovedKey = "IsAdsRemoved";

    /// <summary>The ad network this manager drives; the scene sets it.</summary>
    public IAdNetwork? network;

    public string SDK_Key = "";
    public string InterstitialId_Android = "", RewardId_Android = "", BannerId_Android = "";
    public string InterstitialId_Ios = "", RewardId_Ios = "", BannerId_Ios = "";
    /// <summary>
    /// The active unit ids, which the network calls use. Awake overwrites them from the Android
    /// set, so values given earlier are lost.
    /// </summary>
    public string InterstitialID = "", RewardID = "", BannerID = "";
    public bool isBannerCreated;
    public bool isBannerReady;

    private Coroutine? _bannerRetry;
    private Coroutine? _interstitialRetry;
    /// <summary>
    /// Holds one callback at a time: the next rewarded ad shown replaces it.
    /// </summary>
    private Action? _pendingReward;

    public static bool IsAdsEnabled
    {
        // The stored value is inverted: 1 means ads are removed. A missing key reads as 0, so ads
        // are on by default.
        get => PlayerPrefs.GetInt(AdsRemovedKey, 0) != 1;
        set => PlayerPrefs.SetInt(AdsRemovedKey, value ? 0 : 1);
    }

    /// <summary>True while a banner retry routine runs.</summary>
    public bool bannerRetryRunning => _bannerRetry is { isDone: false };
    /// <summary>True while an interstitial retry routine runs.</summary>
    public bool interstitialRetryRunning => _interstitialRetry is { isDone: false };
    /// <summary>True while a reward callback waits for its reward.</summary>
    public bool rewardPending => _pendingReward is not null;

    protected override void Awake()
    {
        // The manager outlives scene loads, so a scene that brings its own would make two. The
        // newcomer destroys itself and leaves Instance alone, which also keeps it out of Start.
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        InterstitialID = InterstitialId_Android;
        RewardID = RewardId_Android;
        BannerID = BannerId_Android;
    }

    protected override void Start()
    {
        // The preference is read here for start-up: with ads removed the network is not
        // initialized, and setting IsAdsEnabled later does not start it.
        if (Instance != this || network is null || !IsAdsEnabled) return;
        Debug.Log("Initializing ad SDK...");
        // Attached before Initialize, so a network that raises the event within the call is not
        // missed.
        network.Initialized += OnSdkInitialized;
        network.Initialize();
    }

    private void OnSdkInitialized()
    {
        Debug.Log("Ad SDK initialized.");
        // Meant to run once: the interstitial, rewarded and revenue steps add handlers without
        // removing earlier ones, so a second run would handle and report their events twice.
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeRevenueHandlers();
    }

    public void ShowBannerAd()
    {
        if (network is null) return;
        if (isBannerReady)
        {
            network.ShowBanner(BannerID);
            AdjustPlayField();
            return;
        }
        Debug.Log("Banner ad is not ready, creating banner...");
        network.CreateBanner(BannerID, BannerPosition.TopCenter);
        // The routine's first step runs within this call and attaches the banner handlers; the
        // routine itself shows the banner once it finds it ready.
        _bannerRetry = StartOnce(_bannerRetry, RetryLoadBanner);
    }

    public void HideBannerAd() => network?.HideBanner(BannerID);

    public bool IsBannerReady() => isBannerReady;

    public void ShowInterstitial()
    {
        if (network is null || !IsAdsEnabled) return;
        // An interstitial that is not ready is skipped silently; reloading is left to the hidden
        // handler and the retry routine.
        if (network.IsInterstitialReady(InterstitialID)) network.ShowInterstitial(InterstitialID);
    }

    public void ShowRewardedVideoAd(Action onRewarded)
    {
        if (!IsAdsEnabled)
        {
            Debug.Log("Ads are disabled.");
            return;
        }
        if (network is not null && network.IsRewardedAdReady(RewardID))
        {
            // Stored before the show call, so a network that reports a reward or a display failure
            // within it finds this callback.
            _pendingReward = onRewarded;
            network.ShowRewardedAd(RewardID);
            return;
        }
        Debug.LogWarning("Rewarded video ad is not ready. Attempting to reload.");
        // The callback is not kept for when this load fills: the caller has to ask again.
        LoadRewardedAd();
    }

    public void LoadInterstitial()
    {
        if (network is not null && IsAdsEnabled) network.LoadInterstitial(InterstitialID);
    }

    public void LoadRewardedAd()
    {
        if (network is not null && IsAdsEnabled) network.LoadRewardedAd(RewardID);
    }

    /// <summary>Whether the network holds a rewarded ad for the active unit (what every rewarded caller asks first).</summary>
    public bool IsRewardedAdReady() => network?.IsRewardedAdReady(RewardID) == true;

    // A routine runs to its first wait when started, so a finished handle counts as none.
    private Coroutine StartOnce(Coroutine? running, Func<IEnumerator> routine) =>
        running is { isDone: false } ? running : StartCoroutine(routine());

    private static void AdjustPlayField() => RunState.Current.instances.gameManager?.AdjustBanner();

    private void InitializeBannerAds()
    {
        if (network is null) return;
        // RetryLoadBanner comes through here on each unready pass, so the flag keeps this method
        // from creating the banner again.
        if (!isBannerCreated)
        {
            network.CreateBanner(BannerID, BannerPosition.TopCenter);
            isBannerCreated = true;
        }
        // Removed before being added, so repeated passes leave each handler attached once; the
        // first removal finds nothing and does no harm.
        network.BannerLoaded -= OnBannerLoaded;
        network.BannerLoadFailed -= OnBannerLoadFailed;
        network.BannerLoaded += OnBannerLoaded;
        network.BannerLoadFailed += OnBannerLoadFailed;
        network.SetBannerBackgroundColor(BannerID, new Color(0, 0, 0, 1));
    }

    private void OnBannerLoaded(string adUnitId, AdInfo info)
    {
        Debug.Log("Banner ad loaded successfully.");
        isBannerReady = true;
    }

    private void OnBannerLoadFailed(string adUnitId, AdError error)
    {
        Debug.Log("Failed to load banner ad: " + error.Message);
        isBannerReady = false;
    }

    private IEnumerator RetryLoadBanner()
    {
        // Readiness is polled at 0, 5, 15, 35 and 65 seconds, then every 30, so a banner can
        // appear up to 30 seconds after it loaded.
        float delay = 5;
        while (true)
        {
            if (isBannerReady)
            {
                Debug.Log("Banner successfully loaded and displayed.");
                network?.ShowBanner(BannerID);
                AdjustPlayField();
                yield break;
            }
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Retrying banner load in {0} seconds...", delay));
            InitializeBannerAds();
            yield return new WaitForSeconds(delay);
            delay = Math.Min(delay * 2, 30);
        }
    }

    private void InitializeInterstitialAds()
    {
        if (network is null) return;
        network.InterstitialLoadFailed += OnInterstitialLoadFailed;
        network.InterstitialDisplayed += OnInterstitialDisplayed;
        network.InterstitialHidden += OnInterstitialHidden;
        LoadInterstitial();
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Interstitial failed to load with error: {0} - {1}", error.Code, error.Message));
        // A failure of the routine's own request finds it still running and starts no second one.
        _interstitialRetry = StartOnce(_interstitialRetry, RetryLoadInterstitial);
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info) =>
        Debug.Log("Interstitial displayed successfully for AdUnit: " + adUnitId);

    private void OnInterstitialHidden(string adUnitId, AdInfo info) => LoadInterstitial();

    private IEnumerator RetryLoadInterstitial()
    {
        float delay = 5;
        // Ending before the first wait leaves a finished handle, so the next failure starts a new
        // routine at 5 seconds.
        if (network is null || network.IsInterstitialReady(InterstitialID)) yield break;
        while (true)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Retrying interstitial load in {0} seconds...", delay));
            yield return new WaitForSeconds(delay);
            delay = Math.Min(delay * 2, 30);
            network.LoadInterstitial(InterstitialID);
            // A load that takes time is not ready right after its request, so a fill is noticed
            // one wait later: requested at 5 seconds, it is seen at 15, where HouseAdNetwork
            // ignores the repeated request because the unit is ready.
            if (network.IsInterstitialReady(InterstitialID)) yield break;
        }
    }
}
