using System.Globalization;
using Melodune.Game.Ads;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Models;

namespace Melodune.Game.Catalogue;

/// <summary>A song row of any list: shows the song and routes a tap to playing, the single-song display or buying.</summary>
public sealed class SongButton : Component
{
    public Text? titleTxt, artistTxt, priceTxt;
    public Image? songImage;
    public Sprite? songSprite;
    public ReadData.Song? song;
    /// <summary>The song as the catalogue's rules see it, set by the list that made the row.</summary>
    public Models.ChartRecord? record;
    public int id = -1;
    public bool isCombined;
    public int price;
    public bool individualSong;
    public GameObject? adIcon;
    public bool isAd;
    public GameObject? masterParent;
    /// <summary>The session's wallet, handed in by the scene that builds the row.</summary>
    public Models.Wallet? wallet;

    /// <summary>After the artist of an imported song: it is the player's own, and its scores stay on this device.</summary>
    public const string ImportedMark = " \u00b7 imported, local only";

    private static CloudProfile profile => SaveData.instance.cloudProfile;
    private Models.Wallet purse => wallet ?? RunState.Current.wallet.model;

    public void Setup(GameObject? parent, int i, bool combined, ReadData.Song s, string paidPrice, bool individual, bool ad)
    {
        id = i;
        isCombined = combined;
        isAd = ad;
        song = s;
        masterParent = parent;
        individualSong = individual;
        if (paidPrice.Length > 0) price = int.TryParse(paidPrice, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
        if (titleTxt is not null) titleTxt.text = s.title;
        if (artistTxt is not null) artistTxt.text = ReadData.IsImported(s.track) ? s.artist + ImportedMark : s.artist;
        if (priceTxt is not null) priceTxt.text = paidPrice;
        if (ad) adIcon?.SetActive(true);
        songSprite = SongArt.Load(s.track);
        if (songSprite is null) return;
        if (songImage is not null)
        {
            songImage.sprite = songSprite;
            songImage.color = Color.white;
        }
    }

    /// <summary>
    /// Adds the stars to a played row once the tutorial is done. The count is stored in PlayerPrefs
    /// under the bare track id.
    /// </summary>
    protected override void Start()
    {
        if (song is null || !tutorialDone) return;
        if (!ShowScores()) return;
        int stars = PlayerPrefs.HasKey(song.track) ? PlayerPrefs.GetInt(song.track) : 0;
        if (stars <= 0 || transform.childCount <= 4) return;
        var row = transform.GetChild(4);
        row.gameObject.SetActive(true);
        // A star is lit by activating its first child: 2 stars light positions 0 and 1. More stars
        // than positions are ignored.
        for (int k = 0; k < stars && k < row.childCount; k++)
            if (row.GetChild(k).childCount > 0) row.GetChild(k).GetChild(0).gameObject.SetActive(true);
    }

    /// <summary>
    /// Runs on each enable, so scores and ownership that changed while the row was hidden are
    /// picked up; before Setup there is no song and nothing happens.
    /// </summary>
    protected override void OnEnable()
    {
        if (song is null) return;
        if (owned) Child(4)?.SetActive(false);
        if (tutorialDone) ShowScores();
    }

    private static bool tutorialDone => PlayerPrefs.GetInt(database.TutorialShownKey, 0) == 1;

    /// <summary>
    /// Parts of the row are found by child position, so reordering the children of the row object
    /// breaks the lookups of 2 and 4 to 8. A row with fewer children gives null and the step is
    /// skipped.
    /// </summary>
    private GameObject? Child(int i) => transform.childCount > i ? transform.GetChild(i).gameObject : null;

    /// <summary>Best scores on a score row of a played song, else the not-played marker; true when the scores show.</summary>
    private bool ShowScores()
    {
        // Both conditions count: a row whose object name lacks "SongBtn" shows the not-played
        // marker even for a played song.
        bool played = PlayerPrefs.GetInt("played" + song!.track, 0) == 1 && gameObject.name.Contains("SongBtn", StringComparison.Ordinal);
        Child(2)?.SetActive(!played);
        for (int i = 5; i <= 8; i++) Child(i)?.SetActive(played);
        if (!played) return false;
        if (Child(5)?.GetComponent<Text>() is { } rockstar) rockstar.text = profile.learnHighScore.GetValueOrDefault(song.track).ToString(CultureInfo.InvariantCulture);
        if (Child(6)?.GetComponent<Text>() is { } legend) legend.text = profile.challengeHighScore.GetValueOrDefault(song.track).ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// An entry with the value false does not count as owned.
    /// </summary>
    private bool owned => song is not null && profile.purchasedSongs.TryGetValue(song.track, out bool o) && o;

    /// <summary>Starts the row's song.</summary>
    public void OnClickButton()
    {
        if (song is null) return;
        GameManager.instance.TapSound();
        var bm = ButtonManager.instance;
        SongPictures.Show(bm, songSprite);
        // Both calls get the row's id and track; isCombined alone decides which one runs.
        if (isCombined) bm.searchedSong(id, song.track);
        else bm.searchedSong2(id, song.track);
        database.instance?.SetupTutorialReward(song.track);
        bm.isAdSong = isAd;
    }

    /// <summary>Opens the bundle pop-up; the tap is played here, for the pop-up plays none.</summary>
    public void OnClickPopUp()
    {
        GameManager.instance.TapSound();
        ButtonManager.instance.openPopUp();
    }

    /// <summary>Closes the first-play panel around the list this row stands in.</summary>
    public void TurnOffTutParent() => database.instance?.FirstTimeGamePlayParent?.SetActive(false);

    /// <summary>Shows the song in the single-song pop-up, whose buy button then buys this row's song only.</summary>
    public void OpenIndividualSongDisplay()
    {
        if (song is null) return;
        Debug.Log("Settt individual");
        var bm = ButtonManager.instance;
        if (bm.individualDisplay is { } display)
        {
            display.buyBtn?.onClick.RemoveAllListeners();
            display.buyBtn?.onClick.AddListener(OnClickPurchaseButton);
            display.record = record;
            if (display.songName is not null) display.songName.text = song.title;
            if (display.artistName is not null) display.artistName.text = song.artist;
            if (display.priceTxt is not null) display.priceTxt.text = price.ToString(CultureInfo.InvariantCulture) + " Diamonds";
            if (songSprite is not null && display.songImage is not null)
            {
                display.songImage.sprite = songSprite;
                display.songImage.color = Color.white;
            }
        }
        bm.browserPopPanel?.SetActive(true);
    }

    /// <summary>Plays the song when it may be played; otherwise buys it with diamonds, or claims it for an hour by a rewarded ad.</summary>
    public void OnClickPurchaseButton()
    {
        if (song is not { } s) return;
        var db = database.instance;
        bool claimed = db is not null && db.AdClaimSongs.ContainsKey(s.track);
        if (owned || (isAd && claimed))
        {
            OnClickButton();
            return;
        }
        if (isAd)
        {
            if (AdManager.Instance is not { } ads || !ads.IsRewardedAdReady())
            {
                ButtonManager.instance.ShowNoAdsPopUp();
                return;
            }
            ads.ShowRewardedVideoAd(() =>
            {
                if (db is null) return;
                db.RecordClaim(s.track);
                db.AdTimeOver(s.track, database.AdClaimSeconds);
                OnClickButton();
            });
            return;
        }
        if (!DiamondCheck.CanPay(purse, price)) return;
        int paid = price;
        if (purse.BuySong(s.track, paid, () =>
            {
                if (individualSong) ButtonManager.instance.closeBrowserPopUp();
                else if (transform.childCount > 4) transform.GetChild(4).gameObject.SetActive(false);
            }) != Models.Purchase.Bought) return;
        setStatisticsData(s.track, "individual", paid);
        price = 0;
    }

    /// <summary>The calendar's gift: the song is owned from now on, for no diamonds.</summary>
    public void UnlockSong()
    {
        if (song is null) return;
        RunState.Current.wallet.coinsManager?.purchased?.Play();
        purse.GiveSong(song.track, () =>
        {
            setStatisticsData(song.track, "free", 0);
            price = 0;
            RunState.Current.rewards.dailyRewards?.SongPicked();
        });
    }

    /// <summary>The missions' gift: the song is claimed from now, as a watched ad would claim it.</summary>
    public void UnlockSong1Day()
    {
        if (song is null) return;
        Debug.Log("Unlock 1 Day");
        if (database.instance is { } db) db.GiveClaim(song.track, database.OneDaySeconds, OneDaySongPicked);
        else OneDaySongPicked();
    }

    private static void OneDaySongPicked() => RunState.Current.rewards.missionManager?.OneDaySongPicked();

    /// <summary>
    /// Without a database component the record is dropped and the purchase still goes through.
    /// </summary>
    private static void setStatisticsData(string id, string type, int amount) => database.instance?.setStatisticsData(id, type, amount);
}
