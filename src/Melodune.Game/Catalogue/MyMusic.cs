using System.Collections;
using System.Globalization;

namespace Melodune.Game.Catalogue;

/// <summary>The search of the My Music list: matching songs first, the list's own order back when the text is cleared.</summary>
public sealed class MyMusic : Component
{
    public InputField? searchInput;
    public ScrollRect? scrollRect;
    public Transform? musicContent;

    private static readonly CompareInfo AppCulture = CultureInfo.GetCultureInfo("en-US").CompareInfo;
    private static readonly IComparer<string> Titles = Comparer<string>.Create((a, b) => AppCulture.Compare(a, b));

    public void SearchSongs(string searchString)
    {
        if (musicContent is null) return;
        var rows = new List<SongButton>();
        for (int i = 0; i < musicContent.childCount; i++)
            if (musicContent.GetChild(i).GetComponent<SongButton>() is { } row) rows.Add(row);

        var order = Models.Catalogue.SearchOrder(rows, r => r.song is { } s ? (s.title ?? "", s.artist ?? "") : null,
            playable: r => r.price == 0 && !r.isAd, priced: r => r.price != 0 && !r.isAd, searchString, Titles);
        for (int k = 0; k < order.Count; k++) order[k].transform.SetSiblingIndex(k);
        if (searchString.Length == 0) database.instance?.myMusicHeading?.transform.SetAsFirstSibling();
        StartCoroutine(ScrollToTop());
    }

    private IEnumerator ScrollToTop()
    {
        yield return null;
        if (scrollRect is not null) scrollRect.normalizedPosition = new Vector2(0, 1);
    }
}
