using System.Globalization;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Catalogue;

/// <summary>A bundle row: its songs, price and coins, and its buy button.</summary>
public sealed class BundleButton : Component
{
    public Text? bundleName, description, pricetxt, coinstxt;
    public List<Text> tracks = new();
    public Image? songImage;
    public GameObject? buyBtn;
    /// <summary>Shown in the buy button's place once the bundle is bought, until the row goes at its next showing.</summary>
    public GameObject? ownedMark;
    public Dictionary<string, object> bundle = new();
    public int coins;
    public int price;
    public List<string> bundleTracks = new();
    public List<string> trackSSS = new();
    public string bundlesID = "";
    /// <summary>The session's wallet, handed in by the scene that builds the row.</summary>
    public Models.Wallet? wallet;

    public void SetupBundle(Dictionary<string, object> bundles)
    {
        // The casts unbox exactly: "coins" must hold an int and "tracks" a list of strings. A long
        // throws InvalidCastException, a missing key KeyNotFoundException.
        coins = (int)bundles["coins"];
        trackSSS = (List<string>)bundles["tracks"];
        bundlesID = bundles["id"].ToString() ?? "";
        Debug.Log("Bundle id = " + bundlesID);
        if (bundleName is not null) bundleName.text = bundles["name"].ToString() ?? "";
        bundleTracks.AddRange(trackSSS);
        int n = trackSSS.Count;
        if (description is not null) description.text = n + (n >= 2 ? " songs for" : " song for");
        if (coinstxt is not null && coins >= 1)
        {
            coinstxt.text = coins + " coins";
            coinstxt.gameObject.SetActive(true);
        }
        if (pricetxt is not null)
        {
            price = (int)bundles["cost"];
            pricetxt.text = price + " Diamond";
        }
        bundle = bundles;
        var picture = SongArt.Load(bundlesID);
        if (picture is not null && songImage is not null)
        {
            songImage.sprite = picture;
            songImage.color = Color.white;
        }
        loadName();
    }

    public void loadName()
    {
        // Stops at the shorter list: with 4 tracks and 3 labels the fourth title is not shown.
        for (int k = 0; k < trackSSS.Count && k < tracks.Count; k++)
        {
            tracks[k].text = Search.instance?.searchTrackName(trackSSS[k]) ?? "Song";
            tracks[k].gameObject.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        // Until SetupBundle has run the id is empty and the lookup is skipped.
        if (bundlesID.Length > 0 && SaveData.instance.cloudProfile.purchasedBundles.TryGetValue(bundlesID, out bool bought) && bought)
            Destroy(gameObject);
    }

    /// <summary>
    /// Shows the bundle in the single-song pop-up, as a song of the shop is shown: the player confirms with its buy
    /// button, which then buys this bundle only, or leaves with its close button.
    /// </summary>
    public void OpenBundleDisplay()
    {
        var bm = ButtonManager.instance;
        if (bm.individualDisplay is { } display)
        {
            display.buyBtn?.onClick.RemoveAllListeners();
            display.buyBtn?.onClick.AddListener(() =>
            {
                if (TryBuy()) bm.closeBrowserPopUp();
            });
            display.record = null;
            if (display.songName is not null) display.songName.text = bundleName?.text ?? "";
            if (display.artistName is not null)
                display.artistName.text = trackSSS.Count + (trackSSS.Count == 1 ? " song" : " songs") + (coins >= 1 ? $" + {coins} coins" : "");
            if (display.priceTxt is not null) display.priceTxt.text = price.ToString(CultureInfo.InvariantCulture) + " Diamonds";
            if (display.songImage is not null && songImage is not null)
            {
                display.songImage.sprite = songImage.sprite;
                display.songImage.color = songImage.color;
            }
        }
        bm.browserPopPanel?.SetActive(true);
    }

    /// <summary>Buys the bundle: its songs are owned and its coins paid out.</summary>
    public void OnClickButton() => TryBuy();

    private bool TryBuy()
    {
        var purse = wallet ?? RunState.Current.wallet.model;
        if (purse.OwnsBundle(bundlesID)) return false;
        if (!DiamondCheck.CanPay(purse, price)) return false;
        return purse.BuyBundle(bundlesID, bundleTracks, price, coins, () =>
        {
            buyBtn?.SetActive(false);
            // The row says what the player has now, rather than "4 songs for" leading to a button that is gone.
            description?.gameObject.SetActive(false);
            ownedMark?.SetActive(true);
            database.instance?.setStatisticsData(bundlesID, "bundle", price);
        }) == Models.Purchase.Bought;
    }
}
