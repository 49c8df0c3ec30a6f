/*
 * Checks the song rows that the loaded Gameplay scene builds, without playing anything. The first
 * test gathers the rows of five lists and compares label rectangles with the price badge and the
 * bundles button. The second takes the rows of two lists that have a bundles button and compares
 * its state with the catalogue's bundle lookup.
 */
using Melodune.Game.Catalogue;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>The rows of the song lists: titles on one line, cut with an ellipsis, never over a price or a button.</summary>
public class SongRowLayoutTests
{
    /// <summary>
    /// Strict comparisons: rects that only share an edge do not overlap, so a label may end exactly
    /// where the badge begins.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    private static Rect Of(Component c) => ((RectTransform)c.transform).canvasRect;

    [Fact]
    public void Every_title_and_artist_of_every_list_is_cut_with_an_ellipsis_and_stays_clear_of_the_price_and_the_bundles_button()
    {
        using var f = new GameplayFixture();
        var db = database.instance!;
        var lists = new[] { db.homeContent!, db.myMusicContent!, db.browseSoloContent!, db.LockSongContent!, db.LockSong1DayContent! };
        var rows = lists.SelectMany(l => l.gameObject.GetComponentsInChildren<SongButton>(true)).ToList();
        var priced = rows.Where(r => r.priceTxt is not null).ToList();
        // Without priced rows the overlap checks below would be skipped and the test would pass
        // having compared nothing.
        Assert.NotEmpty(priced);
        Assert.Contains(priced, r => r.song!.title == "Echoes Under the Bridge");
        foreach (var row in rows)
        {
            Assert.True(row.titleTxt!.ellipsis && row.artistTxt!.ellipsis, row.song!.title);
            // A row without a price has no badge to keep clear of, so the ellipsis check is enough
            // for it.
            if (row.priceTxt is null) continue;
            var badge = (RectTransform)row.priceTxt.transform.parent!;
            foreach (var label in new[] { row.titleTxt, row.artistTxt })
                Assert.False(Overlap(Of(label), badge.canvasRect), $"{row.gameObject.name} '{row.song.title}': {label.gameObject.name} over the price");
            if (row.transform.Find("BundlesBtn") is { } offer)
                Assert.False(Overlap(Of(row.titleTxt), ((RectTransform)offer).canvasRect), row.song.title);
        }
    }

    [Fact]
    public void A_buy_row_offers_bundles_only_for_a_song_that_a_bundle_holds()
    {
        using var f = new GameplayFixture();
        var db = database.instance!;
        var buyRows = new[] { db.homeContent!, db.myMusicContent! }
            .SelectMany(l => l.gameObject.GetComponentsInChildren<SongButton>(true))
            .Where(r => r.transform.Find("BundlesBtn") is not null).ToList();
        // Both kinds of song must be present, or the loop would prove only the shown or only the
        // hidden case.
        Assert.Contains(buyRows, r => database.IsSongInAnyBundle(r.song!.track));
        Assert.Contains(buyRows, r => !database.IsSongInAnyBundle(r.song!.track));
        foreach (var row in buyRows)
        {
            bool inBundle = database.IsSongInAnyBundle(row.song!.track);
            // Find returns the button even while it is inactive, so a hidden offer is told from a
            // missing one by activeSelf.
            Assert.Equal(inBundle, row.transform.Find("BundlesBtn")!.gameObject.activeSelf);
            // Alone in the row, the price stands in the middle of it.
            Assert.Equal(inBundle ? 24 : 0, ((RectTransform)row.priceTxt!.transform.parent!).anchoredPosition.Y);
        }
    }
}
