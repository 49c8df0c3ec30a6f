using System.Globalization;
using Melodune.Game.Ads;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Models;

namespace Melodune.Game.Progression;

/// <summary>
/// The wallet: shows the coin and diamond balances, sells coin packs for diamonds, pays 20 coins for a watched
/// rewarded video (then cools down for 900 s of game time) and for the collect button, and owns the two sounds
/// every purchase and refusal in the game plays.
/// </summary>
public sealed class CoinsManager : Component
{
    public static CoinsManager instance { get => RunState.Current.wallet.coinsManager!; set => RunState.Current.wallet.coinsManager = value; }
    /// <summary>The video reward's cooldown is running.</summary>
    public static bool ad { get => RunState.Current.wallet.ad; set => RunState.Current.wallet.ad = value; }
    /// <summary>Seconds of game time elapsed in the cooldown.</summary>
    public static float sec { get => RunState.Current.wallet.sec; set => RunState.Current.wallet.sec = value; }

    public const float CooldownSeconds = 900;
    public const int VideoCoins = 20, CollectCoins = 20;
    /// <summary>When the running video cooldown ends on the device clock (UTC ticks), so that it outlasts a restart.</summary>
    public const string CooldownEndKey = "VideoCooldownEnd";

    private static readonly Color Label0 = new(1, 1, 1, 1), Label1 = new(1, 1, 180 / 255f, 1);
    private static readonly Color Label0Dim = new(1, 1, 1, 128 / 255f), Label1Dim = new(1, 1, 180 / 255f, 128 / 255f);

    public Text? coinsTxt, diamondsTxt;
    public AudioSource? purchased, error;
    public GameObject? AdBtn, CollectBtn;
    /// <summary>The session's wallet, handed in by the scene that builds this component.</summary>
    public Models.Wallet? model;

    private static CloudProfile profile => SaveData.instance.cloudProfile;
    private Models.Wallet wallet => model ?? RunState.Current.wallet.model;

    protected override void Awake()
    {
        instance = this;
        if (!ad) RestoreCooldown();
    }

    // The cooldown of an earlier start goes on for what is left of it on the device clock, never longer than a
    // whole cooldown; an end more than a day ahead was stored under a wrong clock and is dropped.
    private static void RestoreCooldown()
    {
        if (!PlayerPrefs.HasKey(CooldownEndKey)) return;
        var now = Clock.UtcNow;
        bool read = long.TryParse(PlayerPrefs.GetString(CooldownEndKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks;
        var end = read ? new DateTime(ticks, DateTimeKind.Utc) : now;
        if (read && StoredClock.IsFromWrongClock(end, now))
            Debug.LogWarning("The video cooldown was to end " + end.ToString(MissionManager.DateCulture) + ", ahead of the clock: dropped");
        else if (end > now)
        {
            ad = true;
            sec = CooldownSeconds - (float)Math.Min((end - now).TotalSeconds, CooldownSeconds);
            return;
        }
        PlayerPrefs.DeleteKey(CooldownEndKey);
        PlayerPrefs.Save();
    }

    private static void StoreCooldownEnd()
    {
        var end = Clock.UtcNow.AddSeconds(CooldownSeconds);
        PlayerPrefs.SetString(CooldownEndKey, end.Ticks.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    protected override void Update()
    {
        if (coinsTxt is not null) coinsTxt.text = profile.coins.ToString(CultureInfo.InvariantCulture);
        if (diamondsTxt is not null) diamondsTxt.text = profile.diamonds.ToString(CultureInfo.InvariantCulture);
        if (!ad) return;
        sec += Time.deltaTime;
        DimAdButton();
        if (sec >= CooldownSeconds)
        {
            readyReward();
            sec = 0;
            ad = false;
            PlayerPrefs.DeleteKey(CooldownEndKey);
            PlayerPrefs.Save();
        }
    }

    public void add200coins() => CoinPack(200, 10);
    public void add500coins() => CoinPack(500, 20);
    public void add1250coins() => CoinPack(1250, 40);
    public void add3000coins() => CoinPack(3000, 80);

    private void CoinPack(int coins, int price)
    {
        string amount = coins.ToString(CultureInfo.InvariantCulture);
        Analytics.LogEvent("coins_clicked" + amount);
        if (wallet.BuyCoins(coins, price, () => purchased?.Play()) != Models.Purchase.Bought)
        {
            error?.Play();
            return;
        }
        Analytics.LogEvent("coins_recived" + amount);
    }

    public void adReward()
    {
        Analytics.LogEvent("watch_ad_clicked");
        // The button is dimmed while cooling; a press that still gets here (a tool, a script) earns nothing twice.
        if (ad) return;
        var ads = AdManager.Instance;
        if (ads is null || !ads.IsRewardedAdReady())
        {
            ButtonManager.instance.ShowNoAdsPopUp();
            return;
        }
        ads.ShowRewardedVideoAd(() =>
        {
            wallet.Pay(VideoCoins, 0, () =>
            {
                // The reward may come after a scene reload: the wallet of the scene then showing is dimmed.
                if (IsAlive(RunState.Current.wallet.coinsManager)) instance.DimAdButton();
                ad = true;
                StoreCooldownEnd();
            });
        });
    }

    public void readyReward()
    {
        if (AdBtn is null) return;
        if (AdBtn.GetComponent<Button>() is { } button) button.interactable = true;
        SetLabelColours(Label0, Label1);
    }

    public void dailyReward()
    {
        purchased?.Play();
        wallet.Pay(CollectCoins, 0, () =>
        {
            CollectBtn?.SetActive(false);
            AdBtn?.SetActive(true);
        });
    }

    public void unReadyDailyReward()
    {
        CollectBtn?.SetActive(false);
        AdBtn?.SetActive(true);
    }

    public void readyDailyReward()
    {
        CollectBtn?.SetActive(true);
        AdBtn?.SetActive(false);
    }

    private void DimAdButton()
    {
        if (AdBtn is null) return;
        if (AdBtn.GetComponent<Button>() is { } button) button.interactable = false;
        SetLabelColours(Label0Dim, Label1Dim);
    }

    private void SetLabelColours(Color first, Color second)
    {
        var t = AdBtn!.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Text>() is { } a) a.color = first;
        if (t.childCount > 1 && t.GetChild(1).gameObject.GetComponent<Text>() is { } b) b.color = second;
    }
}
