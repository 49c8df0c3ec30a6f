namespace Melodune.Game.Models;

/// <summary>The lists a song row can stand in, by the name of the list's content object.</summary>
public enum SongList
{
    homeContent,
    myMusicContent,
    browseSoloContent,
    LockSongContent,
    LockSong1DayContent,
    FirstTimeGamePlay,
    TutorialRewardContainer,
}

/// <summary>The row templates, by the catalogue manager's names for them.</summary>
public enum RowTemplate
{
    songButton,
    songButtonHome,
    songButtonAd,
    songButtonTutorial,
    songButtonReward,
    soloSong,
    buySong,
    LockSong,
    LockSong1Day,
}

/// <summary>
/// One row of a list: the song, the template it is made from, the price it shows (null: none, the song plays),
/// whether it is the single-song browse row, whether it plays after a rewarded ad, and the object name it takes
/// (null: the template's).
/// </summary>
public sealed record SongRow(RowTemplate template, ChartRecord song, int? price = null, bool individual = false, bool ad = false, string? name = null)
{
    /// <summary>A row that plays its song when tapped, which its list shows first.</summary>
    public bool playable => price is null or 0 && !ad;
}

/// <summary>What the lists are built from besides the chart: what the player owns, has claimed and has done.</summary>
public sealed record CatalogueProfile
{
    public IReadOnlyDictionary<string, bool> purchasedSongs { get; init; } = new Dictionary<string, bool>();
    public IReadOnlyDictionary<string, bool> purchasedBundles { get; init; } = new Dictionary<string, bool>();
    /// <summary>Tracks claimed for a while by a watched ad or a mission gift.</summary>
    public IReadOnlySet<string> claimed { get; init; } = new HashSet<string>();
    public bool tutorialDone { get; init; }

    public bool Owns(string track) => purchasedSongs.TryGetValue(track, out bool o) && o;
}

/// <summary>A bundle of songs sold together.</summary>
public sealed record Bundle(string id, string name, int coins, int cost, IReadOnlyList<string> tracks);

/// <summary>One step of building the lists, in the order the songs are gone through.</summary>
public abstract record ListStep;

/// <summary>A row is made and put at the front of its list, or at its end.</summary>
public sealed record RowPlaced(SongList list, SongRow row, bool first) : ListStep;

/// <summary>A free song was found (after its My Music row is made).</summary>
public sealed record FreeSongFound(ChartRecord song) : ListStep;

/// <summary>The song is one the missions may name.</summary>
public sealed record MissionSongAdded(ChartRecord song) : ListStep;

/// <summary>The record is in no list: its price is no whole number.</summary>
public sealed record SongUnpriced(ChartRecord song) : ListStep;

/// <summary>The steps that build the lists, and every list in the order its rows stand on screen once built.</summary>
public sealed record SongLists(IReadOnlyList<ListStep> steps, IReadOnlyDictionary<SongList, IReadOnlyList<SongRow>> lists)
{
    public IReadOnlyList<SongRow> this[SongList list] => lists.TryGetValue(list, out var rows) ? rows : [];

    public IReadOnlyList<ChartRecord> missionSongs => steps.OfType<MissionSongAdded>().Select(s => s.song).ToList();
    public IReadOnlyList<ChartRecord> freeSongs => steps.OfType<FreeSongFound>().Select(s => s.song).ToList();
    public IReadOnlyList<ChartRecord> unpriced => steps.OfType<SongUnpriced>().Select(s => s.song).ToList();

    /// <summary>The first-play list's songs in the order they were placed, before the starter songs are moved.</summary>
    public IReadOnlyList<ChartRecord> firstPlaySongs =>
        steps.OfType<RowPlaced>().Where(p => p.list == SongList.FirstTimeGamePlay).Select(p => p.row.song).ToList();
}

/// <summary>
/// The rules of the song lists: which song stands in which list, with which row and in which order, computed
/// from the chart and the player's profile. Knows nothing of rows on screen.
/// </summary>
public sealed class Catalogue(IReadOnlyList<ChartRecord> records)
{
    /// <summary>The lists are made from this many records at most.</summary>
    public const int SongCount = 37;

    public static readonly Bundle Bundle1 = new("1712165764", "Mix Hits", 100, 40,
        ["6aa31723f7884d31b467", "3a7f1f757fad4588aa9c", "579d117d8ae34fdbba40", "b7fd0204c38642659faf"]);
    public static readonly Bundle Bundle2 = new("1712311401", "Mix Hits", 100, 40,
        ["7106e427cf5d4e65a6f9", "31330d3436f14949a966", "2f7b2c569cc0423cbcae", "1f8f2e6b103b492cb88c"]);
    public static readonly IReadOnlyList<Bundle> Bundles = [Bundle1, Bundle2];

    /// <summary>The first-play list starts with these songs, in this order.</summary>
    public static readonly IReadOnlyList<string> TutorialLeaders = ["Let It Go", "Cheap Thrills", "Believer"];

    public IReadOnlyList<ChartRecord> records { get; } = records;

    public static bool IsSongInAnyBundle(string track) => Bundles.Any(b => b.tracks.Contains(track));

    /// <summary>The bundles the player has not bought, in the order they are made.</summary>
    public static IReadOnlyList<Bundle> BundlesToOffer(CatalogueProfile profile) =>
        Bundles.Where(b => !profile.purchasedBundles.TryGetValue(b.id, out bool bought) || !bought).ToList();

    public SongLists Lists(CatalogueProfile profile)
    {
        var lists = Enum.GetValues<SongList>().ToDictionary(l => l, _ => new List<SongRow>());
        var steps = new List<ListStep>();
        void First(SongList list, SongRow row)
        {
            lists[list].Insert(0, row);
            steps.Add(new RowPlaced(list, row, first: true));
        }
        void Last(SongList list, SongRow row)
        {
            lists[list].Add(row);
            steps.Add(new RowPlaced(list, row, first: false));
        }

        foreach (var s in records.Take(SongCount))
        {
            if (s.cost is not { } cost)
            {
                steps.Add(new SongUnpriced(s));
                continue;
            }
            bool paid = cost != 0, owned = profile.Owns(s.track);
            if (s.vip || (paid && owned))
            {
                First(SongList.myMusicContent, new(RowTemplate.songButton, s));
                Last(SongList.homeContent, new(RowTemplate.songButtonHome, s));
            }
            else if (paid)
            {
                Last(SongList.browseSoloContent, new(RowTemplate.soloSong, s, cost, individual: true));
                Last(SongList.myMusicContent, new(RowTemplate.buySong, s, cost));
                Last(SongList.LockSongContent, new(RowTemplate.LockSong, s, cost));
                if (!s.playwithad) continue;
                if (profile.claimed.Contains(s.track))
                {
                    First(SongList.myMusicContent, new(RowTemplate.songButton, s));
                    steps.Add(new MissionSongAdded(s));
                    First(SongList.homeContent, new(RowTemplate.songButtonHome, s));
                }
                else
                {
                    First(SongList.myMusicContent, new(RowTemplate.songButtonAd, s, cost, ad: true));
                    steps.Add(new MissionSongAdded(s));
                    First(SongList.homeContent, new(RowTemplate.buySong, s, cost, ad: true));
                    Last(SongList.LockSong1DayContent, new(RowTemplate.LockSong1Day, s, cost));
                }
            }
            else if (!IsSongInAnyBundle(s.track) || owned)
            {
                First(SongList.myMusicContent, new(RowTemplate.songButton, s));
                steps.Add(new FreeSongFound(s));
                steps.Add(new MissionSongAdded(s));
                Last(SongList.homeContent, new(RowTemplate.songButtonHome, s));
                if (profile.tutorialDone) continue;
                Last(SongList.FirstTimeGamePlay, new(RowTemplate.songButtonTutorial, s, name: TutorialLeaders.Contains(s.title) ? s.title : null));
                Last(SongList.TutorialRewardContainer, new(RowTemplate.songButtonReward, s));
            }
        }

        LeadersFirst(lists[SongList.FirstTimeGamePlay]);
        PlayableFirst(lists[SongList.myMusicContent]);
        PlayableFirst(lists[SongList.homeContent]);
        // The player's own songs lead My Music and the home list, in title order; they are free and sold nowhere.
        foreach (var s in records.Skip(SongCount).Where(r => r.imported).Reverse())
        {
            First(SongList.myMusicContent, new(RowTemplate.songButton, s));
            First(SongList.homeContent, new(RowTemplate.songButtonHome, s));
        }
        return new SongLists(steps, lists.ToDictionary(p => p.Key, p => (IReadOnlyList<SongRow>)p.Value));
    }

    // Each leader found, in list order, is moved to its place among the leaders.
    private static void LeadersFirst(List<SongRow> list)
    {
        var leaders = list.Where(r => TutorialLeaders.Contains(r.song.title)).ToList();
        foreach (var row in leaders)
        {
            list.Remove(row);
            int at = Math.Clamp(IndexOf(TutorialLeaders, row.song.title), 0, list.Count);
            list.Insert(at, row);
        }
    }

    // One walk down the list, each playable row met moved to the front: the last one met ends up first.
    private static void PlayableFirst(List<SongRow> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].playable) continue;
            var row = list[i];
            list.RemoveAt(i);
            list.Insert(0, row);
        }
    }

    private static int IndexOf(IReadOnlyList<string> items, string item)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i] == item) return i;
        return -1;
    }

    /// <summary>
    /// The order the My Music search puts its rows in: with text, the matching rows first (title or artist,
    /// ignoring case), each part in the order it stood; with none, by title, then the rows with a price last and
    /// the playable rows first, each in title order.
    /// </summary>
    public static IReadOnlyList<T> SearchOrder<T>(IReadOnlyList<T> rows, Func<T, (string title, string artist)?> song, Func<T, bool> playable,
        Func<T, bool> priced, string text, IComparer<string> titles)
    {
        if (text.Length > 0)
        {
            string lower = text.ToLowerInvariant();
            bool Matches(T r) => song(r) is { } s && (s.artist.ToLowerInvariant().Contains(lower, StringComparison.Ordinal)
                || s.title.ToLowerInvariant().Contains(lower, StringComparison.Ordinal));
            return rows.OrderBy(r => Matches(r) ? 0 : 1).ToList();
        }
        var sorted = rows.OrderBy(r => song(r)?.title ?? "", titles).ToList();
        var order = new List<T>(sorted);
        foreach (var r in sorted)
            if (priced(r))
            {
                order.Remove(r);
                order.Add(r);
            }
        for (int k = sorted.Count - 1; k >= 0; k--)
            if (playable(sorted[k]))
            {
                order.Remove(sorted[k]);
                order.Insert(0, sorted[k]);
            }
        return order;
    }
}
