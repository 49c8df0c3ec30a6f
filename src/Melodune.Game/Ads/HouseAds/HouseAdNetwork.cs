using Melodune.Game.Play;
using System.Globalization;

namespace Melodune.Game.Ads;

/// <summary>
/// Our own ad network: every ad promotes a song of the game's catalogue. Loads take real time and fill or fail
/// as the settings say; a full-window ad pauses the game under it (time scale 0) and restores it when it closes.
/// Events are raised from this component's frame, on the main thread, never from inside the call that caused them.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdNetwork
{
    public const string NetworkName = "Melodune House Ads";
    private const string BannerFormat = "BANNER", InterstitialFormat = "INTER", RewardedFormat = "REWARDED";

    private const float BannerRetrySeconds = 5;

    /// <summary>
    /// The values index _failedLoads, so a new kind needs a larger array there.
    /// </summary>
    private enum Kind { Banner, Interstitial, Rewarded }
    /// <summary>
    /// A full-window unit goes Idle, Loading, Ready, Showing and back to Idle. A banner stays Ready
    /// while visible and never enters Showing.
    /// </summary>
    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed class Unit(string id, Kind kind)
    {
        public readonly string id = id;
        public readonly Kind kind = kind;
        public UnitState state;
        /// <summary>
        /// Real seconds until the load finishes; it has meaning only in the Loading state.
        /// </summary>
        public float loadLeft;
        /// <summary>
        /// Picked when a load succeeds, and null if the catalogue was empty then.
        /// </summary>
        public SongEntry? creative;
    }

    /// <summary>The songs the ads promote.</summary>
    internal IReadOnlyList<SongEntry> catalogue = [];
    /// <summary>Opens a promoted song in the game.</summary>
    internal Action<SongEntry>? openSong;

    /// <summary>
    /// Keyed by id alone, case-sensitively. The first call with an id fixes its kind, so ids must
    /// differ between formats.
    /// </summary>
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Deliberate failures used up so far, one counter per Kind.
    /// </summary>
    private readonly int[] _failedLoads = new int[3];
    /// <summary>
    /// Work put off until the end of Update, run in the order it was queued.
    /// </summary>
    private readonly Queue<Action> _events = new();
    private HouseAdViews? _views;
    private bool _initializing;

    // The full-window ad that is showing.
    private Unit? _showing;
    private float _shownFor;
    private bool _rewardPaid;
    /// <summary>
    /// The game's time scale from before the ad; it may differ from 1, so Hide puts this value
    /// back.
    /// </summary>
    private float _timeScaleBefore = 1;
    // The banner the game asked to see.
    private Unit? _bannerShown;

    /// <summary>
    /// Looked up on each use, so a changed setting applies at once, even to an ad already on
    /// screen.
    /// </summary>
    private static HouseAdSettings settings => RunState.Current.ads.settings;

    public event Action? Initialized;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    // The house network has no medium-rectangle ads.
    public event Action<string, AdInfo>? MRecRevenuePaid { add { } remove { } }

    /// <summary>True while a full-window ad covers the game.</summary>
    public bool isShowingFullscreen => _showing is not null;
    /// <summary>Real seconds left before the showing rewarded ad pays, or the showing interstitial can be closed.</summary>
    public float secondsLeft => _showing is null ? 0 : Math.Max(0, LengthOf(_showing) - _shownFor);
    public bool isBannerVisible => _views?.banner.activeSelf == true;
    internal HouseAdViews? views => _views;

    /// <summary>
    /// Only raises a flag; the next Update answers with Initialized, after the caller has finished
    /// its own set-up.
    /// </summary>
    public void Initialize() => _initializing = true;

    /// <summary>
    /// Loads the banner without showing it. Repeated calls do not restart a load, since only an
    /// Idle unit begins one.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = UnitFor(adUnitId, Kind.Banner);
        if (unit.state is UnitState.Idle) StartLoad(unit);
        Views();
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        UnitFor(adUnitId, Kind.Banner);
        Views().bannerBackground.color = color;
    }

    public void ShowBanner(string adUnitId)
    {
        // Remembered even when the banner is not loaded; FinishLoad refreshes the strip once it
        // is.
        _bannerShown = UnitFor(adUnitId, Kind.Banner);
        RefreshBanner(paid: true);
    }

    public void HideBanner(string adUnitId)
    {
        if (_bannerShown?.id == adUnitId) _bannerShown = null;
        RefreshBanner(paid: false);
    }

    public void LoadInterstitial(string adUnitId) => Load(UnitFor(adUnitId, Kind.Interstitial));
    /// <summary>
    /// An unknown id is registered as an Idle unit, so the answer is false and not an error.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => UnitFor(adUnitId, Kind.Interstitial).state == UnitState.Ready;
    public void ShowInterstitial(string adUnitId) => ShowFullscreen(UnitFor(adUnitId, Kind.Interstitial));

    public void LoadRewardedAd(string adUnitId) => Load(UnitFor(adUnitId, Kind.Rewarded));
    public bool IsRewardedAdReady(string adUnitId) => UnitFor(adUnitId, Kind.Rewarded).state == UnitState.Ready;
    public void ShowRewardedAd(string adUnitId) => ShowFullscreen(UnitFor(adUnitId, Kind.Rewarded));

    /// <summary>
    /// Escape while the full-window ad shows: it presses the ad's cross when the cross is shown and does nothing
    /// otherwise; either way the key goes no further, to the panels under the ad. False with no ad showing.
    /// </summary>
    public bool TakeEscape()
    {
        if (_showing is null) return false;
        if (_views?.close is { } close && close.gameObject.activeInHierarchy && close.interactable) close.onClick.Invoke();
        return true;
    }

    /// <summary>The close control of the full-window ad: before the end a rewarded ad pays nothing.</summary>
    public void CloseFullscreen()
    {
        if (_showing is null) return;
        // With a 5-second limit and 3 seconds shown, secondsLeft is 2 and the call is ignored. A
        // rewarded ad may be closed early, without its reward.
        if (_showing.kind == Kind.Interstitial && secondsLeft > 0) return;
        Hide();
    }

    /// <summary>The ad's button: counts the click, closes the ad and opens the song it promotes.</summary>
    public void OpenPromotedSong()
    {
        if (_showing is not { } unit) return;
        var song = unit.creative;
        if (unit.kind == Kind.Rewarded) RewardedClicked?.Invoke(unit.id, Info(unit));
        // Closing first restores the time scale and removes the ad window before the song opens.
        // Leaving a rewarded ad this way before its end earns no reward.
        Hide();
        if (song is not null) openSong?.Invoke(song);
    }

    private void OpenBannerSong()
    {
        if (_bannerShown?.creative is { } song) openSong?.Invoke(song);
    }

    protected override void Update()
    {
        if (_initializing)
        {
            _initializing = false;
            Initialized?.Invoke();
        }
        float dt = Time.unscaledDeltaTime;
        foreach (var unit in _units.Values)
        {
            if (unit.state != UnitState.Loading) continue;
            unit.loadLeft -= dt;
            if (unit.loadLeft <= 0) QueueFinishLoad(unit);
        }
        if (_showing is { } showing) TickFullscreen(showing, dt);
        while (_events.TryDequeue(out var e)) e();
    }

    // Apart from the loop: a lambda there would make its captured unit a closure on every pass, every frame.
    private void QueueFinishLoad(Unit unit) => _events.Enqueue(() => FinishLoad(unit));

    protected override void OnDestroy()
    {
        // If the component goes away during an ad, Hide will not run, and the game would stay
        // paused without this.
        if (_showing is not null) Time.timeScale = _timeScaleBefore;
        // The canvas is marked to survive scene changes, so it has to be destroyed by hand.
        if (_views is not null) Destroy(_views.canvas);
    }

    private Unit UnitFor(string id, Kind kind)
    {
        if (!_units.TryGetValue(id, out var unit)) _units[id] = unit = new Unit(id, kind);
        return unit;
    }

    /// <summary>
    /// Built on first need, so a session without ads creates no canvas.
    /// </summary>
    private HouseAdViews Views() => _views ??= new HouseAdViews(CloseFullscreen, OpenPromotedSong, OpenBannerSong);

    private void Load(Unit unit)
    {
        if (unit.state is UnitState.Loading or UnitState.Ready or UnitState.Showing) return;
        StartLoad(unit);
    }

    private static void StartLoad(Unit unit)
    {
        unit.state = UnitState.Loading;
        // A zero or negative setting finishes the load in the next pass over the units.
        unit.loadLeft = Math.Max(0, settings.loadSeconds);
    }

    private void FinishLoad(Unit unit)
    {
        if (unit.state != UnitState.Loading) return;
        var error = LoadError(unit.kind);
        if (error is not null)
        {
            unit.state = UnitState.Idle;
            if (unit.kind == Kind.Banner)
            {
                // A banner keeps trying by itself, as banner views do.
                unit.state = UnitState.Loading;
                // With the default 1-second load, the next attempt ends 6 seconds later. The unit
                // stays in Loading, so CreateBanner does not start another load meanwhile.
                unit.loadLeft = BannerRetrySeconds + Math.Max(0, settings.loadSeconds);
                BannerLoadFailed?.Invoke(unit.id, error);
            }
            else if (unit.kind == Kind.Interstitial) InterstitialLoadFailed?.Invoke(unit.id, error);
            else RewardedLoadFailed?.Invoke(unit.id, error);
            return;
        }
        unit.state = UnitState.Ready;
        // An empty catalogue still counts as a successful load; ShowCreative then uses its
        // fallback texts.
        unit.creative = catalogue.Count == 0 ? null : catalogue[GameRandom.Range(0, catalogue.Count)];
        if (unit.kind == Kind.Banner)
        {
            BannerLoaded?.Invoke(unit.id, Info(unit));
            // Makes a banner appear that was asked for before it had loaded, and reports its
            // impression.
            RefreshBanner(paid: true);
        }
        else if (unit.kind == Kind.Rewarded) RewardedLoaded?.Invoke(unit.id, Info(unit));
    }

    /// <summary>
    /// Decides the outcome of one load. With failLoads at 2, the first two loads of a kind fail
    /// with NetworkError and the third goes on to the fill test; other kinds have their own count.
    /// </summary>
    private AdError? LoadError(Kind kind)
    {
        if (_failedLoads[(int)kind] < settings.failLoads)
        {
            _failedLoads[(int)kind]++;
            return new AdError(AdErrorCode.NetworkError, "The house ad could not be loaded");
        }
        // With fillRate 0.25, a draw of 0.6 gives no fill and 0.1 succeeds. At 1 or more nothing
        // is drawn.
        if (settings.fillRate < 1 && GameRandom.value >= settings.fillRate) return new AdError(AdErrorCode.NoFill, "No house ad to fill this unit");
        return null;
    }

    private void RefreshBanner(bool paid)
    {
        // Hiding a banner that was never shown must not build the canvas.
        if (_views is null && _bannerShown is null) return;
        var views = Views();
        bool visible = _bannerShown is { state: UnitState.Ready };
        bool wasVisible = views.banner.activeSelf;
        if (visible) views.ShowCreative(_bannerShown!.creative, forBanner: true);
        views.banner.SetActive(visible);
        // An impression is reported only on the change from hidden to visible, so calling
        // ShowBanner again on a visible strip reports nothing.
        if (visible && !wasVisible && paid) BannerRevenuePaid?.Invoke(_bannerShown!.id, Info(_bannerShown!));
    }

    private void ShowFullscreen(Unit unit)
    {
        bool rewarded = unit.kind == Kind.Rewarded;
        AdError? error = null;
        if (_showing is not null) error = new AdError(AdErrorCode.FullscreenAdAlreadyShowing, "Another ad is showing");
        else if (unit.state != UnitState.Ready) error = new AdError(AdErrorCode.FullscreenAdNotReady, "No ad is loaded for this unit");
        else if (settings.failDisplay) error = new AdError(AdErrorCode.DisplayFailed, "The house ad could not be shown");
        if (error is not null)
        {
            // A failed show uses up a loaded ad, so the unit must be loaded again. A unit that is
            // Loading or Showing keeps its state, so the ad on screen is not disturbed.
            if (unit.state == UnitState.Ready) unit.state = UnitState.Idle;
            // Interstitial display failures are not reported to the game: it only listens to rewarded ones.
            if (rewarded) _events.Enqueue(() => RewardedDisplayFailed?.Invoke(unit.id, error, Info(unit)));
            return;
        }
        unit.state = UnitState.Showing;
        _showing = unit;
        _shownFor = 0;
        _rewardPaid = false;
        // No other ad is showing at this point, so this reads the game's own scale and not the 0
        // set by an earlier ad.
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0;
        var views = Views();
        views.ShowCreative(unit.creative, forBanner: false);
        views.fullscreen.SetActive(true);
        UpdateCountdown(unit);
        var info = Info(unit);
        // Queued so that the game hears of the display after its show call has returned, with the
        // display before the revenue.
        _events.Enqueue(() =>
        {
            if (rewarded)
            {
                RewardedDisplayed?.Invoke(unit.id, info);
                RewardedRevenuePaid?.Invoke(unit.id, info);
            }
            else
            {
                InterstitialDisplayed?.Invoke(unit.id, info);
                InterstitialRevenuePaid?.Invoke(unit.id, info);
            }
        });
    }

    private void TickFullscreen(Unit unit, float dt)
    {
        _shownFor += dt;
        // With 15 seconds required, the first tick at or past 15 queues the reward, and
        // _rewardPaid prevents a second one. An interstitial never gets here and waits for the
        // player to close it.
        if (unit.kind == Kind.Rewarded && !_rewardPaid && _shownFor >= LengthOf(unit))
        {
            // Watched to the end: the reward, then the ad closes by itself.
            _rewardPaid = true;
            var info = Info(unit);
            _events.Enqueue(() => RewardedReceivedReward?.Invoke(unit.id, new AdReward("coins", 1), info));
            // Queued behind the reward, so the game's callback runs before the hidden event and
            // the reload it causes.
            _events.Enqueue(Hide);
            return;
        }
        UpdateCountdown(unit);
    }

    private void UpdateCountdown(Unit unit)
    {
        var views = Views();
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when the time is really over.
        int left = (int)MathF.Ceiling(secondsLeft);
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        if (unit.kind == Kind.Rewarded)
        {
            views.countdown.text = left > 0 ? "Reward in " + seconds + " s" : "Reward earned";
            views.close.gameObject.SetActive(true);
        }
        else
        {
            views.countdown.text = left > 0 ? "Close in " + seconds + " s" : "";
            views.close.gameObject.SetActive(left <= 0);
        }
    }

    /// <summary>
    /// Ends the showing ad for the close control, the promoted-song button and the finished reward
    /// alike; with none showing it does nothing.
    /// </summary>
    private void Hide()
    {
        if (_showing is not { } unit) return;
        _showing = null;
        // Must precede the hidden event: the manager's handler loads the next ad at once, and Load
        // ignores a unit that is still Showing.
        unit.state = UnitState.Idle;
        Time.timeScale = _timeScaleBefore;
        _views?.fullscreen.SetActive(false);
        var info = Info(unit);
        if (unit.kind == Kind.Rewarded) RewardedHidden?.Invoke(unit.id, info);
        else InterstitialHidden?.Invoke(unit.id, info);
    }

    private static float LengthOf(Unit unit) =>
        unit.kind == Kind.Rewarded ? settings.rewardedSeconds : settings.interstitialCloseSeconds;

    /// <summary>
    /// Revenue is 0 for house ads, so impressions are reported without earning anything.
    /// </summary>
    private static AdInfo Info(Unit unit) => new(unit.id, unit.kind switch
    {
        Kind.Banner => BannerFormat,
        Kind.Interstitial => InterstitialFormat,
        _ => RewardedFormat,
    }, NetworkName, 0);
}
