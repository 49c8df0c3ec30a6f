/*
 * Checks the order of the player's song list after a search and after clearing it, and the lookup
 * of a title by track id. Each test first creates a RewardsFixture, since the rows, panels and
 * search are reached through static instances. The order is read from the children of the list's
 * transform, where the heading is a child like the rows.
 */
using System.Globalization;
using System.Numerics;
using Melodune.Game.Catalogue;
using Melodune.Game.Session;
using Melodune.Game.Tests.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Catalogue;

public sealed class SearchTests
{
    /// <summary>
    /// A property and not a stored field, so each use reads the current instance and not one from
    /// an earlier fixture.
    /// </summary>
    private static database db => database.instance!;

    private static List<Transform> Children(Transform list) => Enumerable.Range(0, list.childCount).Select(list.GetChild).ToList();

    [Fact]
    public void Lo_brings_every_song_whose_title_or_artist_holds_it_first_and_the_heading_after_the_rows()
    {
        using var f = new RewardsFixture();
        var search = ButtonManager.instance.Recent.GetComponent<MyMusic>()!;
        var scroll = search.scrollRect!;
        ButtonManager.instance.Recent.SetActive(true);
        f.Step();
        // Starts at the opposite end from the expected (0, 1), so that the jump made by the search
        // can be seen.
        scroll.normalizedPosition = new Vector2(0, 0);
        search.SearchSongs("Lo");
        var children = Children(db.myMusicContent!);
        // The heading has no SongButton, so it drops out here and the list holds song rows only.
        var rows = children.Select(c => c.GetComponent<SongButton>()).Where(r => r is not null).ToList();
        bool Match(SongButton r) => r.song!.title.Contains("lo", StringComparison.OrdinalIgnoreCase) || r.song.artist.Contains("lo", StringComparison.OrdinalIgnoreCase);
        int matching = rows.Count(r => Match(r!));
        // At least one row must match and one must not; otherwise the check of the order would
        // prove nothing.
        Assert.InRange(matching, 1, rows.Count - 1);
        Assert.All(rows.Take(matching), r => Assert.True(Match(r!)));
        // With the rows at indexes 0 to rows.Count - 1, the heading must come directly after the
        // last one.
        Assert.Same(db.myMusicHeading, children[rows.Count].gameObject);
        // The search itself leaves the scroll position alone; the move to (0, 1) happens only in
        // the next step.
        Assert.Equal(new Vector2(0, 0), scroll.normalizedPosition);
        f.Step();
        Assert.Equal(new Vector2(0, 1), scroll.normalizedPosition);
    }

    [Fact]
    public void A_cleared_search_lists_the_heading_then_free_ad_and_paid_rows_each_by_title()
    {
        using var f = new RewardsFixture();
        var search = ButtonManager.instance.Recent.GetComponent<MyMusic>()!;
        // Searching first disturbs the order, so the empty search has to restore it.
        search.SearchSongs("Lo");
        search.SearchSongs("");
        var children = Children(db.myMusicContent!);
        Assert.Same(db.myMusicHeading, children[0].gameObject);
        var rows = children.Skip(1).Select(c => c.GetComponent<SongButton>()!).ToList();
        var culture = CultureInfo.GetCultureInfo("en-US").CompareInfo;
        IEnumerable<string> ByTitle(IEnumerable<SongButton> rs) => rs.Select(r => r.song!.title).Order(Comparer<string>.Create((a, b) => culture.Compare(a, b)));
        // Ad rows form the middle group whatever their price. The expectation is built from the
        // listed rows themselves, so it tests their order and not which songs are present.
        var expected = ByTitle(rows.Where(r => r.price == 0 && !r.isAd)).Concat(ByTitle(rows.Where(r => r.isAd))).Concat(ByTitle(rows.Where(r => r.price != 0 && !r.isAd)));
        Assert.Equal(expected, rows.Select(r => r.song!.title));
    }

    [Fact]
    public void A_track_not_in_the_chart_is_named_Song()
    {
        using var f = new RewardsFixture();
        // An unknown id gives the fallback "Song" instead of null or an exception.
        Assert.Equal("Song", Search.instance!.searchTrackName("00000000000000000000"));
        Assert.Equal("Let It Go", Search.instance.searchTrackName("3e888c5e4848defa74ad"));
    }
}
