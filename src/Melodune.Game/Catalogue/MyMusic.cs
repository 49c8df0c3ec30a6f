/*
 * Reorders the rows under musicContent by moving their transforms, without creating or hiding any.
 * A search text puts matches ahead of the rest; an empty text sorts by title and then groups the
 * rows as heading, free, ad, paid. Either way a coroutine then scrolls to the top.
 */
using System.Collections;
using System.Globalization;

namespace Melodune.Game.Catalogue;

/// <summary>The search of the My Music list: matching songs first, the list's own order back when the text is cleared.</summary>
public sealed class MyMusic : Component
{
    public InputField? searchInput;
    public ScrollRect? scrollRect;
    public Transform? musicContent;

    /// <summary>
    /// A fixed culture keeps the title order the same whatever language the device uses.
    /// </summary>
    private static readonly CompareInfo AppCulture = CultureInfo.GetCultureInfo("en-US").CompareInfo;

    public void SearchSongs(string searchString)
    {
        if (musicContent is null) return;
        string searchLower = searchString.ToLowerInvariant();
        var rows = new List<SongButton>();
        for (int i = 0; i < musicContent.childCount; i++)
            if (musicContent.GetChild(i).GetComponent<SongButton>() is { } row) rows.Add(row);

        // A stable sort: rows that compare equal keep the order they stood in.
        List<SongButton> sorted = searchString.Length == 0
            ? rows.OrderBy(r => r.song?.title ?? "", Comparer<string>.Create((a, b) => AppCulture.Compare(a, b))).ToList()
            : rows.OrderBy(r => Matches(r, searchLower) ? 0 : 1).ToList();
        for (int k = 0; k < sorted.Count; k++) sorted[k].transform.SetSiblingIndex(k);

        if (searchString.Length == 0)
        {
            foreach (var row in sorted)
                if (row.price != 0 && !row.isAd) row.transform.SetAsLastSibling();
            // Walks backwards because each move goes to the very front: for free rows A and B, B
            // moves first and A then lands before it. The heading is moved last so that it ends on
            // top.
            for (int k = sorted.Count - 1; k >= 0; k--)
                if (sorted[k].price == 0 && !sorted[k].isAd) sorted[k].transform.SetAsFirstSibling();
            database.instance?.myMusicHeading?.transform.SetAsFirstSibling();
        }
        StartCoroutine(ScrollToTop());
    }

    /// <summary>
    /// A row without a song does not match, so a search puts it after the matches.
    /// </summary>
    private static bool Matches(SongButton row, string searchLower) =>
        row.song is { } s && (s.artist.ToLowerInvariant().Contains(searchLower, StringComparison.Ordinal)
            || s.title.ToLowerInvariant().Contains(searchLower, StringComparison.Ordinal));

    private IEnumerator ScrollToTop()
    {
        yield return null;
        if (scrollRect is not null) scrollRect.normalizedPosition = new Vector2(0, 1);
    }
}
