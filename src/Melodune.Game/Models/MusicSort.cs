namespace Melodune.Game.Models;

/// <summary>The orders My Music can be put in; the name is what the preference stores.</summary>
public enum MusicSort { title, artist, difficulty, length, recent }

/// <summary>What a row is sorted by: its song's title and artist, rating, length (ms) and when it was last opened (higher is later; 0 never).</summary>
public readonly record struct SortFacts(string title, string artist, float rating, int length, int lastPlayed);

/// <summary>The order of My Music's rows for a chosen sort, on top of the search's own rules.</summary>
public static class MusicSortOrder
{
    /// <summary>
    /// The rows in the search's order (<see cref="Catalogue.SearchOrder"/>), each part of it put in the chosen
    /// order: with text, the matching rows and then the others; with none, the playable rows, the ad rows and the
    /// rows with a price. By title this is the search's own order. Ties go by title.
    /// </summary>
    public static IReadOnlyList<T> Order<T>(IReadOnlyList<T> rows, Func<T, SortFacts?> facts, Func<T, bool> playable, Func<T, bool> priced,
        string text, MusicSort sort, IComparer<string> titles)
    {
        var searched = Catalogue.SearchOrder(rows, r => facts(r) is { } f ? (f.title, f.artist) : null, playable, priced, text, titles);
        if (sort == MusicSort.title) return searched;
        var keys = Comparer<T>.Create((a, b) => Compare(facts(a), facts(b), sort, titles));
        // The parts stay as the search made them; only the rows within a part change places.
        Func<T, int> part = text.Length > 0
            ? r => facts(r) is { } f && Matches(f, text.ToLowerInvariant()) ? 0 : 1
            : r => playable(r) ? 0 : priced(r) ? 2 : 1;
        return searched.OrderBy(part).ThenBy(r => r, keys).ToList();
    }

    private static bool Matches(SortFacts f, string lower) =>
        f.artist.ToLowerInvariant().Contains(lower, StringComparison.Ordinal) || f.title.ToLowerInvariant().Contains(lower, StringComparison.Ordinal);

    private static int Compare(SortFacts? x, SortFacts? y, MusicSort sort, IComparer<string> titles)
    {
        if (x is not { } a || y is not { } b) return (x is null ? 1 : 0) - (y is null ? 1 : 0);
        int c = sort switch
        {
            MusicSort.artist => titles.Compare(a.artist, b.artist),
            MusicSort.difficulty => a.rating.CompareTo(b.rating),
            MusicSort.length => a.length.CompareTo(b.length),
            // The latest first; songs never opened after every opened one.
            MusicSort.recent => b.lastPlayed.CompareTo(a.lastPlayed),
            _ => 0,
        };
        return c != 0 ? c : titles.Compare(a.title, b.title);
    }
}
