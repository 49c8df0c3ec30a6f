using Melodune.Game.Play;

namespace Melodune.Game.Catalogue;

/// <summary>A bundle row: its songs, price and coins, and its buy button.</summary>
public sealed class BundleButton : Component
{
    public Text? bundleName, description, pricetxt, coinstxt;
    public List<Text> tracks = new();
    public Image? songImage;
    public GameObject? buyBtn;
    public Dictionary<string, object> bundle = new();
    public int coins;
    public int price;
    public List<string> bundleTracks = new();
    public List<string> trackSSS = new();
    public string bundlesID = "";

    public void SetupBundle(Dictionary<string, object> bundles)
    {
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
        for (int k = 0; k < trackSSS.Count && k < tracks.Count; k++)
        {
            tracks[k].text = Search.instance?.searchTrackName(trackSSS[k]) ?? "Song";
            tracks[k].gameObject.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        if (bundlesID.Length > 0 && SaveData.instance.cloudProfile.purchasedBundles.TryGetValue(bundlesID, out bool bought) && bought)
            Destroy(gameObject);
    }

    /// <summary>Buys the bundle: its songs are owned and its coins paid out.</summary>
    public void OnClickButton()
    {
        if (!DiamondCheck.CanPay(price)) return;
        using var change = WalletChange.Begin();
        var profile = SaveData.instance.cloudProfile;
        profile.purchasedBundles[bundlesID] = true;
        foreach (var track in bundleTracks) profile.purchasedSongs[track] = true;
        buyBtn?.SetActive(false);
        profile.diamonds -= price;
        profile.coins += coins;
        database.done = true;
    }
}
