using System.Globalization;
using Melodune.Game.Online;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Catalogue;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

public sealed partial class database
{
    /// <summary>The chart holds this many songs; the lists are made from exactly these records.</summary>
    public const int SongCount = 37;
    public const string TutorialShownKey = "TutorialShown";
    public static readonly string[] BundleTracks1 = ["6aa31723f7884d31b467", "3a7f1f757fad4588aa9c", "579d117d8ae34fdbba40", "b7fd0204c38642659faf"];
    public static readonly string[] BundleTracks2 = ["7106e427cf5d4e65a6f9", "31330d3436f14949a966", "2f7b2c569cc0423cbcae", "1f8f2e6b103b492cb88c"];
    private const string Bundle1Id = "1712165764", Bundle2Id = "1712311401";
    private static readonly string[] TutorialLeaders = ["Let It Go", "Cheap Thrills", "Believer"];

    // Scene references, set by the scene builder.
    public ReadData? RD;
    public Transform? homeContent, myMusicContent, browseSoloContent, LockSongContent, LockSong1DayContent;
    public Transform? FirstTimeGamePlay, TutorialRewardContainer, toBuyContent, freeSongContent, content;
    public GameObject? myMusicHeading, Loading, FirstTimeGamePlayParent;
    public Prefab? songButton, songButtonHome, songButtonAd, songButtonTutorial, songButtonReward, soloSong, buySong, LockSong, LockSong1Day, bbb;

    /// <summary>Whether the player is signed in; the lists wait for it. The scene wires it to the sign-in component.</summary>
    public Func<bool> signedIn = () => true;

    /// <summary>How many list rebuilds have run, for checks that one request gives one rebuild.</summary>
    public int rebuilds { get; private set; }

    private int songCount;
    private bool builtForPlayer, settled;
    /// <summary>The scale of the rows of the two unlock panels.</summary>
    public const float PanelRowScale = 0.6f;
    private static readonly Vector3 PanelScale = new(PanelRowScale, PanelRowScale, PanelRowScale);

    protected override void Start()
    {
        // Over every panel, so that no tap pays into a profile that is still to be replaced by the stored one.
        Loading?.transform.SetAsLastSibling();
        Loading?.SetActive(true);
        songCount = SongCount;
        done = true;
        MakeBundle(BundleTracks1, Bundle1Id);
        MakeBundle(BundleTracks2, Bundle2Id);
        LoadClaims();
    }

    protected override void Update()
    {
        // What the player owns is known once they are signed in and their profile is loaded.
        if (!builtForPlayer && GoogleLogin.instance is { signIn: true })
        {
            builtForPlayer = true;
            done = true;
        }
        if (done && signedIn())
        {
            Rebuild();
            // The lists for the signed-in player are the start-up's last large build.
            if (builtForPlayer && !settled)
            {
                settled = true;
                Application.CollectAfterStartUp();
            }
        }
    }

    public static bool IsSongInAnyBundle(string songId) => BundleTracks1.Contains(songId) || BundleTracks2.Contains(songId);

    /// <summary>Takes the song out of the tutorial reward list once it has been started.</summary>
    public void SetupTutorialReward(string track)
    {
        if (TutorialRewardContainer is null) return;
        for (int i = TutorialRewardContainer.childCount - 1; i >= 0; i--)
        {
            var row = TutorialRewardContainer.GetChild(i).gameObject;
            if (row.GetComponent<TutorialSong>() is { } t && t.track == track) Remove(row);
        }
    }

    /// <summary>Fills <paramref name="list"/> with a row for each bundle the player has not bought yet.</summary>
    public void OfferBundles(Transform list)
    {
        var bought = SaveData.instance.cloudProfile.purchasedBundles;
        // Made in reverse so they stand in the shop's order.
        foreach (var (tracks, id) in new[] { (BundleTracks1, Bundle1Id), (BundleTracks2, Bundle2Id) })
            if (!bought.TryGetValue(id, out bool b) || !b) MakeBundle(tracks, id, list);
    }

    private void MakeBundle(string[] tracks, string id, Transform? list = null)
    {
        list ??= content;
        if (bbb is null || list is null) return;
        var row = bbb.Instantiate(list);
        row.transform.SetAsFirstSibling();
        row.transform.localScale = Vector3.One;
        row.GetComponent<BundleButton>()?.SetupBundle(new Dictionary<string, object>
        {
            ["id"] = id,
            ["name"] = "Mix Hits",
            ["coins"] = 100,
            ["cost"] = 40,
            ["tracks"] = tracks.ToList(),
        });
    }

    private void Rebuild()
    {
        Loading?.SetActive(true);
        Clear();
        PlaceSongs();
        OrderTutorialList();
        MoveFreeRowsToFront(myMusicContent);
        myMusicHeading?.transform.SetAsFirstSibling();
        MoveFreeRowsToFront(homeContent);
        if (RunState.Current.instances.buttonManager is { } bm && ButtonManager.restartLevel == RestartLevelText.SongBrowser)
        {
            bm.Browse?.SetActive(true);
            ButtonManager.restartLevel = "no";
        }
        Loading?.SetActive(false);
        done = false;
        rebuilds++;
        if (RunState.Current.rewards.missionManager is { } missions) missions.ready = true;
    }

    private void Clear()
    {
        foreach (var list in new[] { homeContent, myMusicContent, browseSoloContent })
        {
            if (list is null) continue;
            for (int i = list.childCount - 1; i >= 0; i--)
                if (list.GetChild(i).GetComponent<SongButton>() is not null) Remove(list.GetChild(i).gameObject);
        }
        foreach (var list in new[] { toBuyContent, freeSongContent, LockSongContent, LockSong1DayContent, FirstTimeGamePlay, TutorialRewardContainer })
        {
            if (list is null) continue;
            for (int i = list.childCount - 1; i >= 0; i--) Remove(list.GetChild(i).gameObject);
        }
        RunState.Current.rewards.missionManager?.songsTrack.Clear();
    }

    // Taken out of its list at once, so the new rows are placed and ordered among the living ones only.
    private static void Remove(GameObject row)
    {
        row.SetActive(false);
        row.transform.SetParent(null, false);
        Destroy(row);
    }

    private void PlaceSongs()
    {
        var profile = SaveData.instance.cloudProfile;
        bool tutorialDone = PlayerPrefs.GetInt(TutorialShownKey, 0) == 1;
        for (int i = 0; i < songCount; i++)
        {
            if (RD?.Peek(i) is not { } s) continue;
            if (!int.TryParse(s.cost, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost))
            {
                Debug.LogError($"Chart record {i} ({s.track}) has the price \"{s.cost}\", not a whole number; it is in no list");
                continue;
            }
            bool paid = cost != 0, vip = s.vip == "true", adPlayable = s.playwithad == "true";
            bool owned = profile.purchasedSongs.TryGetValue(s.track, out bool o) && o;
            bool merged = s.combine == "true";
            if (vip || (paid && owned)) PlaceOwned(i, merged, s);
            else if (paid)
            {
                PlaceLocked(i, merged, s);
                if (!adPlayable) continue;
                if (AdClaimSongs.ContainsKey(s.track)) PlaceClaimed(i, merged, s);
                else PlaceAd(i, merged, s);
            }
            else if (!IsSongInAnyBundle(s.track) || owned) PlaceFree(i, merged, s, tutorialDone);
        }
    }

    private enum At { First, Last }

    private GameObject? Row(Prefab? template, Transform? list, At at, GameObject? owner, int i, bool merged, ReadData.Song s,
        string price = "", bool individual = false, bool ad = false)
    {
        if (template is null || list is null) return null;
        var row = template.Instantiate(list);
        row.transform.localScale = Vector3.One;
        if (at == At.First) row.transform.SetAsFirstSibling();
        else row.transform.SetAsLastSibling();
        row.GetComponent<SongButton>()?.Setup(owner, i, merged, s, price, individual, ad);
        row.GetComponent<BundlesOffer>()?.Apply();
        return row;
    }

    private static GameObject? Owner(Func<ButtonManager, GameObject?> panel) =>
        RunState.Current.instances.buttonManager is { } bm ? panel(bm) : null;

    private void PlaceOwned(int i, bool merged, ReadData.Song s)
    {
        Row(songButton, myMusicContent, At.First, Owner(b => b.Recent), i, merged, s);
        Row(songButtonHome, homeContent, At.Last, Owner(b => b.Home), i, merged, s);
    }

    private void PlaceFree(int i, bool merged, ReadData.Song s, bool tutorialDone)
    {
        Row(songButton, myMusicContent, At.First, Owner(b => b.Recent), i, merged, s);
        Debug.Log("Free Songs = " + s.title);
        RunState.Current.rewards.missionManager?.songsTrack.Add(s);
        Row(songButtonHome, homeContent, At.Last, Owner(b => b.Home), i, merged, s);
        if (tutorialDone) return;
        Row(songButtonTutorial, FirstTimeGamePlay, At.Last, FirstTimeGamePlayParent, i, merged, s);
        if (songButtonReward is null || TutorialRewardContainer is null) return;
        var reward = songButtonReward.Instantiate(TutorialRewardContainer);
        reward.transform.localScale = Vector3.One;
        reward.transform.SetAsLastSibling();
        reward.GetComponent<TutorialSong>()?.Setup(Owner(b => b.TutorialRewadPanal), s);
    }

    private void PlaceLocked(int i, bool merged, ReadData.Song s)
    {
        Row(soloSong, browseSoloContent, At.Last, Owner(b => b.Browse), i, merged, s, s.cost, individual: true);
        browseSoloContent?.SetAsLastSibling();
        Row(buySong, myMusicContent, At.Last, Owner(b => b.Recent), i, merged, s, s.cost);
        var panel = RunState.Current.rewards.dailyRewards?.UnlockSongPanel;
        if (Row(LockSong, LockSongContent, At.Last, panel, i, merged, s, s.cost) is { } row) row.transform.localScale = PanelScale;
    }

    private void PlaceClaimed(int i, bool merged, ReadData.Song s)
    {
        Row(songButton, myMusicContent, At.First, Owner(b => b.Recent), i, merged, s);
        RunState.Current.rewards.missionManager?.songsTrack.Add(s);
        Row(songButtonHome, homeContent, At.First, Owner(b => b.Home), i, merged, s);
    }

    private void PlaceAd(int i, bool merged, ReadData.Song s)
    {
        Row(songButtonAd, myMusicContent, At.First, Owner(b => b.Recent), i, merged, s, s.cost, ad: true);
        RunState.Current.rewards.missionManager?.songsTrack.Add(s);
        Row(buySong, homeContent, At.First, Owner(b => b.Home), i, merged, s, s.cost, ad: true);
        var panel = RunState.Current.rewards.missionManager?.UnlockSong1DayPanel;
        if (Row(LockSong1Day, LockSong1DayContent, At.Last, panel, i, merged, s, s.cost) is { } row) row.transform.localScale = PanelScale;
    }

    private void OrderTutorialList()
    {
        if (FirstTimeGamePlay is null) return;
        Debug.Log("Tutorial Songs Count = " + FirstTimeGamePlay.childCount);
        var leaders = new List<(Transform row, string title)>();
        for (int i = 0; i < FirstTimeGamePlay.childCount; i++)
        {
            var child = FirstTimeGamePlay.GetChild(i);
            if (child.GetComponent<SongButton>() is not { song: { } s }) continue;
            Debug.Log(s.title + "   " + s.track);
            if (TutorialLeaders.Contains(s.title)) leaders.Add((child, s.title));
        }
        foreach (var (row, title) in leaders)
        {
            row.gameObject.name = title;
            row.SetSiblingIndex(Array.IndexOf(TutorialLeaders, title));
        }
    }

    // Walks the list once; a row moved to the front does not change which row is visited next.
    private static void MoveFreeRowsToFront(Transform? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.childCount; i++)
        {
            var child = list.GetChild(i);
            if (child.GetComponent<SongButton>() is { price: 0, isAd: false }) child.SetAsFirstSibling();
        }
    }
}
