using System.Globalization;
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Catalogue;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

public sealed partial class database
{
    /// <summary>The chart holds this many songs; the lists are made from exactly these records.</summary>
    public const int SongCount = Models.Catalogue.SongCount;
    public const string TutorialShownKey = "TutorialShown";
    public static readonly string[] BundleTracks1 = [.. Models.Catalogue.Bundle1.tracks];
    public static readonly string[] BundleTracks2 = [.. Models.Catalogue.Bundle2.tracks];

    // Scene references, set by the scene builder.
    public ReadData? RD;
    /// <summary>
    /// A list or row template left null is skipped, so a scene may leave some of them out.
    /// </summary>
    public Transform? homeContent, myMusicContent, browseSoloContent, LockSongContent, LockSong1DayContent;
    public Transform? FirstTimeGamePlay, TutorialRewardContainer, toBuyContent, freeSongContent, content;
    public GameObject? myMusicHeading, Loading, FirstTimeGamePlayParent;
    public Prefab? songButton, songButtonHome, songButtonAd, songButtonTutorial, songButtonReward, soloSong, buySong, LockSong, LockSong1Day, bbb;

    /// <summary>Whether the player is signed in; the lists wait for it. The scene wires it to the sign-in component.</summary>
    public Func<bool> signedIn = () => true;

    /// <summary>How many list rebuilds have run, for checks that one request gives one rebuild.</summary>
    public int rebuilds { get; private set; }

    private bool _builtForPlayer, _settled;
    /// <summary>The scale of the rows of the two unlock panels.</summary>
    public const float PanelRowScale = 0.6f;
    private static readonly Vector3 PanelScale = new(PanelRowScale, PanelRowScale, PanelRowScale);

    protected override void Start()
    {
        // Over every panel, so that no tap pays into a profile that is still to be replaced by the stored one.
        Loading?.transform.SetAsLastSibling();
        Loading?.SetActive(true);
        done = true;
        foreach (var bundle in Models.Catalogue.Bundles) MakeBundle(bundle);
        LoadClaims();
    }

    protected override void Update()
    {
        // What the player owns is known once they are signed in and their profile is loaded.
        if (!_builtForPlayer && ISignInFlag.Current is { signIn: true })
        {
            _builtForPlayer = true;
            done = true;
        }
        if (done && signedIn())
        {
            Rebuild();
            // The lists for the signed-in player are the start-up's last large build.
            if (_builtForPlayer && !_settled)
            {
                _settled = true;
                Application.CollectAfterStartUp();
            }
        }
    }

    public static bool IsSongInAnyBundle(string songId) => Models.Catalogue.IsSongInAnyBundle(songId);

    /// <summary>Takes the song out of the tutorial reward list once it has been started.</summary>
    public void SetupTutorialReward(string track)
    {
        if (TutorialRewardContainer is null) return;
        // Runs backwards because Remove detaches the row at once and the rows after it move down
        // one index.
        for (int i = TutorialRewardContainer.childCount - 1; i >= 0; i--)
        {
            var row = TutorialRewardContainer.GetChild(i).gameObject;
            if (row.GetComponent<TutorialSong>() is { } t && t.track == track) Remove(row);
        }
    }

    /// <summary>Fills <paramref name="list"/> with a row for each bundle the player has not bought yet.</summary>
    public void OfferBundles(Transform list)
    {
        foreach (var bundle in Models.Catalogue.BundlesToOffer(ListProfile())) MakeBundle(bundle, list);
    }

    private void MakeBundle(Bundle bundle, Transform? list = null)
    {
        list ??= content;
        if (bbb is null || list is null) return;
        var row = bbb.Instantiate(list);
        row.transform.SetAsFirstSibling();
        row.transform.localScale = Vector3.One;
        row.GetComponent<BundleButton>()?.SetupBundle(new Dictionary<string, object>
        {
            ["id"] = bundle.id,
            ["name"] = bundle.name,
            ["coins"] = bundle.coins,
            ["cost"] = bundle.cost,
            ["tracks"] = bundle.tracks.ToList(),
        });
    }

    private void Rebuild()
    {
        Loading?.SetActive(true);
        Clear();
        PlaceSongs();
        myMusicHeading?.transform.SetAsFirstSibling();
        // An order the player chose for My Music is put back over the list's own.
        RunState.Current.instances.buttonManager?.Recent?.GetComponent<MyMusic>()?.ApplyChosenOrder();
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
        // These three lists can hold other children, such as a heading, so only rows with a
        // SongButton go; the lists in the second loop are emptied completely.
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
        // PlaceSongs adds the songs again; without this each rebuild would repeat them.
        RunState.Current.rewards.missionManager?.songsTrack.Clear();
    }

    // Taken out of its list at once, so the new rows are placed and ordered among the living ones only.
    private static void Remove(GameObject row)
    {
        row.SetActive(false);
        row.transform.SetParent(null, false);
        Destroy(row);
    }

    /// <summary>The lists' rules over the chart this manager reads; the same object while the chart file stays.</summary>
    public Models.Catalogue? catalogue => RD is null ? null : RunState.Current.catalogue.ModelOf(RD.Records);

    /// <summary>What the lists are computed from: the profile's songs and bundles, the claims, the tutorial.</summary>
    public CatalogueProfile ListProfile()
    {
        var profile = SaveData.instance.cloudProfile;
        return new CatalogueProfile
        {
            purchasedSongs = profile.purchasedSongs,
            purchasedBundles = profile.purchasedBundles,
            claimed = AdClaimSongs.Keys.ToHashSet(StringComparer.Ordinal),
            tutorialDone = PlayerPrefs.GetInt(TutorialShownKey, 0) == 1,
        };
    }

    private void PlaceSongs()
    {
        if (catalogue is not { } model) return;
        _texts.Clear();
        var lists = model.Lists(ListProfile());
        var made = new Dictionary<SongRow, GameObject>(ReferenceEqualityComparer.Instance);
        var missions = RunState.Current.rewards.missionManager;
        foreach (var step in lists.steps)
        {
            switch (step)
            {
                case RowPlaced p:
                    if (Place(p) is { } row) made[p.row] = row;
                    if (p.list == SongList.browseSoloContent) browseSoloContent?.SetAsLastSibling();
                    break;
                case FreeSongFound f:
                    Debug.Log("Free Songs = " + f.song.title);
                    break;
                case MissionSongAdded m:
                    missions?.songsTrack.Add(Text(m.song));
                    break;
                case SongUnpriced u:
                    Debug.LogError($"Chart record {u.song.index} ({u.song.track}) has the price \"{RD!.Peek(u.song.index)?.cost}\", not a whole number; it is in no list");
                    break;
            }
        }
        if (FirstTimeGamePlay is not null)
        {
            Debug.Log("Tutorial Songs Count = " + FirstTimeGamePlay.childCount);
            foreach (var s in lists.firstPlaySongs)
                if (songButtonTutorial is not null) Debug.Log(s.title + "   " + s.track);
        }
        foreach (SongList list in Enum.GetValues<SongList>())
        {
            // Rows of a list come first, in the model's order; only My Music holds another child, its heading.
            var rows = lists[list];
            for (int k = 0, at = 0; k < rows.Count; k++)
                if (made.TryGetValue(rows[k], out var row)) row.transform.SetSiblingIndex(at++);
        }
    }

    // The rows of one song share one text record, as the song rows and the missions expect.
    private readonly Dictionary<int, ReadData.Song> _texts = new();

    private ReadData.Song Text(ChartRecord s)
    {
        if (!_texts.TryGetValue(s.index, out var text)) _texts[s.index] = text = RD?.Peek(s.index) ?? new ReadData.Song();
        return text;
    }

    private GameObject? Place(RowPlaced p)
    {
        var (list, r) = (p.list, p.row);
        var (content, owner) = list switch
        {
            SongList.homeContent => (homeContent, Owner(b => b.Home)),
            SongList.myMusicContent => (myMusicContent, Owner(b => b.Recent)),
            SongList.browseSoloContent => (browseSoloContent, Owner(b => b.Browse)),
            SongList.LockSongContent => (LockSongContent, RunState.Current.rewards.dailyRewards?.UnlockSongPanel),
            SongList.LockSong1DayContent => (LockSong1DayContent, RunState.Current.rewards.missionManager?.UnlockSong1DayPanel),
            SongList.FirstTimeGamePlay => (FirstTimeGamePlay, FirstTimeGamePlayParent),
            _ => (TutorialRewardContainer, Owner(b => b.TutorialRewadPanal)),
        };
        var template = r.template switch
        {
            RowTemplate.songButton => songButton,
            RowTemplate.songButtonHome => songButtonHome,
            RowTemplate.songButtonAd => songButtonAd,
            RowTemplate.songButtonTutorial => songButtonTutorial,
            RowTemplate.songButtonReward => songButtonReward,
            RowTemplate.soloSong => soloSong,
            RowTemplate.buySong => buySong,
            RowTemplate.LockSong => LockSong,
            _ => LockSong1Day,
        };
        if (template is null || content is null) return null;
        var row = template.Instantiate(content);
        row.transform.localScale = list is SongList.LockSongContent or SongList.LockSong1DayContent ? PanelScale : Vector3.One;
        if (p.first) row.transform.SetAsFirstSibling();
        else row.transform.SetAsLastSibling();
        if (r.name is { } name) row.name = name;
        var text = Text(r.song);
        string price = r.price?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (row.GetComponent<SongButton>() is { } button)
        {
            button.Setup(owner, r.song.index, r.song.combine, text, price, r.individual, r.ad);
            button.record = r.song;
        }
        row.GetComponent<TutorialSong>()?.Setup(owner, text);
        row.GetComponent<BundlesOffer>()?.Apply();
        return row;
    }

    /// <summary>
    /// Without a button manager the owner is null, but the row is still made.
    /// </summary>
    private static GameObject? Owner(Func<ButtonManager, GameObject?> panel) =>
        RunState.Current.instances.buttonManager is { } bm ? panel(bm) : null;
}
