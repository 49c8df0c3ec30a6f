/*
 * Tests what the menus show to help a player choose: ratings on rows, the order of My Music,
 * keyboard focus and the facts on the mode panel. Each test builds a GameplayFixture, drives it
 * with Step and key presses, and then reads the static database.instance that the running scene
 * fills. Rows are taken straight from the list transforms in sibling order, so a test of order is
 * a test of what stands on screen. A change of data shows in the lists only after a step, which is
 * why steps stand between acting and asserting.
 */
using Melodune.Game.Catalogue;
using Melodune.Game.Models;
using Melodune.Game.Play;
using Melodune.Game.Session;
using Melodune.Game.Tests.Scenes;
using Melodune.Platform;

namespace Melodune.Game.Tests.Catalogue;

/// <summary>The menus' help for choosing: ratings on the rows, My Music's orders, keyboard focus over the lists, the mode panel's facts.</summary>
public class MenuListTests
{
    /// <summary>
    /// Looks at direct children only and keeps their order. A child without a SongButton, such as
    /// the heading of My Music, gives null and is dropped by OfType, so index 0 here is the first
    /// song and not the first child.
    /// </summary>
    private static List<SongButton> RowsOf(Transform list) =>
        Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).GetComponent<SongButton>()).OfType<SongButton>().ToList();

    [Fact]
    public void Every_song_row_of_every_list_shows_its_rating_with_one_decimal_on_its_bands_colour()
    {
        using var f = new GameplayFixture();
        var db = database.instance!;
        f.Step();
        int rows = 0;
        foreach (var list in new[] { db.homeContent!, db.myMusicContent!, db.browseSoloContent!, db.LockSongContent! })
            foreach (var row in RowsOf(list))
            {
                // The tag is found even when inactive and refreshed by hand, so its text and
                // colour are up to date before they are compared with the rating of the row's
                // record.
                var tag = row.gameObject.GetComponentInChildren<RatingTag>(true)!;
                tag.Refresh();
                var expected = SongRatings.OfRow(row.record!);
                Assert.Equal(expected.text, tag.label!.text);
                Assert.Matches(@"^\d+\.\d$", tag.label.text);
                Assert.Equal(tag.bands[(int)expected.band], tag.pill!.color);
                rows++;
            }
        // Without a minimum count, empty lists would let the loops above pass with nothing
        // checked.
        Assert.True(rows > 37, $"only {rows} rows");
    }

    private static string Titles(Transform list) => string.Join(" | ", RowsOf(list).Select(r => r.song!.title));

    [Fact]
    public void A_chosen_order_of_my_music_is_kept_at_the_next_start_and_over_every_rebuild()
    {
        using var f = new GameplayFixture();
        var music = f.bm.Recent!.GetComponent<MyMusic>()!;
        music.SortBy(MusicSort.difficulty);
        f.Step();
        // Only rows that cost nothing and need no ad are compared by rating, so the test makes no
        // claim about how ad rows and buy rows are sorted.
        var rows = RowsOf(database.instance!.myMusicContent!).Where(r => r.price == 0 && !r.isAd).ToList();
        var ratings = rows.Select(r => SongRatings.OfRow(r.record!).value).ToList();
        Assert.Equal(ratings.OrderBy(v => v), ratings);
        string sorted = Titles(database.instance.myMusicContent!);

        // The lists are made again from scratch: the order comes back over theirs.
        database.done = true;
        f.Step(3);
        Assert.Equal(sorted, Titles(database.instance.myMusicContent!));

        // One child may be just the heading, so the wait is for more than one: the sign that songs
        // have been added after the relaunch.
        f.Relaunch().StepUntil(() => database.instance!.myMusicContent!.childCount > 1, 10);
        f.Step(2);
        Assert.Equal(MusicSort.difficulty, MyMusic.sort);
        Assert.Equal(sorted, Titles(database.instance!.myMusicContent!));
    }

    [Fact]
    public void Opened_songs_come_first_in_the_recent_order_latest_first()
    {
        using var f = new GameplayFixture();
        // Believer is opened first and Cheap Thrills last, so the latest-first order must begin
        // with Cheap Thrills.
        foreach (var title in new[] { "Believer", "Cheap Thrills" })
        {
            f.OpenSong(title);
            f.bm.CloseSelectGame();
            f.Step();
        }
        f.bm.Recent!.GetComponent<MyMusic>()!.SortBy(MusicSort.recent);
        Assert.StartsWith("Cheap Thrills | Believer | ", Titles(database.instance!.myMusicContent!));
    }

    [Fact]
    public void Arrow_keys_move_a_ring_over_the_rows_of_the_list_on_top_and_enter_taps_the_focused_row()
    {
        using var f = new GameplayFixture();
        f.Step(2);
        var focus = Component.FindObjectOfType<ListFocus>()!;
        var home = database.instance!.homeContent!;
        // The first press lands on row 0 and the second on row 1, hence the index 1 below.
        f.host.KeyPress(KeyCode.DownArrow);
        f.host.KeyPress(KeyCode.DownArrow);
        var second = RowsOf(home)[1];
        Assert.Same(second.gameObject, focus.focused);
        Assert.Equal("FocusRing", second.transform.GetChild(second.transform.childCount - 1).gameObject.name);

        // Far down the list the focused row is scrolled into view.
        var scroll = focus.lists.Single(l => l.content == home || home.IsChildOf(l.content!.transform));
        for (int i = 0; i < 12; i++) f.host.KeyPress(KeyCode.DownArrow);
        f.Step();
        // The edges may differ by one unit. A normalized position of 1 is the top of the list, so
        // a value below 1 shows that it really scrolled.
        var row = ((RectTransform)focus.focused!.transform).layoutRect;
        var view = scroll.viewport.layoutRect;
        Assert.True(row.yMin >= view.yMin - 1 && row.yMax <= view.yMax + 1, $"row {row} outside the view {view}");
        Assert.True(scroll.verticalNormalizedPosition < 1);

        // My Music, opened over the home list, takes the keys; Enter opens its focused song's mode panel.
        f.bm.openRecentPanel();
        f.Step();
        f.host.KeyPress(KeyCode.DownArrow);
        var first = RowsOf(database.instance.myMusicContent!).First();
        Assert.Same(first.gameObject, focus.focused);
        f.host.KeyPress(KeyCode.Return);
        f.Step();
        Assert.True(f.bm.TapToPlay.activeSelf);
        Assert.Equal(first.song!.track, ButtonManager.track);
    }

    [Fact]
    public void The_mode_panel_gives_length_tempo_and_per_mode_the_rating_best_and_stars()
    {
        using var f = new GameplayFixture();
        var song = ReadData.instance.Record(GameplayFixture.SongIndex("Let It Go"));
        // Only the Rockstar score and stars are stored, so the Rockstar line shows 3725 with two
        // of three stars while the Legend line falls back to its empty form.
        SaveData.instance.cloudProfile.learnHighScore[song.track] = 3725;
        PlayerPrefs.SetInt(SongRatings.ModeStarsKey(true, song.track), 2);
        f.OpenSong("Let It Go").Step(2);
        var facts = f.bm.TapToPlay.GetComponentInChildren<ModeFacts>()!;
        Assert.Equal("1:44  \u00B7  96 BPM", facts.songLine!.text);
        Assert.Equal("0:56  \u00B7  Best 3725  \u00B7  \u2605\u2605\u2606", facts.rockstarLine!.text);
        Assert.Equal("1:44  \u00B7  No best yet  \u00B7  \u2606\u2606\u2606", facts.legendLine!.text);
        var tags = f.bm.TapToPlay.GetComponentsInChildren<RatingTag>();
        // The tags come in hierarchy order: first the rating that the song's rows show, then the
        // one for the Legend layout.
        Assert.Equal([SongRatings.OfRow(song).text, SongRatings.Of(song, FieldLayout.Legend).text], tags.Select(t => t.label!.text));
    }
}
