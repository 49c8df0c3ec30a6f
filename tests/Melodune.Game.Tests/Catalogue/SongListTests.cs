/*
 * Checks which rows each song list holds, in which order and with which price, against the chart
 * file read independently of the game. A song's place follows from its cost, its vip and ad flags,
 * its bundle, and what the player owns or has claimed. Setting database.done asks for a rebuild,
 * which a following Step carries out; until then the lists keep their old rows. Most expectations
 * are therefore computed from the chart, or read before and after such a rebuild.
 */
using System.Numerics;
using System.Text.Json;
using Melodune.Game.Catalogue;
using Melodune.Game.Play;
using Melodune.Platform;
using Melodune.Game.Tests.Progression;
using Melodune.Game.Tests.Scenes;

namespace Melodune.Game.Tests.Catalogue;

/// <summary>The song lists of the real scene over the shipped chart.</summary>
public sealed class SongListTests
{
    private sealed record Rec(int index, string track, string title, int cost, bool ad, bool vip);

    /// <summary>
    /// Read once and shared by the tests of this class; it is only ever read, so they can't disturb
    /// each other through it.
    /// </summary>
    private static readonly List<Rec> Chart = ReadChart();

    private static List<Rec> ReadChart()
    {
        // Costs and flags are strings in the file. A cost that is not a whole number throws here,
        // and a flag counts as set only when its text is exactly "true". The position in the array
        // is kept as the index, since the lists follow chart order.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot.Path, "Data", "MyData.json")));
        return doc.RootElement.EnumerateArray().Select((s, i) => new Rec(i, s.GetProperty("track").GetString()!, s.GetProperty("title").GetString()!,
            int.Parse(s.GetProperty("cost").GetString()!), s.GetProperty("playwithad").GetString() == "true", s.GetProperty("vip").GetString() == "true")).ToList();
    }

    /// <summary>
    /// Throws when the title is missing from the chart or stands there twice, so a test can't go on
    /// with the wrong song.
    /// </summary>
    private static Rec Song(string title) => Chart.Single(r => r.title == title);

    /// <summary>
    /// A missing list gives no rows. Only direct children with a SongButton count, which leaves out
    /// headings, and the order is that of the screen.
    /// </summary>
    private static List<SongButton> Rows(Transform? list)
    {
        var rows = new List<SongButton>();
        for (int i = 0; list is not null && i < list.childCount; i++)
            if (list.GetChild(i).GetComponent<SongButton>() is { } row) rows.Add(row);
        return rows;
    }

    private static List<SongButton> RowsOf(Transform? list, Rec song) => Rows(list).Where(r => r.song?.track == song.track).ToList();

    private static database db => database.instance!;

    [Fact]
    public void My_music_holds_the_heading_then_free_rows_in_chart_order_then_ad_rows_reversed_then_buy_rows()
    {
        using var f = new RewardsFixture();
        var list = db.myMusicContent!;
        Assert.Same(db.myMusicHeading, list.GetChild(0).gameObject);
        bool InBundle(Rec r) => database.BundleTracks1.Contains(r.track) || database.BundleTracks2.Contains(r.track);
        // A vip song is free whatever its cost, and a song of cost 0 is free unless a bundle holds
        // it. Both are expected with price 0.
        var free = Chart.Where(r => r.vip || (r.cost == 0 && !InBundle(r))).Select(r => (r.track, 0, false));
        // Ad rows stand in reverse chart order and keep the song's cost as price, though an ad can
        // open them.
        var ads = Chart.Where(r => r.cost > 0 && !r.vip && r.ad).Reverse().Select(r => (r.track, r.cost, true));
        // Every paid song that isn't vip gets a buy row, the ad-playable ones too, so such a song
        // appears twice in My Music: once among the ad rows and once here.
        var buy = Chart.Where(r => r.cost > 0 && !r.vip).Select(r => (r.track, r.cost, false));
        Assert.Equal(free.Concat(ads).Concat(buy).ToList(), Rows(list).Select(r => (r.song!.track, r.price, r.isAd)).ToList());
    }

    [Fact]
    public void A_free_song_is_in_my_music_home_and_the_mission_songs_but_not_in_the_tutorial_lists_once_the_tutorial_is_done()
    {
        using var f = new RewardsFixture();
        var song = Song("Paper Planes at Dawn");
        Assert.Single(RowsOf(db.myMusicContent, song));
        Assert.Single(RowsOf(db.homeContent, song));
        Assert.Contains(f.missions.songsTrack, s => s.track == song.track);
        // Once the tutorial is done both tutorial lists must be empty, not merely hidden.
        Assert.Equal(0, db.FirstTimeGamePlay!.childCount);
        Assert.Equal(0, db.TutorialRewardContainer!.childCount);
        // Owned and vip songs are not offered by the missions.
        Assert.DoesNotContain(f.missions.songsTrack, s => s.track == Song("Golden Hour").track);
    }

    [Fact]
    public void Before_the_tutorial_the_first_play_list_is_led_by_the_three_starter_songs()
    {
        using var f = new RewardsFixture(tutorialDone: false);
        var firstPlay = Rows(db.FirstTimeGamePlay);
        Assert.Equal(["Let It Go", "Cheap Thrills", "Believer"], firstPlay.Take(3).Select(r => r.song!.title));
        // The row objects themselves carry the titles as names, so the starters can be found by
        // name as well as by place.
        Assert.Equal(["Let It Go", "Cheap Thrills", "Believer"], firstPlay.Take(3).Select(r => r.gameObject.name));
        // The first-play list holds as many rows as the missions have songs of cost "0", a string
        // in the record, and the reward list has the same number.
        Assert.Equal(f.missions.songsTrack.Count(s => s.cost == "0"), firstPlay.Count);
        Assert.Equal(firstPlay.Count, db.TutorialRewardContainer!.childCount);
        Assert.Contains("Tutorial Songs Count = " + firstPlay.Count, f.host.LogLines());
    }

    [Fact]
    public void A_paid_ad_playable_song_gets_ad_rows_without_a_claim_and_playable_rows_with_one()
    {
        using var f = new RewardsFixture();
        var song = Song("Midnight Arcade");
        // Holds what a claim must not change: the song stays for sale at its cost in the shop, in
        // the last of its My Music rows and in the list of locked songs. It runs once before the
        // claim and once after.
        void AssertBuyRows()
        {
            Assert.Equal([(song.cost, false)], RowsOf(db.browseSoloContent, song).Select(r => (r.price, r.isAd)));
            Assert.Equal(Rows(db.myMusicContent).Last(r => r.song!.track == song.track), RowsOf(db.myMusicContent, song).Single(r => r.price > 0 && !r.isAd));
            Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), RowsOf(db.LockSongContent, song).Single().transform.localScale);
        }
        AssertBuyRows();
        // Without a claim the song is offered for an ad in My Music, at home and in the one-day
        // list.
        Assert.Single(RowsOf(db.myMusicContent, song), r => r.isAd && r.gameObject.name == "AdSong");
        Assert.Equal([(song.cost, true)], RowsOf(db.homeContent, song).Select(r => (r.price, r.isAd)));
        Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), RowsOf(db.LockSong1DayContent, song).Single().transform.localScale);

        // Recording the claim alone moves no rows; the rebuild asked for in the next line does.
        db.RecordClaim(song.track);
        database.done = true;
        f.Step();
        AssertBuyRows();
        // The claim turns the ad row into a playable one with price 0, while the buy row stays,
        // because a claim ends and a purchase doesn't.
        Assert.Single(RowsOf(db.myMusicContent, song), r => r.price == 0 && !r.isAd);
        Assert.DoesNotContain(RowsOf(db.myMusicContent, song), r => r.isAd);
        Assert.Equal([(0, false)], RowsOf(db.homeContent, song).Select(r => (r.price, r.isAd)));
        Assert.Empty(RowsOf(db.LockSong1DayContent, song));
        Assert.Contains(f.missions.songsTrack, s => s.track == song.track);
    }

    [Fact]
    public void A_bundle_song_is_nowhere_until_its_bundle_is_bought_then_placed_like_a_free_song()
    {
        using var f = new RewardsFixture();
        var song = Song("Honey on the Radio");
        Assert.Contains(song.track, database.BundleTracks1);
        // An unbought bundle song has no row even at cost 0; it can be had only through its
        // bundle.
        foreach (var list in new[] { db.homeContent, db.myMusicContent, db.browseSoloContent, db.LockSongContent, db.LockSong1DayContent })
            Assert.Empty(RowsOf(list, song));
        Assert.DoesNotContain(f.missions.songsTrack, s => s.track == song.track);

        f.profile.diamonds = 50;
        f.profile.coins = 10;
        var bundle = db.content!.gameObject.GetComponentsInChildren<BundleButton>(true).Single(b => b.bundlesID == "1712165764");
        bundle.OnClickButton();
        f.Step();
        // The bundle costs 40 diamonds and gives 100 coins: 50 - 40 = 10 and 10 + 100 = 110.
        Assert.Equal((10, 110), (f.profile.diamonds, f.profile.coins));
        Assert.True(f.profile.purchasedBundles["1712165764"]);
        // Buying the bundle marks each of its tracks as owned, and it is this ownership that puts
        // them into the lists at the rebuild.
        Assert.All(database.BundleTracks1, t => Assert.True(f.profile.purchasedSongs[t]));
        Assert.False(bundle.buyBtn!.activeSelf);
        Assert.Equal("purchase", f.sounds.Last());
        Assert.Single(RowsOf(db.myMusicContent, song), r => r.price == 0);
        Assert.Single(RowsOf(db.homeContent, song));
        Assert.Contains(f.missions.songsTrack, s => s.track == song.track);
    }

    [Fact]
    public void The_bundles_stand_second_before_first_with_their_texts()
    {
        using var f = new RewardsFixture();
        var bundles = db.content!.gameObject.GetComponentsInChildren<BundleButton>(true);
        Assert.Equal(["1712311401", "1712165764"], bundles.Select(b => b.bundlesID));
        var b = bundles[0];
        Assert.Equal(("Mix Hits", "4 songs for", "40 Diamond", "100 coins"), (b.bundleName!.text, b.description!.text, b.pricetxt!.text, b.coinstxt!.text));
        // The first bundle shown is the second one in code, so its labels must give the titles of
        // BundleTracks2, in that order.
        Assert.Equal(database.BundleTracks2.Select(t => Chart.Single(r => r.track == t).title), b.tracks.Select(l => l.text));
    }

    [Fact]
    public void Requests_in_one_frame_give_one_rebuild()
    {
        using var f = new RewardsFixture();
        // The request is a flag and not a counter, so setting it twice before a step still means
        // one rebuild. The two extra steps would reveal a second one, and the flag must be down
        // again at the end.
        int before = db.rebuilds;
        database.done = true;
        database.done = true;
        f.Step(3);
        Assert.Equal(before + 1, db.rebuilds);
        Assert.False(database.done);
    }

    [Fact]
    public void A_rebuild_during_a_run_keeps_the_song_being_played()
    {
        using var f = new GameplayFixture();
        f.OpenSong("Believer").StartRun().StepSeconds(1);
        // The same object must survive the rebuild, not just an equal song, since the run still
        // refers to it.
        var playing = ReadData.instance.mySong;
        database.done = true;
        f.Step();
        Assert.Same(playing, ReadData.instance.mySong);
        Assert.Equal("Believer", ReadData.instance.mySong.title);
    }

    // A profile that has played the song once: its stars and its best Rockstar and Legend scores; the lists rebuilt.
    private static RewardsFixture Played(Rec song, int stars, int rockstarBest, int legendBest, bool tutorialDone)
    {
        var f = new RewardsFixture(tutorialDone: tutorialDone, prefs: () =>
        {
            PlayerPrefs.SetInt("played" + song.track, 1);
            PlayerPrefs.SetInt(song.track, stars);
        });
        // The scores go into the profile of the game already running, after its lists were first
        // built, so a rebuild is needed to show them. The preferences above are set during the
        // start instead. The caller disposes the fixture.
        f.profile.learnHighScore[song.track] = rockstarBest;
        f.profile.challengeHighScore[song.track] = legendBest;
        database.done = true;
        f.Step(2);
        return f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Score_rows_show_best_scores_and_stars_of_a_played_song_only_after_the_tutorial(bool tutorialDone)
    {
        var played = Song("Believer");
        var fresh = Song("Let It Go");
        using var f = Played(played, 2, 1234, 567, tutorialDone);
        // The parts of a row are found by child index, so reordering the row's children breaks
        // this test: 2 is shown on rows without scores, 4 holds the stars, 5 and 6 the Rockstar
        // and Legend bests.
        bool Shown(SongButton row, int child) => row.transform.GetChild(child).gameObject.activeSelf;
        var row = RowsOf(db.homeContent, played).Single();
        Assert.Equal(tutorialDone, Shown(row, 5) && Shown(row, 6) && Shown(row, 7) && Shown(row, 8));
        Assert.Equal(!tutorialDone, Shown(row, 2));
        var stars = row.transform.GetChild(4);
        // Two stars light the first two of three. The first child of each star is its lit picture,
        // and it counts only while the holder is active, so before the tutorial all three are
        // false.
        Assert.Equal(tutorialDone ? [true, true, false] : [false, false, false],
            Enumerable.Range(0, 3).Select(k => stars.gameObject.activeSelf && stars.GetChild(k).GetChild(0).gameObject.activeSelf));
        if (tutorialDone) Assert.Equal(("1234", "567"), (row.transform.GetChild(5).GetComponent<Text>()!.text, row.transform.GetChild(6).GetComponent<Text>()!.text));
        var other = RowsOf(db.homeContent, fresh).Single();
        Assert.True(Shown(other, 2));
        Assert.False(Shown(other, 5));
    }
    [Fact]
    public void A_played_rows_title_artist_bests_and_stars_do_not_overlap()
    {
        // Six and five digits with all three stars make the row as full as this test needs to
        // provoke an overlap.
        var played = Song("Garden of Small Things");
        using var f = Played(played, 3, 123456, 98765, tutorialDone: true);
        var row = RowsOf(db.homeContent, played).Single();
        var parts = new[] { row.titleTxt!.transform, row.artistTxt!.transform }
            .Concat(new[] { 4, 5, 6, 7, 8 }.Select(row.transform.GetChild))
            .Where(t => t.gameObject.activeInHierarchy).Select(t => (t.gameObject.name, r: ((RectTransform)t).canvasRect)).ToList();
        // Title, artist and five children make 7. Hidden parts were filtered out above, so the
        // count proves that all of them were visible and compared.
        Assert.Equal(7, parts.Count);
        // Two rectangles overlap when their ranges cross in both x and y. The comparisons are
        // strict, so parts that only touch pass: one ending at x = 10 and one starting there don't
        // overlap. Comparing names keeps a part from being tested against itself.
        foreach (var a in parts)
            foreach (var b in parts.Where(b => b.name != a.name))
                Assert.False(a.r.x < b.r.x + b.r.width && b.r.x < a.r.x + a.r.width && a.r.y < b.r.y + b.r.height && b.r.y < a.r.y + a.r.height,
                    $"{a.name} overlaps {b.name}");
    }
}
