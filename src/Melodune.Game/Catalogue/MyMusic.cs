using System.Collections;
using System.Globalization;
using Melodune.Game.Models;
using Melodune.Game.Play;

namespace Melodune.Game.Catalogue;

/// <summary>
/// The search of the My Music list: matching songs first, the list's own order back when the text is cleared;
/// and the order the player chose for it (title, artist, rating, length, last opened), kept between starts.
/// </summary>
public sealed class MyMusic : Component
{
    public InputField? searchInput;
    public ScrollRect? scrollRect;
    public Transform? musicContent;
    /// <summary>Shows which order is chosen (set by the scene).</summary>
    public Action<MusicSort>? showSort;

    /// <summary>Preference of the chosen order: one of the <see cref="MusicSort"/> names; none until the player chooses.</summary>
    public const string SortKey = "MyMusicSort";
    private static readonly CompareInfo AppCulture = CultureInfo.GetCultureInfo("en-US").CompareInfo;
    private static readonly IComparer<string> Titles = Comparer<string>.Create((a, b) => AppCulture.Compare(a, b));

    private string _text = "";

    /// <summary>The order chosen; by title when the player has chosen none.</summary>
    public static MusicSort sort => Enum.TryParse<MusicSort>(PlayerPrefs.GetString(SortKey, ""), out var s) && Enum.IsDefined(s) ? s : MusicSort.title;

    protected override void Start() => showSort?.Invoke(sort);

    /// <summary>Puts the list in the order the player chose, when one was chosen (the rebuild calls it after making the rows).</summary>
    public void ApplyChosenOrder()
    {
        if (PlayerPrefs.HasKey(SortKey)) Arrange(_text);
    }

    public void SearchSongs(string searchString)
    {
        _text = searchString;
        Arrange(searchString);
        StartCoroutine(ScrollToTop());
    }

    /// <summary>Puts the list in <paramref name="order"/> and keeps it for the next starts.</summary>
    public void SortBy(MusicSort order)
    {
        PlayerPrefs.SetString(SortKey, order.ToString());
        PlayerPrefs.Save();
        showSort?.Invoke(order);
        SearchSongs(_text);
    }

    private void Arrange(string text)
    {
        if (musicContent is null) return;
        var rows = new List<SongButton>();
        for (int i = 0; i < musicContent.childCount; i++)
            if (musicContent.GetChild(i).GetComponent<SongButton>() is { } row) rows.Add(row);

        var order = MusicSortOrder.Order(rows, Facts, playable: r => r.price == 0 && !r.isAd, priced: r => r.price != 0 && !r.isAd, text, sort, Titles);
        for (int k = 0; k < order.Count; k++) order[k].transform.SetSiblingIndex(k);
        if (text.Length == 0) database.instance?.myMusicHeading?.transform.SetAsFirstSibling();
    }

    private static SortFacts? Facts(SongButton r)
    {
        if (r.song is not { } s) return null;
        var record = r.record;
        return new SortFacts(s.title ?? "", s.artist ?? "", record is { exists: true } ? SongRatings.OfRow(record).value : 0,
            record?.songDurationms ?? 0, Session.RecentlyPlayed.Of(s.track));
    }

    private IEnumerator ScrollToTop()
    {
        yield return null;
        if (scrollRect is not null) scrollRect.normalizedPosition = new Vector2(0, 1);
    }
}
